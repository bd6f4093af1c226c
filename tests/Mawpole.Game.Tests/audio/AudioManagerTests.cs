/*
 * Checks how AudioManager plays, pauses, resumes and registers sources, and how it stores its two
 * sound switches. Each test builds its own AudioFixture, which puts the static switches and
 * in-memory preferences back to known values, so a test changes the switches only after that. Time
 * moves only when the host runs frames, which makes exact playback positions predictable. A fresh
 * manager already holds two tracks, its effects and music sources, and the track counts below
 * include them.
 */
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Platform;
using Mawpole.Game.audio;

namespace Mawpole.Game.Tests.audio;

public class AudioManagerTests
{
    /// <summary>
    /// The ways to start a sound: three through the manager, two through extension calls on a
    /// source of the test's own.
    /// </summary>
    public enum Play
    {
        Music,
        SfxOneShot,
        SfxAsClip,
        XPlay,
        XPlayOneShot,
    }

    /// <summary>
    /// Each way of playing appears twice with the switches set opposite to each other, so obeying
    /// the wrong switch fails both rows. XPlay follows the music switch, while XPlayOneShot follows
    /// the effects switch.
    /// </summary>
    [Theory]
    [InlineData(Play.Music, true, false, true)]
    [InlineData(Play.Music, false, true, false)]
    [InlineData(Play.SfxOneShot, false, true, true)]
    [InlineData(Play.SfxOneShot, true, false, false)]
    [InlineData(Play.SfxAsClip, false, true, true)]
    [InlineData(Play.SfxAsClip, true, false, false)]
    [InlineData(Play.XPlay, true, false, true)]
    [InlineData(Play.XPlay, false, true, false)]
    [InlineData(Play.XPlayOneShot, false, true, true)]
    [InlineData(Play.XPlayOneShot, true, false, false)]
    public void Every_play_honours_its_switch(Play play, bool musicOn, bool sfxOn, bool heard)
    {
        var w = new AudioFixture();
        // Set after the fixture is built, because building it turns both switches on again.
        AudioManager.IsMusicOn = musicOn;
        AudioManager.IsSfxOn = sfxOn;
        var clip = AudioFixture.Clip(1f);
        var own = AudioFixture.Source();
        var m = w.Manager;
        AudioSource target;
        switch (play)
        {
            case Play.Music:
                m.PlayMusic(clip, 0.7f, false);
                target = m.GetMusicSource();
                break;
            case Play.SfxOneShot:
                m.PlaySfx(clip, true, 1f);
                target = m.GetSfxSource();
                break;
            case Play.SfxAsClip:
                m.PlaySfx(clip, false, 0.5f);
                target = m.GetSfxSource();
                break;
            case Play.XPlay:
                // The extension calls hand back the source they were called on, which lets callers
                // chain them.
                Assert.Same(own, own.XPlay(clip));
                target = own;
                break;
            default:
                Assert.Same(own, own.XPlayOneShot(clip));
                target = own;
                break;
        }

        Assert.Equal(heard, target.isSounding);
        // Two frames are far shorter than the 1 s clip, so an allowed sound must still be going
        // and a refused one must not start late.
        w.Host.RunFrames(2);
        Assert.Equal(heard, target.isSounding);
    }

