/*
 * Checks that important sounds raise their captions and that a caption's time on screen is counted
 * in play time. NightSounds.Play or ChainKit brings the sound about, and the tests read the
 * caption words from SoundCaptions. CaptionWatch gathers words frame by frame, for captions that
 * may have faded by the time a sound has run its course. The caption option is static, so each
 * test switches it off again in a finally block.
 */
using Mawpole.Engine.Core;
using Mawpole.Game.Tests.audio;
using Mawpole.Game.Tests.world;
using Mawpole.Game.ui;
using Mawpole.Game.world;

namespace Mawpole.Game.Tests.ui;

/// <summary>With captions on, a player who cannot hear still learns of every sound that matters, and a pause does not take a caption away.</summary>
public class SoundCaptionTests
{
    /// <summary>
    /// The wreck's fire appears twice because that one sound must bring two captions, one for the
    /// crash and one for the fire.
    /// </summary>
    [Theory]
    [InlineData("the boulders", SoundCaptions.Boulders)]
    [InlineData("the door breaking", SoundCaptions.DoorBreaks)]
    [InlineData("the wreck's fire", SoundCaptions.Crash)]
    [InlineData("the wreck's fire", SoundCaptions.Fire)]
    [InlineData("the forest's sounds", SoundCaptions.Woods)]
    public void Each_sound_a_player_must_not_miss_has_its_caption(string sound, string caption)
    {
        try
        {
            CaptionWatch? watch = null;
            // The callback turns captions on and adds the watcher to the scene; it must have run
            // before the assertion, which reads the watcher it created.
            NightSounds.Play(sound, () =>
            {
                GameSettings.SetSoundCaptions(true);
                watch = new SceneObject("CaptionWatch").AddComponent<CaptionWatch>();
            });
            Assert.Contains(caption, watch!.seen);
        }
        finally
        {
            GameSettings.SetSoundCaptions(false);
        }
    }

    [Fact]
    public void Opening_the_chest_is_captioned()
    {
        var kit = ChainKit.Start();
        GameSettings.SetSoundCaptions(true);
        try
        {
            SceneObject.Destroy(ChainKit.Object("Key")); // taken already
            kit.Host.RunFrame();
            kit.Use("Chest");
            // Shown holds the word together with its side, parted by two spaces, so the side is
            // cut off before comparing.
            Assert.Contains(SoundCaptions.ChestOpens, SoundCaptions.Instance!.Shown.Select(l => l.Split("  ")[0]));
        }
        finally
        {
            GameSettings.SetSoundCaptions(false);
        }
    }

    [Fact]
    public void A_caption_holds_while_the_game_is_paused_and_goes_a_few_seconds_of_play_later()
    {
        try
        {
            var (host, _) = NightSounds.Play("the boulders", () => GameSettings.SetSoundCaptions(true));
            var captions = SoundCaptions.Instance!;
            Assert.Contains(captions.Shown, l => l.StartsWith(SoundCaptions.Boulders, StringComparison.Ordinal));

            host.Input.TapButton("Pause");
            host.RunFrame();
            Assert.Equal(0f, Time.timeScale);
            // Twice the display time passes while the time scale is 0. A caption timed by the real
            // clock would be gone by now.
            host.RunSeconds(SoundCaptions.ShowSeconds * 2f);
            Assert.Contains(captions.Shown, l => l.StartsWith(SoundCaptions.Boulders, StringComparison.Ordinal));

            host.Input.TapButton("Pause");
            host.RunFrame();
            Assert.Equal(1f, Time.timeScale);
            // Back in play, one full display time and a little more is enough for the caption to
            // go, whatever part of it had passed before the pause.
            host.RunSeconds(SoundCaptions.ShowSeconds + 0.2f);
            Assert.DoesNotContain(captions.Shown, l => l.StartsWith(SoundCaptions.Boulders, StringComparison.Ordinal));
        }
        finally
        {
            GameSettings.SetSoundCaptions(false);
        }
    }

    /// <summary>Keeps every caption word that was on screen at the end of a frame.</summary>
    private sealed class CaptionWatch : Component
    {
        public readonly HashSet<string> seen = [];

        /// <summary>
        /// Runs after the updates of the frame, so a caption raised during them is caught in the
        /// same frame. Until a first caption has been shown there may be no instance, which counts
        /// as an empty list.
        /// </summary>
        protected override void LateUpdate()
        {
            foreach (var line in SoundCaptions.Instance?.Shown ?? [])
            {
                seen.Add(line.Split("  ")[0]);
            }
        }
    }
}
