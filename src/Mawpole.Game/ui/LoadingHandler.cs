using System.Collections;
using Mawpole.Engine.Core;
using Mawpole.Engine.Tweening;
using Mawpole.Engine.UI;
using Mawpole.Game.audio;
using Mawpole.Game.core;
using Mawpole.Game.scenes;
using Mawpole.Game.services;

namespace Mawpole.Game.ui;

/// <summary>
/// The loading screen: tells the back story line by line over the story music, then loads
/// "GamePlay" in the background behind a loading bar that fills over <see cref="sceneLoadTime"/>
/// and lets the scene in when it is full. Skip jumps from the story straight to loading.
/// </summary>
public sealed class LoadingHandler : Component
{
    /// <summary>Music position at which the story begins.</summary>
    public const float StoryMusicLead = 2.37f;

    public const float LineGap = 0.25f;
    public const float ClosingFade = 4f;

    public bool InstantLoad;
    public Button skipButton = null!;
    public StoryData[] myStory = [];
    public Text storyText = null!;
    public float sceneLoadTime = 7f;
    public Text loadingText = null!;
    public Image loadingImage = null!;

    protected override void Start() => StartRoutine(StoryRoutine());

    /// <summary>Bound to the skip button: straight to loading.</summary>
    public void SkipStory()
    {
        StopAllRoutines();
        StartRoutine(LoadRoutine());
    }

    private IEnumerator StoryRoutine()
    {
        if (InstantLoad)
        {
            SceneManager.LoadScene(SceneNames.GamePlay);
            yield return null;
            yield break;
        }

        skipButton.SceneObject.SetActive(false);
        storyText.SceneObject.SetActive(false);
        loadingImage.fillAmount = 0f;
        loadingImage.SceneObject.SetActive(true);

        var audio = AudioManager.Instance;
        audio?.PlayMusic(AudioClipSources.Instance?.StoryBG, 1f, true);
        yield return audio is not null ? audio.WaitForMusicTime(StoryMusicLead) : Wait.RealSeconds(StoryMusicLead);

        for (var i = 0; i < myStory.Length; i++)
        {
            if (i == 1)
            {
                skipButton.SceneObject.SetActive(true);
            }

            yield return Wait.Seconds(LineGap);
            storyText.SceneObject.SetActive(true);
            storyText.text = myStory[i].storyLine ?? string.Empty;
            yield return Wait.Seconds(myStory[i].skipTime);
            if (i < myStory.Length - 1)
            {
                storyText.SceneObject.SetActive(false);
            }
        }

        // The last line stays while it fades out with the music.
        AudioManager.Instance?.GetMusicSource().TweenVolume(0f, ClosingFade);
        storyText.TweenAlpha(0f, ClosingFade);
        yield return Wait.Seconds(ClosingFade);
        yield return StartRoutine(LoadRoutine());
    }

    private IEnumerator LoadRoutine()
    {
        skipButton.SceneObject.SetActive(false);
        storyText.SceneObject.SetActive(false);
        yield return Wait.EndOfFrame;

        MonetizationManager.Instance?.ShowInterstitial();
        yield return Wait.EndOfFrame;

        if (AudioManager.Instance is { } audio)
        {
            // Fade in from where the closing fade left the music; the new clip would start at full volume.
            var music = audio.GetMusicSource();
            var from = music.volume;
            Tweens.Kill(music);
            audio.PlayMusic(AudioClipSources.Instance?.LoadingBG, 1f, true);
            music.TweenVolume(1f, 2f).From(from);
        }

        loadingText.SceneObject.SetActive(true);
        loadingText.TweenAlpha(1f, 1.5f).From(0f).SetLoops(-1, LoopType.Yoyo);

        GameManager.Instance?.ChangeScene(SceneNames.GamePlay, true);
        loadingImage.TweenFill(1f, sceneLoadTime)
            .From(0f)
            .SetEase(Ease.Linear)
            .OnComplete(() => GameManager.Instance?.AllowNextScene());
    }
}
