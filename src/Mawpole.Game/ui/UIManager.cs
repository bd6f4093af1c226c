using System.Collections;
using Mawpole.Engine.Core;
using Mawpole.Engine.Effects;
using Mawpole.Engine.Input;
using Mawpole.Engine.Services.Ads;
using Mawpole.Engine.Tweening;
using Mawpole.Engine.UI;
using Mawpole.Game.audio;
using Mawpole.Game.core;
using Mawpole.Game.scenes;
using Mawpole.Game.services;

namespace Mawpole.Game.ui;

/// <summary>
/// The screens over the night: pause, controls, map and level-failed panels, the black fade, the
/// bullet counter and the on-screen buttons. Every panel that freezes play sets the time scale to
/// 0 and pauses the game's sounds; closing it sets the time scale back to 1 and resumes them.
/// The first manager of the gameplay scene takes <see cref="Instance"/>.
/// </summary>
public sealed class UIManager : Component
{
    public const string BulletsPrefix = "Bullets Left : ";

    /// <summary>Real seconds of the level-failed screen: shown, then the ad, then the dissolve.</summary>
    public const float FailHold = 6f;
    public const float FailAfterAd = 2f;
    public const float FailDissolve = 4f;

    public const string TryAgainLabel = "TRY AGAIN";

    private static ref UIManager? s_Instance => ref W.s_Instance;

    public static UIManager? Instance => Singleton.Alive(s_Instance);

    public Canvas MainCanvas = null!;
    public Canvas MobileControls = null!;
    public SceneObject PausePanel = null!;
    public SceneObject ControlsPanel = null!;
    public SceneObject GameOverPanel = null!;
    public SceneObject MapPanel = null!;
    public Image blackCanvas = null!;
    public Text sniperBullets = null!;
    public RectTransform interactButton = null!;
    public RectTransform?[] sniperControls = [];

    /// <summary>On the level-failed panel: back to the night's last checkpoint. Shown only when there is one.</summary>
    public Button? tryAgainButton;

    /// <summary>Over the intro's black: the keys that skip it, shown only while they do.</summary>
    public Text? skipIntroHint;

    /// <summary>The options screen, opened from the pause panel and closed back to it.</summary>
    public SettingsPanel? settingsPanel;

    /// <summary>Play is under way: set when it starts, cleared at the level-failed screen and the win.</summary>
    public bool canOpenMenu;

    public bool mapIsOpened;

    protected override void Awake() => Singleton.TakeIfEmpty(ref s_Instance, this);

    protected override void Start()
    {
        if (GameManager.Instance is { } game)
        {
            game.FromGameplay = true;
        }

        ShowCursor(true);
        EventsManager.Instance?.Subscribe(EventType.OnGamePlayStart, () =>
        {
            MonetizationManager.Instance?.ShowBanner();
            canOpenMenu = true;
        });
    }

    /// <summary>
    /// The rig's bindings work the panels as their buttons would: pause (Esc, the pad's Start)
    /// opens and closes them, going back (Esc, the pad's B) closes an open one, and the map
    /// binding (M, the pad's Back) opens and closes the map; the mouse is held for looking in
    /// play, so the map button cannot be clicked then.
    /// </summary>
    protected override void Update()
    {
        var pause = GameInput.GetButtonDown("Pause");
        var back = GameInput.GetButtonDown("Cancel");
        var map = GameInput.GetButtonDown("Map");
        if ((!pause && !back && !map) || GameOverPanel.ActiveSelf)
        {
            return;
        }

        // The options screen takes its own Esc, back to the pause panel.
        if (settingsPanel is { } settings && (settings.SceneObject.ActiveSelf || settings.ClosedOn == Time.frameCount))
        {
            return;
        }

        // A full-screen ad stands in front of the game and takes its own close.
        if (GameEngine.Current?.FindSystem<AdSystem>()?.FullScreen is not null)
        {
            return;
        }

        if (!pause && !back)
        {
            ToggleMap();
            return;
        }

        if (ControlsPanel.ActiveSelf)
        {
            CloseControls();
        }
        else if (mapIsOpened)
        {
            CloseMap();
        }
        else if (PausePanel.ActiveSelf)
        {
            Resume();
        }
        else if (canOpenMenu && pause)
        {
            PauseGame();
        }
    }

