/*
 * Checks how a source's position moves and when it stops. Position advances by mixed frames times
 * pitch, so most tests call MixFrames with an exact count and compare timeSamples. Two tests run
 * host frames instead, to check how frame time is turned into mixed samples. Play, Pause, Stop and
 * a clip change act on the source at once, without a mix in between.
 */
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;

namespace Mawpole.Engine.Tests.Audio;

public class AudioSourceTimingTests
{
    [Theory]
    [InlineData(1f, 1000, 1000)]
    [InlineData(2f, 1000, 2000)]
    [InlineData(0.5f, 1000, 500)]
    [InlineData(2f, 30_000, 60_000)]
    public void Time_follows_the_samples_mixed_times_pitch(float pitch, int mixed, int expectedSamples)
    {
        var w = new AudioFixture();
        // Two seconds of clip, so even the longest row, 60,000 samples, stops short of the end.
        var s = w.Source(AudioFixture.Constant(0.1f, 88_200));
        s.pitch = pitch;
        s.Play();
        w.Mixer.MixFrames(mixed);
        Assert.Equal(expectedSamples, s.timeSamples);
        Assert.Equal(expectedSamples / 44100f, s.time, 6);
        Assert.True(s.isPlaying);
    }

    /// <summary>
    /// A loop keeps the remainder: 1300 frames at pitch 2 are 2600 samples, which wraps to 600 in a
    /// 1000-sample clip. Reaching the length exactly counts as the end: a loop is then at 0, and a
    /// one-time clip stops and rewinds, while at 999 it is still playing.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 2500, 500, true)]
    [InlineData(true, 2f, 1300, 600, true)]
    [InlineData(true, 1f, 1000, 0, true)]
    [InlineData(false, 1f, 999, 999, true)]
    [InlineData(false, 1f, 1000, 0, false)]
    [InlineData(false, 2f, 1500, 0, false)]
    public void Looping_wraps_and_one_time_clips_end_rewound(bool loop, float pitch, int mixed, int expectedSamples, bool stillPlaying)
    {
        var w = new AudioFixture();
        var s = w.Source(AudioFixture.Constant(0.1f, 1000));
        s.loop = loop;
        s.pitch = pitch;
        s.Play();
        w.Mixer.MixFrames(mixed);
        Assert.Equal(expectedSamples, s.timeSamples);
        Assert.Equal(stillPlaying, s.isPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_continues_from_it()
    {
        var w = new AudioFixture();
        var s = w.Source(AudioFixture.Constant(0.1f, 44100));
        s.Play();
        w.Mixer.MixFrames(1234);
        s.Pause();
        Assert.False(s.isPlaying);
        w.Mixer.MixFrames(5000);
        Assert.Equal(1234, s.timeSamples);
        s.UnPause();
        w.Mixer.MixFrames(766);
        // 1234 + 766 = 2000: the 5000 frames mixed during the pause add nothing.
        Assert.Equal(2000, s.timeSamples);
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void Stop_rewinds_and_play_starts_from_a_time_set_before_it()
    {
        var w = new AudioFixture();
        var s = w.Source(AudioFixture.Constant(0.1f, 20 * 44100));
        s.Play();
        w.Mixer.MixFrames(4000);
        s.Stop();
        Assert.Equal(0, s.timeSamples);
        Assert.False(s.isPlaying);

        // A time set while stopped is kept by the next Play: 12.5 * 44100 = 551,250.
        s.time = 12.5f;
        Assert.Equal(551_250, s.timeSamples);
        s.Play();
        w.Mixer.MixFrames(100);
        Assert.Equal(551_350, s.timeSamples);

        // Play on a playing source starts over, unless a time was set since it began.
        s.Play();
        Assert.Equal(0, s.timeSamples);
        w.Mixer.MixFrames(10);
        s.time = 2f;
        s.Play();
        Assert.Equal(88_200, s.timeSamples);
    }

    [Fact]
    public void The_frame_clock_carries_fractions_of_a_sample_and_ignores_time_scale()
    {
        // At 61 frames a second a frame is worth 44100 / 61, about 722.95 samples. Dropping the
        // fraction would lose around 580 samples over the 610 frames, which make ten seconds or
        // 441,000 samples.
        var w = new AudioFixture(frameTime: 1f / 61f);
        var s = w.Source(AudioFixture.Constant(0.1f, 10 * 44100));
        s.Play();
        Time.timeScale = 0f;
        var before = w.Mixer.TotalFrames;
        w.Host.RunFrames(610);
        var mixed = w.Mixer.TotalFrames - before;
        Assert.InRange(mixed, 441_000 - 1, 441_000 + 1);
        Assert.Equal(mixed, s.timeSamples);
        // The sink receives two floats per mixed frame. It is not cleared here, so what came
        // before the run is subtracted.
        Assert.Equal(2 * mixed, w.Sink.Samples.Length - (2 * before));
    }

    [Fact]
    public void A_one_time_clip_ends_on_the_frame_clock_without_a_device()
    {
        var w = new AudioFixture();
        w.Mixer.Sink = new NullAudioSink();
        var s = w.Source(AudioFixture.Constant(0.1f, 22050));
        s.Play();
        // At 1/60 s a frame mixes 735 samples. 22050 / 735 = 30, so the clip is still playing
        // after 29 frames and ends on the next.
        w.Host.RunFrames(29);
        Assert.True(s.isPlaying);
        w.Host.RunFrames(1);
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
    }

    [Fact]
    public void Changing_the_clip_stops_and_rewinds()
    {
        var w = new AudioFixture();
        var s = w.Source(AudioFixture.Constant(0.1f, 44100));
        s.Play();
        w.Mixer.MixFrames(500);
        s.clip = AudioFixture.Constant(0.2f, 44100);
        Assert.False(s.isPlaying);
        Assert.Equal(0, s.timeSamples);
    }
}
