using System.Collections;
using Mawpole.Engine.Core;
using Mawpole.Engine.Effects;
using Mawpole.Engine.Input;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.Tweening;
using Mawpole.Game.audio;
using Mawpole.Game.player;
using Mawpole.Game.scenes;
using Mawpole.Game.services;
using Mawpole.Game.ui;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.core;

/// <summary>
/// The night's start and end. At the start: the gameplay music, the player put at the car, the
/// screen black while the car pulls up, a fade-in, control handed over and <c>OnGamePlayStart</c>,
/// and a little later the controls panel. At the end: the view glides from the player's eyes into
/// the ending cut-scene, which plays until the menu takes over. The first handler of the scene
/// takes <see cref="Instance"/>.
/// </summary>
public sealed class GamePlayHandler : Component
{
    public const float MusicVolume = 0.7f;
    public const float FadeIn = 4f;
    public const float ControlsAfter = 8f;
    public const float Glide = 2f;

    /// <summary>A retry fades in this quickly from black, at the checkpoint.</summary>
    public const float RetryFade = 1f;

    /// <summary>The rig's button that cuts the intro short, from the second night on.</summary>
    public const string SkipIntroButton = "SkipIntro";

    /// <summary>Stored count of the nights begun, so the intro can be skipped once it has been seen.</summary>
    public const string NightsBegunKey = "NightsBegun";

    /// <summary>Seconds the subtitles are kept on into the ending for the last line to be read out.</summary>
    public const float LastLineAtMost = 8f;

    private static ref GamePlayHandler? s_Instance => ref W.s_Instance;

    public static GamePlayHandler? Instance => Singleton.Alive(s_Instance);

    /// <summary>The scene opens with the intro.</summary>
    public bool FromStart;

    /// <summary>Open the controls panel a few seconds into play.</summary>
    public bool ShowControls;

    /// <summary>Nights begun before this one (a retry is the same night); from the second on the intro can be skipped.</summary>
    public int nightsBefore;

    /// <summary>The player; the first child of its object is the player camera.</summary>
    public FirstPersonController firstPerson = null!;

    /// <summary>The ending cut-scene; the first child of its object is the cut-scene camera.</summary>
    public TimelinePlayer endingCutcam = null!;

    /// <summary>The map's marker of the player and the camera that draws the map.</summary>
    public Transform PlayerMarker = null!;
    public Camera MinimapCam = null!;

    protected override void Awake()
    {
        Singleton.TakeIfEmpty(ref s_Instance, this);
        FromStart = true;
        ShowControls = true;
    }

