/*
 * Starts the real main menu and collects the mixer's output in memory, then checks that the menu
 * clip is playing, that its position and the amount of sound follow the frame clock, and that the
 * result is audible without passing full scale.
 */
using Mawpole.Engine.Audio;
using Mawpole.Game.audio;
using Mawpole.Game.scenes;

namespace Mawpole.Game.Tests.audio;

public class MenuMusicTests
{
    [Fact]
    public void The_menu_music_is_heard_through_the_mixer_on_the_frame_clock()
    {
        var host = TestGame.Start(SceneNames.MainMenu);
        var sink = new MemoryAudioSink();
        var mixer = host.Engine.GetSystem<AudioMixer>();
        mixer.Sink = sink;
        host.RunSeconds(2f);

        var manager = AudioManager.Instance!;
        Assert.Same(AudioClipSources.Instance!.MainMenuBG, manager.GetMusicSource().clip);
        Assert.InRange(manager.GetCurrentMusicTime(), 1.95f, 2.05f);
        // Two seconds at 44100 frames a second are 88200, with 100 either way allowed.
        Assert.InRange(sink.Frames, 88_100, 88_300);
        double sum = 0;
        var peak = 0f;
        foreach (var x in sink.Samples)
        {
            sum += x * x;
            peak = MathF.Max(peak, MathF.Abs(x));
        }

        Assert.True(Math.Sqrt(sum / sink.Samples.Length) > 0.02, "the menu is silent");
        Assert.True(peak <= 1f);
    }
}
