using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Effects;
using Mawpole.Game.audio;
using Mawpole.Game.core;
using Mawpole.Game.enemy;
using Mawpole.Game.Tests.player;
using Mawpole.Game.Tests.ui;
using Mawpole.Game.ui;
using Mawpole.Game.world;

namespace Mawpole.Game.Tests.audio;

/// <summary>
/// Music and Effects each silence what their names say, and only that, as the settings' switches
/// set them, and switching back on brings back what is still playing. Each sound is set going the
/// way the night sets it going.
/// </summary>
public class SoundSwitchTests
{
    public enum Follows
    {
        Music,
        Effects,
    }

    [Theory]
    [InlineData("the night's music", Follows.Music)]
    [InlineData("the ending's music", Follows.Music)]
    [InlineData("the rifle's shot", Follows.Effects)]
    [InlineData("the monster's scream", Follows.Effects)]
    [InlineData("the killing in the camp", Follows.Effects)]
    [InlineData("the boulders", Follows.Effects)]
    [InlineData("the door breaking", Follows.Effects)]
    [InlineData("the wreck's fire", Follows.Effects)]
    public void Each_sound_follows_its_own_switch_and_comes_back_with_it(string sound, Follows follows)
    {
        var (host, source) = NightSounds.Play(sound);
        Assert.True(Heard(source), $"{sound} is not heard with both switches on");

        GameSettings.SetMusic(false);
        host.RunFrame();
        Assert.Equal(follows == Follows.Effects, Heard(source));
        GameSettings.SetMusic(true);
        host.RunFrame();
        Assert.True(Heard(source), $"{sound} did not come back with the music");

        GameSettings.SetEffects(false);
        host.RunFrame();
        Assert.Equal(follows == Follows.Music, Heard(source));
        GameSettings.SetEffects(true);
        host.RunFrame();
        Assert.True(Heard(source), $"{sound} did not come back with the effects");
    }

    /// <summary>With the music off, a pause and a resume bring the effects back all the same (and the music stays off).</summary>
    [Fact]
    public void With_the_music_off_the_effects_come_back_after_a_pause()
    {
        var (host, boulders) = NightSounds.Play("the boulders");
        GameSettings.SetMusic(false);
        var audio = AudioManager.Instance!;
        audio.StopAllSounds();
        host.RunFrame();
        audio.ResumeAllSounds();
        host.RunFrame();
        Assert.True(Heard(boulders));
        Assert.False(Heard(audio.GetMusicSource()));
    }

    private static bool Heard(AudioSource s) => s.IsActiveAndEnabled && s.isSounding && !s.mute && s.volume > 0f;
}
