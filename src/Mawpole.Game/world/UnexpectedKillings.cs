using System.Collections;
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Game.audio;
using Mawpole.Game.core;
using Mawpole.Game.enemy;
using Mawpole.Game.ui;

namespace Mawpole.Game.world;

/// <summary>
/// The killing at the camp. When the roaring in the woods has drawn the player near, a body and
/// its blood are there, the thing is heard at it and seen walking off; once the player comes up
/// to the body, a woman screams somewhere, the radio crackles, the thing screams, the caravan
/// blows up and is thrown, the way out of the camp opens, and a little later it comes for the player.
/// </summary>
public sealed class UnexpectedKillings : Component
{
    /// <summary>How close the player must come to the body before the rest of the night is set off.</summary>
    public const float InspectDistance = 6f;

    public const string WhoIsKilling = "Who is killing the whistle in such a dense forest?";
    public const string NoWords = "I have no words to say!";
    public const string MustRunAway = "Whatever has happened so far,\n I must run away!";
    public const string WhatAnimal = "Oh-My God...\nWhat kind of animal could do something like this?";
    public const string KeepQuiet = "As long as I'm in the woods,\nit's better for me to keep quiet!";
    public const string WhatIsHappening = "What on earth is happening right now!!!";
    public const string RadioLine = "I did not look at this radio, otherwise I would have destroyed it!";
    public const string WhatWasThat = "What the hell was that?";

    /// <summary>Keeps the player in the camp until the blast.</summary>
    public SceneObject BlockPath = null!;

    public SceneObject DeadBody = null!;
    public AudioSource sourceOnDeadBody = null!;

    public SceneObject BloodSplat = null!;

    /// <summary>Plays the shout, the scream and the blast.</summary>
    public AudioSource sourceOnBlood = null!;

    public ProjectileLauncher projectile = null!;

    public AudioSource radioSource = null!;

    /// <summary>A figure of the thing walking off, not the monster itself.</summary>
    public SceneObject MawpoleWalk = null!;
    public AudioSource sourceOnFakeWalk = null!;

    public AudioClip? MP_Killing;
    public AudioClip? MP_WalkAway;
    public AudioClip? MP_Scream;
    public AudioClip? FemaleShout;
    public AudioClip? RadioClip;
    public AudioClip? CarBlast;

    /// <summary>The step of the killing the routine is at (0 before it starts, 10 once it is over).</summary>
    public int Step { get; private set; }

    /// <summary>The player has come up to the body.</summary>
    public bool playerCameClose;

    protected override void Start()
    {
        BlockPath?.SetActive(true);
        DeadBody?.SetActive(false);
        BloodSplat?.SetActive(false);
        MawpoleWalk?.SetActive(false);
        sourceOnDeadBody?.AddInMusicLibrary();
        sourceOnBlood?.AddInMusicLibrary();
        radioSource?.AddInMusicLibrary();
        sourceOnFakeWalk?.AddInMusicLibrary();
        EventsManager.Instance?.Subscribe(EventType.OnUnexpectedKillings, MawpoleKills);
    }

    public void MawpoleKills()
    {
        DeadBody?.SetActive(true);
        BloodSplat?.SetActive(true);
        StartRoutine(PlayerGoingToInspect(InspectDistance));
    }

    /// <summary>A caption for a sound of the killing, from where it is heard.</summary>
    private static void Caption(string word, Component? from)
    {
        if (from is not null && from.IsAlive)
        {
            SoundCaptions.Show(word, from.Transform.Position);
        }
    }

    private IEnumerator PlayerGoingToInspect(float distanceCheck)
    {
        var subtitles = SubtitlesManager.Instance;

        Step = 1;
        subtitles?.ShowSubtitle(WhoIsKilling, 3f, 2.5f, 3f, null);
        sourceOnDeadBody?.XPlayEffect(MP_Killing);
        Caption(SoundCaptions.Roar, sourceOnDeadBody);
        yield return Wait.Seconds(LengthOf(MP_Killing) - 0.5f);

        Step = 2;
        MawpoleWalk?.SetActive(true);
        sourceOnFakeWalk?.XPlayEffect(MP_WalkAway);
        Caption(SoundCaptions.Footsteps, sourceOnFakeWalk);
        yield return Wait.Seconds(2f);

        Step = 3;
        subtitles?.ShowSubtitle(NoWords, 3f, 0f, 3f, () => SubtitlesManager.Instance?.ShowSubtitle(MustRunAway, 2f, 4f, 3f, null));
        var player = GamePlayHandler.Instance?.firstPerson?.SceneObject ?? SceneObject.FindWithTag("Player");

        Step = 4;
        while (player is null || !player.IsAlive
               || (Transform.Position - player.Transform.Position).LengthSquared() > distanceCheck * distanceCheck)
        {
            yield return null;
        }

        playerCameClose = true;
        HintManager.Instance?.SkipHintIfNotUsed();
        yield return AfterTheBody();
    }

    /// <summary>
    /// A night built again from a later turn: the body lies where it was found, and either the
    /// rest of the killing runs on from there, or, after the blast, it is all over and the way open.
    /// </summary>
    public void ResumeAfterTheBody(bool blastDone)
    {
        StopAllRoutines();
        DeadBody?.SetActive(true);
        BloodSplat?.SetActive(true);
        MawpoleWalk?.SetActive(false);
        playerCameClose = true;
        if (!blastDone)
        {
            StartRoutine(AfterTheBody());
            return;
        }

        BlockPath?.SetActive(false);
        Step = 10;
    }

    /// <summary>From the player at the body to the thing let loose.</summary>
    private IEnumerator AfterTheBody()
    {
        var subtitles = SubtitlesManager.Instance;
        Step = 4;
        subtitles?.ShowSubtitle(WhatAnimal, 3f, 0f, 3f, () => SubtitlesManager.Instance?.ShowSubtitle(KeepQuiet, 4f, 0f, 3f, null));
        yield return Wait.Seconds(15f);

        Step = 5;
        sourceOnBlood?.XPlayEffect(FemaleShout);
        Caption(SoundCaptions.Shout, sourceOnBlood);
        EventsManager.Instance?.Trigger(EventType.OnFemaleGettingKilled);
        subtitles?.ShowSubtitle(WhatIsHappening, 3f, 0.3f, 2f, null);
        yield return Wait.Seconds(3f);

        Step = 6;
        radioSource?.XPlayEffect(RadioClip);
        Caption(SoundCaptions.Radio, radioSource);
        subtitles?.ShowSubtitle(RadioLine, 3f, LengthOf(RadioClip) - 7f, 3f, null);
        yield return Wait.Seconds(LengthOf(RadioClip) + 0.5f);

        Step = 7;
        sourceOnBlood?.XPlayEffect(MP_Scream);
        Caption(SoundCaptions.Scream, sourceOnBlood);
        yield return Wait.Seconds(4.5f);

        Step = 8;
        EventsManager.Instance?.Trigger(EventType.OnCarvanBlast);
        sourceOnBlood?.XPlayEffect(CarBlast);
        Caption(SoundCaptions.Blast, projectile is not null ? projectile : sourceOnBlood);
        projectile?.Launch();
        subtitles?.ShowSubtitle(WhatWasThat, 3f, 0.5f, 3f, null);
        BlockPath?.SetActive(false);
        yield return Wait.Seconds(5f);

        Step = 9;
        EnemyManager.Instance?.TryToSpawnMawpole(true);
        Step = 10;
    }

    private static float LengthOf(AudioClip? clip) => clip?.length ?? 0f;
}