    /// <summary>Frees the cursor for the panels; nothing here ever captures it.</summary>
    public static void ShowCursor(bool value)
    {
        _ = value;
        Screen.cursorLocked = false;
        Screen.cursorVisible = true;
    }

    public void PauseGame()
    {
        Time.timeScale = 0f;
        PausePanel.SetActive(true);
        ShowCursor(true);
        AudioManager.Instance?.StopAllSounds();
        MonetizationManager.Instance?.ShowInterstitial();
    }

    public void Resume()
    {
        Time.timeScale = 1f;
        PausePanel.SetActive(false);
        ShowCursor(true);
        AudioManager.Instance?.ResumeAllSounds();
    }

    public void RestartGame()
    {
        MonetizationManager.Instance?.HideBanner();
        Time.timeScale = 1f;
        GameManager.Instance?.ChangeScene(SceneNames.GamePlay, false);
    }

    public void QuitGameplay()
    {
        MonetizationManager.Instance?.HideBanner();
        Time.timeScale = 1f;
        GameManager.Instance?.ChangeScene(SceneNames.MainMenu, false);
    }

    /// <summary>
    /// TRY AGAIN on the level-failed screen: the night is built again as it was at its last
    /// checkpoint, with no menu and no intro in between. Without a checkpoint it does nothing.
    /// </summary>
    public void TryAgain()
    {
        if (GameManager.Instance is not { lastCheckpoint: { } checkpoint } game || !GameOverPanel.ActiveSelf)
        {
            return;
        }

        // The screen's own way back to the menu is called off.
        StopAllRoutines();
        if (GameOverPanel.Children.Count > 0 && GameOverPanel.Children[0].GetComponent<UiDissolve>() is { } dissolve)
        {
            Tweens.Kill(dissolve);
        }

        game.retryFrom = checkpoint;
        MonetizationManager.Instance?.HideBanner();
        Time.timeScale = 1f;
        game.ChangeScene(SceneNames.GamePlay, false);
    }

    public void OpenSettings()
    {
        if (settingsPanel is null)
        {
            return;
        }

        PausePanel.SetActive(false);
        settingsPanel.onClose = () => PausePanel.SetActive(true);
        settingsPanel.Open();
    }

    public void OpenControls()
    {
        AudioManager.Instance?.StopAllSounds();
        ControlsPanel.SetActive(true);
        Time.timeScale = 0f;
        ShowCursor(true);
    }

    public void CloseControls()
    {
        AudioManager.Instance?.ResumeAllSounds();
        ControlsPanel.SetActive(false);
        Time.timeScale = 1f;
        ShowCursor(true);
    }

    public void OpenMap()
    {
        GamePlayHandler.Instance?.UpdatePlayerMarker(true);
        MonetizationManager.Instance?.HideBanner();
        MapPanel.SetActive(true);
        mapIsOpened = true;
        ShowCursor(true);
        Time.timeScale = 0f;
        AudioManager.Instance?.StopAllSounds();
        AudioManager.Instance?.PlaySfx(AudioClipSources.Instance?.MapOpen, true, 0.2f);
    }

    public void CloseMap()
    {
        GamePlayHandler.Instance?.UpdatePlayerMarker(false);
        MonetizationManager.Instance?.ShowBanner();
        MapPanel.SetActive(false);
        mapIsOpened = false;
        ShowCursor(true);
        Time.timeScale = 1f;
        AudioManager.Instance?.ResumeAllSounds();
    }

    /// <summary>The map key: closes an open map, or opens it during play when no other panel is up and there is a map to show.</summary>
    private void ToggleMap()
    {
        if (mapIsOpened)
        {
            CloseMap();
        }
        else if (canOpenMenu && !PausePanel.ActiveSelf && !ControlsPanel.ActiveSelf && GamePlayHandler.Instance?.MinimapCam is { IsAlive: true })
        {
            OpenMap();
        }
    }

    public void UpdateBulletsUI(bool changingSniper, int currentBullets) =>
        sniperBullets.text = changingSniper ? BulletsPrefix + "-" : BulletsPrefix + currentBullets.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void ActiveSniperControls(bool setActive)
    {
        foreach (var control in sniperControls)
        {
            if (control is { IsAlive: true })
            {
                control.SceneObject.SetActive(setActive);
            }
        }
    }