    protected override void Start()
    {
        AudioManager.Instance?.PlayMusic(AudioClipSources.Instance?.GamePlayBG, MusicVolume, true);
        if (GameManager.Instance?.retryFrom is { } retry)
        {
            StartRoutine(RetryIntro(retry));
            return;
        }

        nightsBefore = int.TryParse(Engine.Platform.Preferences.GetString(NightsBegunKey, "0"), out var n) ? Math.Max(0, n) : 0;
        Engine.Platform.Preferences.SetString(NightsBegunKey, (nightsBefore + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Engine.Platform.Preferences.SaveIfOpen();
        StartRoutine(IntroRoutine());
    }

    /// <summary>Back at the checkpoint: a short fade from black where the player stood, and control.</summary>
    private IEnumerator RetryIntro(Checkpoint at)
    {
        var ui = UIManager.Instance!;
        ui.MobileControls.SceneObject.SetActive(false);
        firstPerson?.SetControlState(false, false);
        if (firstPerson is not null)
        {
            var body = firstPerson.Transform;
            body.Position = at.PlayerPosition;
            body.Rotation = MathX.Euler(0f, at.PlayerYaw, 0f);
            Physics.SyncTransforms();
            firstPerson.m_MouseLook.Init(body, firstPerson.playerCam!.Transform);
        }

        ui.FadeBlackScreen(RetryFade, 0.25f);
        yield return Wait.Seconds(0.25f + RetryFade);
        ui.MobileControls.SceneObject.SetActive(true);
        firstPerson?.SetControlState(true, true);
        EventsManager.Instance?.Trigger(EventType.OnGamePlayStart);
    }

    /// <summary>The player escaped: the ending plays and the menu follows.</summary>
    public void GameWon() => StartRoutine(WinRoutine());

    /// <summary>Puts the map's marker where the player stands, pointing where they face, and switches the map camera.</summary>
    public void UpdatePlayerMarker(bool camActive)
    {
        if (MinimapCam is { IsAlive: true })
        {
            MinimapCam.SceneObject.SetActive(camActive);
        }

        if (PlayerMarker is null || !PlayerMarker.SceneObject.IsAlive || firstPerson is not { IsAlive: true })
        {
            return;
        }

        var body = firstPerson.Transform;
        PlayerMarker.Position = body.Position;
        PlayerMarker.Rotation = MathX.Euler(90f, body.EulerAngles.Y, 0f);
    }

    private IEnumerator IntroRoutine()
    {
        var ui = UIManager.Instance!;
        ui.MobileControls.SceneObject.SetActive(false);
        firstPerson?.SetControlState(false, false);

        if (firstPerson is not null)
        {
            var body = firstPerson.Transform;
            body.Position = WorldSites.PlayerStart;
            body.Rotation = MathX.Euler(0f, WorldSites.PlayerStartYaw, 0f);
            Physics.SyncTransforms();
        }

        var car = AudioClipSources.Instance?.CarArriving;
        AudioManager.Instance?.PlaySfx(car, true, 1f);
        var delay = (car?.length ?? 0f) + 2f;
        var fadeOut = ui.FadeBlackScreen(FadeIn, delay);
        if (nightsBefore == 0)
        {
            yield return Wait.Seconds(delay);
            yield return Wait.Seconds(fadeOut + 1f);
        }
        else
        {
            // Seen before: the skip button cuts straight to the road.
            var until = Time.time + delay + fadeOut + 1f;
            ui.skipIntroHint?.SceneObject.SetActive(true);
            while (Time.time < until)
            {
                if (Time.timeScale == 1f && GameInput.GetButtonDown(SkipIntroButton))
                {
                    ui.ClearBlackScreen();
                    break;
                }

                yield return null;
            }

            ui.skipIntroHint?.SceneObject.SetActive(false);
        }

        ui.MobileControls.SceneObject.SetActive(true);
        firstPerson?.SetControlState(true, true);
        EventsManager.Instance?.Trigger(EventType.OnGamePlayStart);

        if (ShowControls)
        {
            yield return Wait.Seconds(ControlsAfter);
            ui.OpenControls();
        }
    }

    private IEnumerator WinRoutine()
    {
        MonetizationManager.Instance?.HideBanner();
        StartRoutine(PutSubtitlesAway());
        AudioManager.Instance?.GetMusicSource().TweenVolume(0f, 5f);

        var ui = UIManager.Instance!;
        ui.canOpenMenu = false;
        ui.MobileControls.SceneObject.SetActive(false);
        ui.MainCanvas.Enabled = false;

        var playerCam = firstPerson.SceneObject.Children[0].Transform;
        var cutCam = endingCutcam.SceneObject.Children[0].Transform;
        var posePosition = cutCam.Position;
        var poseRotation = cutCam.Rotation;

        cutCam.Position = playerCam.Position;
        cutCam.Rotation = playerCam.Rotation;
        cutCam.SceneObject.SetActive(true);
        firstPerson.SceneObject.SetActive(false);

        Tweens.Sequence()
            .Append(cutCam.TweenPosition(posePosition, Glide))
            .Join(cutCam.TweenRotation(poseRotation, Glide))
            .OnComplete(() => endingCutcam.PlayFromStart());

        yield return Wait.Seconds(endingCutcam.duration - 1f);
        SceneManager.LoadScene(SceneNames.MainMenu);
        Log.Info("Game is Finished!");
    }

    /// <summary>
    /// The boat's last line comes up in the frame the night is won; it is seen out over the start
    /// of the glide before the subtitles go for good. A line queued with a long delay is not
    /// waited for past <see cref="LastLineAtMost"/>.
    /// </summary>
    private IEnumerator PutSubtitlesAway()
    {
        var until = Time.time + LastLineAtMost;
        yield return null;
        yield return Wait.Until(() => SubtitlesManager.Instance is not { IsQuiet: false } || Time.time >= until);
        SubtitlesManager.Instance?.DisableSubtitles();
    }

    private static WorldState W => EngineWorld.Get<WorldState>();

    private sealed class WorldState
    {
        public GamePlayHandler? s_Instance;
    }
}