    [Fact]
    public void A_missing_clip_plays_nothing_and_logs_nothing()
    {
        var w = new AudioFixture();
        var own = AudioFixture.Source();
        // Cleared after the setup, so the empty log at the end speaks only for the plays with no
        // clip.
        Log.Clear();
        w.Manager.PlayMusic(null, 1f, true);
        w.Manager.PlaySfx(null, true, 1f);
        w.Manager.PlaySfx(null, false, 1f);
        // Chaining also shows that XPlay returns its source when there is no clip.
        own.XPlay(null).XPlayOneShot(null);
        Assert.False(w.Manager.GetMusicSource().isSounding);
        Assert.False(w.Manager.GetSfxSource().isSounding);
        Assert.False(own.isSounding);
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void Music_loops_from_the_start_and_only_restarts_when_asked()
    {
        var w = new AudioFixture();
        var clip = AudioFixture.Clip(2f);
        w.Manager.PlayMusic(clip, 0.7f, true);
        var music = w.Manager.GetMusicSource();
        Assert.True(music.loop);
        Assert.Equal(0.7f, music.volume);
        // Sixty frames make one second here, which puts the music at 1 s of its 2 s clip.
        w.Host.RunFrames(60);
        Assert.Equal(1f, w.Manager.GetCurrentMusicTime(), 3);

        // With true as the last argument, asking for the clip that is already playing leaves it at
        // its position.
        w.Manager.PlayMusic(clip, 0.7f, true);
        Assert.Equal(1f, w.Manager.GetCurrentMusicTime(), 3);

        // False restarts the clip from zero, but it does not turn looping off, as the next steps
        // show.
        w.Manager.PlayMusic(clip, 0.7f, false);
        Assert.Equal(0f, w.Manager.GetCurrentMusicTime());
        // 150 frames are 2.5 s, so the 2 s clip wraps once and stands at 0.5 s.
        w.Host.RunFrames(150);
        Assert.Equal(0.5f, w.Manager.GetCurrentMusicTime(), 3);
        Assert.True(music.isPlaying);
    }

    [Fact]
    public void One_shot_effects_overlap_on_the_effects_source()
    {
        var w = new AudioFixture();
        var clip = AudioFixture.Clip(1f);
        // The second shot must neither cut off nor replace the first, so both are counted on the
        // one source.
        w.Manager.PlaySfx(clip, true, 1f);
        w.Manager.PlaySfx(clip, true, 0.2f);
        Assert.Equal(2, w.Manager.GetSfxSource().oneShotCount);
    }

    [Fact]
    public void The_effects_source_reaches_far_and_fades_linearly()
    {
        var w = new AudioFixture();
        var sfx = w.Manager.GetSfxSource();
        Assert.Equal(2000f, sfx.maxDistance);
        Assert.Equal(AudioRolloffMode.Linear, sfx.rolloffMode);
        // The order matters as well: the effects track is registered before the music track.
        Assert.Equal(["SFX-Source", "Music-Source"], w.Manager.AudioTracks.Select(t => t.source.Name));
    }

    [Fact]
    public void Registering_a_source_twice_keeps_one_track_and_warns_once()
    {
        var w = new AudioFixture();
        var s = AudioFixture.Source();
        s.AddInMusicLibrary();
        // Drops whatever the first registration logged, so the one warning counted below comes
        // from the second.
        Log.Clear();
        s.AddInMusicLibrary();
        Assert.Equal(1, w.Manager.AudioTracks.Count(t => t.source == s));
        // The manager's own two tracks plus this source, added once.
        Assert.Equal(3, w.Manager.AudioTracks.Count);
        Assert.Equal(1, Log.CountOf("Same Source Found!"));
    }

    [Fact]
    public void Pausing_holds_each_source_where_it_was_and_resuming_goes_on_from_there()
    {
        var w = new AudioFixture();
        var ambience = AudioFixture.Source("Ambience").AddInMusicLibrary();
        ambience.loop = true;
        ambience.XPlay(AudioFixture.Clip(20f));
        // Moved away from the start so that a resume from zero would be noticed.
        ambience.time = 12.5f;
        var silent = AudioFixture.Source("Silent").AddInMusicLibrary();
        // This source has a clip but was never played, so resuming must not start it.
        silent.clip = AudioFixture.Clip(3f);
        var steps = AudioFixture.Source("Steps").AddInMusicLibrary();
        // A one-shot is stopped by the pause and does not come back on resume, unlike a playing
        // clip.
        steps.XPlayOneShot(AudioFixture.Clip(1f));

        w.Manager.StopAllSounds();
        Assert.False(ambience.isSounding);
        Assert.False(steps.isSounding);
        // Time spent paused must not move the position: it is still 12.5 s after the resume.
        w.Host.RunSeconds(2f);

        // Changed during the pause to show that resuming restores the loop setting held when the
        // sounds were stopped.
        ambience.loop = false;
        w.Manager.ResumeAllSounds();
        Assert.True(ambience.isPlaying);
        Assert.True(ambience.loop);
        Assert.Equal(12.5f, ambience.time, 4);
        Assert.False(silent.isSounding);
        Assert.False(steps.isSounding);
        // 12.5 s plus 9 s is 21.5 s, past the end of the 20 s clip. Only with looping restored
        // does it still play, now at 1.5 s.
        w.Host.RunSeconds(9f);
        Assert.True(ambience.isPlaying);
        Assert.Equal(1.5f, ambience.time, 2);
    }

    [Fact]
    public void Pausing_twice_counts_a_stopped_source_as_silent()
    {
        var w = new AudioFixture();
        var s = AudioFixture.Source().AddInMusicLibrary();
        s.XPlay(AudioFixture.Clip(5f));
        w.Manager.StopAllSounds();
        // The second stop records the source afresh, and by then it is not playing, so the resume
        // has nothing to start.
        w.Manager.StopAllSounds();
        w.Manager.ResumeAllSounds();
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Resuming_with_music_off_warns_and_leaves_everything_stopped()
    {
        var w = new AudioFixture();
        var s = AudioFixture.Source().AddInMusicLibrary();
        s.XPlay(AudioFixture.Clip(5f));
        w.Manager.StopAllSounds();
        // Switched off between stop and resume: the resume checks the switch when it is called,
        // then warns instead of playing.
        AudioManager.IsMusicOn = false;
        w.Manager.ResumeAllSounds();
        Assert.False(s.isPlaying);
        Assert.True(Log.Contains("Can't Resume Sounds Bcz Music State Is Set To False!", LogLevel.Warning));
    }

    [Fact]
    public void Destroyed_sources_are_dropped_from_the_library_without_error()
    {
        var w = new AudioFixture();
        var gone = AudioFixture.Source("Gone").AddInMusicLibrary();
        var stays = AudioFixture.Source("Stays").AddInMusicLibrary();
        gone.XPlay(AudioFixture.Clip(5f));
        w.Manager.StopAllSounds();
        SceneObject.Destroy(gone.SceneObject);
        // Runs a frame so the destruction has taken effect before the manager goes through its
        // tracks.
        w.Host.RunFrame();
        // Resuming meets the dead source among those it stopped and drops its track instead of
        // failing on it.
        w.Manager.ResumeAllSounds();
        Assert.DoesNotContain(w.Manager.AudioTracks, t => t.source == gone);

        SceneObject.Destroy(stays.SceneObject);
        w.Host.RunFrame();
        // The same clean-up on request, without a pause or resume; the manager's own two tracks
        // remain.
        w.Manager.CleanUpNullSources();
        Assert.Equal(["SFX-Source", "Music-Source"], w.Manager.AudioTracks.Select(t => t.source.Name));
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_source_with_the_library_component_registers_itself_at_start()
    {
        var w = new AudioFixture();
        var o = new SceneObject("Radio");
        var s = o.AddComponent<AudioSource>();
        o.AddComponent<AddSourceInLibrary>();
        // Adding the component is not enough: registration happens on the first frame, when it
        // starts.
        Assert.DoesNotContain(w.Manager.AudioTracks, t => t.source == s);
        w.Host.RunFrame();
        Assert.Contains(w.Manager.AudioTracks, t => t.source == s);
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_stays()
    {
        var w = new AudioFixture();
        var copy = AudioFixture.AddManager(saveSettings: true);
        // The copy is gone only after a frame. The first manager stays the instance and gains no
        // tracks from it.
        w.Host.RunFrame();
        Assert.Same(w.Manager, AudioManager.Instance);
        Assert.False(copy.IsAlive);
        Assert.Equal(2, w.Manager.AudioTracks.Count);
    }

    /// <summary>
    /// "TRUE" and "false" are read whatever their case. "yes" and "0" are neither word, so both
    /// switches read as on with a warning. A key that was never stored also means on, but without a
    /// warning.
    /// </summary>
    [Theory]
    [InlineData("True", "False", true, false, false)]
    [InlineData("false", "TRUE", false, true, false)]
    [InlineData("yes", "0", true, true, true)]
    [InlineData("", "False", true, false, true)]
    [InlineData(null, null, true, true, false)]
    public void Stored_switches_are_read_in_any_letter_case_and_anything_else_reads_as_on(string? sfx, string? music, bool sfxOn, bool musicOn, bool warned)
    {
        // The values go in before the manager exists, since it reads them as it comes up.
        var w = new AudioFixture(saveSettings: true, beforeManager: () =>
        {
            if (sfx is not null)
            {
                Preferences.SetString(AudioManager.SFX_KEY, sfx);
            }

            if (music is not null)
            {
                Preferences.SetString(AudioManager.MUSIC_KEY, music);
            }
        });
        Assert.Equal(sfxOn, AudioManager.IsSfxOn);
        Assert.Equal(musicOn, AudioManager.IsMusicOn);
        Assert.Equal(warned, Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Text.Contains("reading it as on", StringComparison.Ordinal)));
    }

    [Fact]
    public void Switches_are_stored_when_the_manager_is_disabled_and_read_back_by_the_next()
    {
        var w = new AudioFixture(saveSettings: true);
        AudioManager.IsMusicOn = false;
        // Disabling writes both switches, including the untouched one, and empties the track list.
        w.Manager.Enabled = false;
        Assert.Equal("False", Preferences.GetString(AudioManager.MUSIC_KEY));
        Assert.Equal("True", Preferences.GetString(AudioManager.SFX_KEY));
        Assert.Empty(w.Manager.AudioTracks);

        // Set against the stored value, so the switch can only be false afterwards if enabling
        // read it back.
        AudioManager.IsMusicOn = true;
        w.Manager.Enabled = true;
        Assert.False(AudioManager.IsMusicOn);
    }

    [Fact]
    public void Without_save_settings_nothing_is_read_or_written_and_both_switches_stay_on()
    {
        var w = new AudioFixture(saveSettings: false, beforeManager: () => Preferences.SetString(AudioManager.MUSIC_KEY, "False"));
        Assert.True(AudioManager.IsMusicOn);
        Assert.True(AudioManager.IsSfxOn);
        // The seeded key is removed first, so finding it later would prove that a save or the
        // disabling wrote it.
        Preferences.DeleteKey(AudioManager.MUSIC_KEY);
        w.Manager.SaveAudioSettings();
        w.Manager.Enabled = false;
        Assert.False(Preferences.HasKey(AudioManager.MUSIC_KEY));
        Assert.False(Preferences.HasKey(AudioManager.SFX_KEY));
    }
}