    public void ActiveInteractButton(bool setActive) => interactButton.SceneObject.SetActive(setActive);

    public void OpenLevelFail()
    {
        // Two deaths in one moment (the blow and the burning wreck) would run two screens that
        // fight over the dissolve and change scene twice: the first one counts.
        if (GameOverPanel.ActiveSelf)
        {
            return;
        }

        StartRoutine(LevelFailRoutine());
    }

    /// <summary>
    /// Black at once, then clear over <paramref name="duration"/> seconds of game time after
    /// <paramref name="delay"/>; the image goes off when clear. Returns the duration.
    /// </summary>
    public float FadeBlackScreen(float duration, float delay)
    {
        blackCanvas.SceneObject.SetActive(true);
        Tweens.Kill(blackCanvas);
        blackCanvas.alpha = 1f;
        blackCanvas.TweenAlpha(0f, duration)
            .SetDelay(delay)
            .OnComplete(() => blackCanvas.SceneObject.SetActive(false));
        return duration;
    }

    /// <summary>Takes the black away at once (the intro cut short).</summary>
    public void ClearBlackScreen()
    {
        Tweens.Kill(blackCanvas);
        blackCanvas.alpha = 0f;
        blackCanvas.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Death: the panel materialises out of the dissolve with a jolt, holds, lets an ad in,
    /// dissolves away and hands over to the menu. It counts real time: the game is stopped.
    /// </summary>
    private IEnumerator LevelFailRoutine()
    {
        MonetizationManager.Instance?.HideBanner();
        MobileControls.SceneObject.SetActive(false);
        if (mapIsOpened)
        {
            CloseMap();
        }

        Time.timeScale = 0f;
        GameOverPanel.SetActive(true);
        canOpenMenu = false;
        if (tryAgainButton is not null)
        {
            tryAgainButton.SceneObject.SetActive(GameManager.Instance?.lastCheckpoint is not null);
            ShowCursor(true);
        }

        AudioManager.Instance?.StopAllSounds();
        AudioManager.Instance?.PlaySfx(AudioClipSources.Instance?.PlayerDeath, true, 1f);

        var element = GameOverPanel.Children[0];
        var dissolve = element.GetComponent<UiDissolve>()!;
        var amount = 1f;
        dissolve.dissolveAmount = amount;
        Tweens.To(() => amount, v => amount = v, 0.2f, 4f)
            .SetEase(Ease.OutExpo)
            .SetUpdate(true)
            .SetTarget(dissolve)
            .OnUpdate(() => dissolve.dissolveAmount = amount);
        element.GetComponent<RectTransform>()!
            .ShakeAnchorPos(0.4f, 55f, 65, 12f, false, true)
            .SetUpdate(true);

        // A full-screen ad in the middle of the screen would stand over TRY AGAIN while it can
        // still be pressed: with a retry on offer the ad waits until the screen gives up.
        var retryOffered = tryAgainButton is { SceneObject.ActiveSelf: true };
        yield return Wait.RealSeconds(FailHold);
        if (!retryOffered)
        {
            MonetizationManager.Instance?.ShowInterstitial();
        }

        yield return Wait.RealSeconds(FailAfterAd);

        Tweens.Kill(dissolve);
        Tweens.To(() => amount, v => amount = v, 1f, FailDissolve)
            .SetEase(Ease.OutExpo)
            .SetUpdate(true)
            .SetTarget(dissolve)
            .OnUpdate(() => dissolve.dissolveAmount = amount)
            .OnComplete(() => GiveUp(retryOffered));
    }

    /// <summary>The level-failed screen was left to run out: TRY AGAIN is gone, the ad it held back comes, then the menu.</summary>
    private void GiveUp(bool adHeldBack)
    {
        if (adHeldBack)
        {
            tryAgainButton?.SceneObject.SetActive(false);
            MonetizationManager.Instance?.ShowInterstitial();
        }

        GameManager.Instance?.ChangeScene(SceneNames.MainMenu, false);
    }

    private static WorldState W => EngineWorld.Get<WorldState>();

    private sealed class WorldState
    {
        public UIManager? s_Instance;
    }
}
