using System.Collections;
using Mawpole.Engine.Core;
using Mawpole.Engine.Services.Ads;
using Mawpole.Engine.Platform;
using Mawpole.Engine.Tweening;
using Mawpole.Engine.UI;
using Mawpole.Game.audio;
using Mawpole.Game.core;
using Mawpole.Game.scenes;
using Mawpole.Engine.Services;

namespace Mawpole.Game.ui;

/// <summary>
/// The main menu: its music, the headphones notice over black at the first start, the long fade
/// to black while "Loading" loads behind it, the link, share and exit buttons, and the rating
/// prompt one second after coming back from gameplay.
/// </summary>
public sealed class MainMenuHandler : Component
{
    /// <summary>Music position at which the first-start notice goes.</summary>
    public const float NoticeUntilMusicTime = 5.8f;

    public const float StartFade = 5.5f;
    public const float MusicFade = 5f;

    public RateUsPop ratePop = new();
    public Image blackCanvas = null!;
    public RectTransform headPhones = null!;
    public string URL_MoreGames = string.Empty;
    public string URL_RateUs = string.Empty;
    public string URL_Policy = string.Empty;
    public string URL_ToShare = string.Empty;

    /// <summary>The options screen over the menu.</summary>
    public SettingsPanel? settingsPanel;

    /// <summary>The menu's buttons; locked while the headphones notice covers them, so no key presses them blind.</summary>
    public CanvasGroup? menuGroup;

    /// <summary>The choice of difficulty that the first START brings up; hidden until then.</summary>
    public SceneObject? difficultyChoice;

    /// <summary>Asks for the brightness once, on the first start, before the menu's buttons.</summary>
    public BrightnessScreen? brightnessScreen;

    private bool m_Starting;

    protected override void Awake() => Application.targetFrameRate = 60;

    protected override void Start() => StartRoutine(MenuRoutine());

    private IEnumerator MenuRoutine()
    {
        var audio = AudioManager.Instance;
        audio?.PlayMusic(AudioClipSources.Instance?.MainMenuBG, 0.5f, true);

        if (GameManager.Instance is { FromGameplay: true } game)
        {
            game.FromGameplay = false;
            audio?.CleanUpNullSources();
            Time.timeScale = 1f;
            Screen.cursorLocked = false;
            Screen.cursorVisible = true;
            yield return Wait.Seconds(1f);

            // The level-failed screen's ad may still cover the screen; the prompt waits its turn.
            yield return Wait.Until(() => GameEngine.Current?.FindSystem<AdSystem>()?.FullScreen is null);
            ratePop.ShowRatePop();
            yield break;
        }

        headPhones.SceneObject.SetActive(true);
        blackCanvas.SceneObject.SetActive(true);
        LockMenu(true);
        yield return audio is not null ? audio.WaitForMusicTime(NoticeUntilMusicTime) : Wait.RealSeconds(NoticeUntilMusicTime);
        headPhones.SceneObject.SetActive(false);
        blackCanvas.SceneObject.SetActive(false);
        LockMenu(false);
        if (brightnessScreen is not null && !GameSettings.HasChosenBrightness)
        {
            brightnessScreen.Show();
        }
    }

    /// <summary>Esc (or the pad's Start) puts the difficulty choice away unanswered, back to the menu.</summary>
    protected override void Update()
    {
        if (difficultyChoice is { ActiveSelf: true } choice && Engine.Input.GameInput.GetButtonDown("Pause"))
        {
            choice.SetActive(false);
        }
    }

    public void OnStartGame()
    {
        // A second press while the first start fades would queue a second held load behind the
        // first, and neither would ever be let in: the first press is the one that counts.
        if (m_Starting)
        {
            return;
        }

        // The first START asks how the night should go; the answer is kept, and asked no more.
        if (!GameSettings.DifficultyChosen && difficultyChoice is not null)
        {
            GenericClick();
            difficultyChoice.SetActive(true);
            if (GameEngine.Current?.FindSystem<UiSystem>() is { } ui && difficultyChoice.GetComponentInChildren<Button>() is { } first)
            {
                ui.Selected = first;
            }

            return;
        }

        m_Starting = true;
        GameManager.Instance?.ChangeScene(SceneNames.Loading, true);
        AudioManager.Instance?.GetMusicSource().TweenVolume(0f, MusicFade);
        GenericClick();
        blackCanvas.SceneObject.SetActive(true);
        blackCanvas.TweenAlpha(1f, StartFade)
            .From(0f)
            .OnComplete(() => GameManager.Instance?.AllowNextScene());
    }

    private void LockMenu(bool locked)
    {
        if (menuGroup is not null)
        {
            menuGroup.interactable = !locked;
        }
    }

    /// <summary>A button of the difficulty choice: kept in the settings, and the night begins.</summary>
    public void ChooseDifficulty(Difficulty difficulty)
    {
        GameSettings.SetDifficulty(difficulty);
        difficultyChoice?.SetActive(false);
        OnStartGame();
    }

    public void OnMoreGames() => UrlOpener.Open(URL_MoreGames);

    public void OnRateUs() => UrlOpener.Open(URL_RateUs);

    public void OnShareButton() => ShareSheet.Share(URL_ToShare, string.Empty);

    public void OnPrivacyPolicy() => UrlOpener.Open(URL_Policy);

    public void ExitGame() => Application.Quit();

    internal void GenericClick() => AudioManager.Instance?.PlaySfx(AudioClipSources.Instance?.UIClick, true, 0.25f);
}
