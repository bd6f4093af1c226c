/*
 * Runs the loading scene headlessly and checks when story lines, skip button, music and loading
 * bar change on the way to gameplay. Each test starts the scene through MenuTestKit.Start, whose
 * callback can alter the handler before its Start runs, then steps the host until a visible
 * condition holds. Times are read at the frame where that happens, so upper bounds carry a few
 * frames of slack. The scene, audio and clock are reached through static members, so Handler can
 * only be read once the scene is up.
 */
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Game.audio;
using Mawpole.Game.scenes;
using Mawpole.Game.ui;

namespace Mawpole.Game.Tests.ui;

public class LoadingScreenTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Searches afresh on each read, inactive objects included, and throws when the active scenes
    /// hold no handler. Tests therefore keep the result in a local before gameplay replaces the
    /// scene.
    /// </summary>
    private static LoadingHandler Handler => SceneObject.FindObjectsOfType<LoadingHandler>(includeInactive: true)[0];

    private static Action<Scene> WithStory(params StoryData[] story) => s =>
    {
        // The callback runs for each scene that loads, and indexing Handler would throw in one
        // without a loading handler.
        if (s.Name == SceneNames.Loading)
        {
            Handler.myStory = story;
        }
    };

    [Fact]
    public void Two_lines_show_the_skip_button_from_the_second_and_fade_out_with_the_music()
    {
        var host = MenuTestKit.Start(SceneNames.Loading, withMusic: true, WithStory(new("one", 3f), new("two", 5f)));
        var h = Handler;
        var music = AudioManager.Instance!.GetMusicSource();
        Assert.Same(AudioClipSources.Instance!.StoryBG, music.clip);
        Assert.True(h.loadingImage.SceneObject.ActiveSelf);
        Assert.Equal(0f, h.loadingImage.fillAmount);

        // A timeout yields NaN instead of throwing; it then carries into the differences below and
        // fails their range checks.
        var first = MenuTestKit.TimeWhen(host, () => h.storyText.SceneObject.ActiveSelf, 5f);
        Assert.True(music.time > LoadingHandler.StoryMusicLead);
        Assert.Equal("one", h.storyText.text);
        Assert.False(h.skipButton.SceneObject.ActiveSelf);

        var gone = MenuTestKit.TimeWhen(host, () => !h.storyText.SceneObject.ActiveSelf, 5f);
        Assert.InRange(gone - first, 3f, 3f + (2 * Frame));
        Assert.True(h.skipButton.SceneObject.ActiveSelf); // shown at that moment

        var second = MenuTestKit.TimeWhen(host, () => h.storyText.SceneObject.ActiveSelf, 2f);
        // The pause between lines is 0.25 s, so with two frames of slack the second line must
        // appear within about 0.283 s.
        Assert.InRange(second - gone, 0.25f, 0.25f + (2 * Frame));
        Assert.Equal("two", h.storyText.text);

        host.RunSeconds(5f + (2 * Frame) + 2f); // held 5 s, then half-way through the closing fade
        Assert.True(h.storyText.SceneObject.ActiveSelf); // the last line stays while it fades
        Assert.InRange(h.storyText.alpha, 0.05f, 0.6f);
        Assert.InRange(music.volume, 0.05f, 0.6f);
        var loading = MenuTestKit.TimeWhen(host, () => h.loadingText.SceneObject.ActiveSelf, 3f);
        Assert.False(float.IsNaN(loading));
        Assert.Same(AudioClipSources.Instance!.LoadingBG, music.clip);
    }

    [Fact]
    public void One_line_never_shows_the_skip_button()
    {
        var host = MenuTestKit.Start(SceneNames.Loading, withMusic: false, WithStory(new StoryData("only", 2f)));
        var h = Handler;
        // Gathered over every frame, because a button that appeared briefly and went away again
        // would be missed by one check at the end.
        var shown = false;
        host.RunUntil(() =>
        {
            shown |= h.skipButton.SceneObject.ActiveSelf;
            return h.loadingText.SceneObject.ActiveSelf;
        }, 15f);
        // RunUntil's result is dropped above, so this rules out a timeout, where an unseen button
        // would prove nothing.
        Assert.True(h.loadingText.SceneObject.ActiveSelf);
        Assert.False(shown);
    }

    [Fact]
    public void Skip_during_a_line_hides_it_at_once_and_loads_with_the_loading_music_fading_in()
    {
        var host = MenuTestKit.Start(SceneNames.Loading, withMusic: true);
        var h = Handler;
        var music = AudioManager.Instance!.GetMusicSource();
        // The button first appears in the gap after line one, when no text is up; waiting for both
        // lands the click during a line.
        host.RunUntil(() => h.skipButton.SceneObject.ActiveSelf && h.storyText.SceneObject.ActiveSelf, 20f);

        MenuTestKit.Click(host, h.skipButton);
        Assert.False(h.storyText.SceneObject.ActiveSelf);
        Assert.False(h.skipButton.SceneObject.ActiveSelf);
        var loadStart = Time.time;
        host.RunFrames(3);
        Assert.True(h.loadingText.SceneObject.ActiveSelf);
        Assert.Same(AudioClipSources.Instance!.LoadingBG, music.clip);
        Assert.Equal(1f, music.volume); // it was at full volume: the fade to 1 keeps it there

        Assert.True(host.RunUntil(() => SceneManager.Active.Name == SceneNames.GamePlay, 20f));
        Assert.True(Time.time - loadStart >= h.sceneLoadTime);
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }

    [Fact]
    public void After_the_closing_fade_the_loading_music_fades_back_in()
    {
        var host = MenuTestKit.Start(SceneNames.Loading, withMusic: true, WithStory(new StoryData("only", 1f)));
        var h = Handler;
        var music = AudioManager.Instance!.GetMusicSource();
        host.RunUntil(() => h.loadingText.SceneObject.ActiveSelf, 15f);
        Assert.True(music.volume < 0.05f, $"{music.volume}"); // no burst at full volume as the new clip starts
        // Catching a middle volume first proves a gradual rise: a jump straight to 1 would never
        // satisfy this wait.
        Assert.True(host.RunUntil(() => music.volume is > 0.3f and < 0.9f, 10f));
        Assert.True(host.RunUntil(() => music.volume == 1f, 10f));
    }

    [Fact]
    public void Instant_load_goes_straight_to_gameplay_with_no_story_and_no_bar()
    {
        var host = MenuTestKit.Start(SceneNames.Loading, withMusic: true, s =>
        {
            if (s.Name == SceneNames.Loading)
            {
                Handler.InstantLoad = true;
            }
        });
        var h = Handler;
        Assert.False(h.loadingText.SceneObject.ActiveSelf);
        Assert.False(h.storyText.SceneObject.ActiveSelf);
        Assert.False(h.loadingImage.SceneObject.ActiveSelf);
        // Clips were supplied, so an empty source means the story music was never started, not
        // that it was missing.
        Assert.Null(AudioManager.Instance!.GetMusicSource().clip);
        host.RunFrame();
        Assert.Equal(SceneNames.GamePlay, SceneManager.Active.Name);
    }

    [Fact]
    public void The_bar_holds_gameplay_back_for_its_whole_time_however_fast_it_builds()
    {
        var host = MenuTestKit.Start(SceneNames.Loading, withMusic: false);
        var h = Handler;
        // Called directly because the button is still hidden before the first line has ended.
        h.SkipStory();
        var loadStart = Time.time;
        host.RunSeconds(3f);
        Assert.InRange(h.loadingImage.fillAmount, 0f, 0.99f);
        Assert.True(host.RunUntil(() => SceneManager.Active.Name == SceneNames.GamePlay, 20f));
        Assert.InRange(Time.time - loadStart, h.sceneLoadTime, h.sceneLoadTime + (4 * Frame));
    }
}
