using System.Collections;
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Game.audio;
using Mawpole.Game.core;
using Mawpole.Game.ui;
using Mawpole.Game.world;

namespace Mawpole.Game.enemy;

/// <summary>
/// Something roaring out in the woods that draws the player on. Once the player comes within
/// <see cref="detectRadius"/> it lets its last roar die away, goes quiet for good, and the
/// unexpected killings begin.
/// </summary>
public sealed class FakeDeerController : TimeScaleDependency
{
    /// <summary>Seconds it waits after the player arrives while it is silent.</summary>
    public const float SilentWait = 3f;

    /// <summary>Seconds after its last roar has ended.</summary>
    public const float AfterRoar = 4f;

    public SceneObject playerTarget = null!;

    /// <summary>The hint marker over this creature; gone once it has done its work.</summary>
    public SceneObject? hintPos;

    public float detectRadius = 150f;

    public bool hasDetectedPlayer;

    public AudioClip[] roarClips = [];

    public AudioSource source = null!;

    protected override void Start()
    {
        source = GetComponent<AudioSource>()!;
        source?.AddInMusicLibrary();
        StartRoutine(FakeDeerAct());
    }

    protected override void MyLateUpdate()
    {
        if (hasDetectedPlayer || playerTarget is not { IsAlive: true })
        {
            return;
        }

        if ((Transform.Position - playerTarget.Transform.Position).LengthSquared() < detectRadius * detectRadius)
        {
            hasDetectedPlayer = true;
            StopAllRoutines();
            StartRoutine(FakeDeerAct());
        }
    }

    /// <summary>It has done its part already this night (a retry from later on): no more roaring, no more luring.</summary>
    public void Quieten()
    {
        hasDetectedPlayer = true;
        StopAllRoutines();
        source?.Stop();
        if (hintPos is not null)
        {
            SceneObject.Destroy(hintPos);
        }

        Enabled = false;
    }

    private IEnumerator FakeDeerAct()
    {
        while (!hasDetectedPlayer)
        {
            if (roarClips is { Length: > 0 })
            {
                source?.XPlayEffect(roarClips[Rand.Range(0, roarClips.Length)]);
                SoundCaptions.Show(SoundCaptions.Roar, Transform.Position);
            }

            yield return Wait.Seconds(Rand.Range(13f, 18f) + 5f);
        }

        var roaring = source is { isPlaying: true, clip: not null };
        yield return Wait.Seconds(roaring ? source!.clip!.length - source.time + AfterRoar : SilentWait);
        HintManager.Instance?.SkipHintIfNotUsed();
        if (hintPos is not null)
        {
            SceneObject.Destroy(hintPos);
        }

        EventsManager.Instance?.Trigger(EventType.OnUnexpectedKillings);
        Enabled = false;
    }
}
