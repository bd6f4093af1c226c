/*
 * Checks the samples the mixer produces: distance and direction gain, resampling, limiting,
 * one-shots, voice limits, fades and bad input. Tests build an AudioFixture, set up sources, call
 * Play and then Mix, and compare the returned interleaved samples with values worked out by hand.
 * Constant clips make a sample equal to clip value times gain, so a gain can be read straight from
 * the mix. Source state such as timeSamples is read after mixing, because mixing is what moves it.
 */
using System.Numerics;
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;

namespace Mawpole.Engine.Tests.Audio;

public class AudioMixerOutputTests
{
    /// <summary>
    /// Logarithmic gain is min / distance, held at 1 inside min and at its max-distance value
    /// beyond max: 1 / 4 = 0.25, and 1 / 500 = 0.002 also at 2000. Linear gain runs from 1 at min
    /// to 0 at max: at 12 it is (22 - 12) / (22 - 2) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 500f, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 500f, 1f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 500f, 4f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 500f, 500f, 0.002f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 500f, 2000f, 0.002f)]
    [InlineData(AudioRolloffMode.Linear, 2f, 22f, 2f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 2f, 22f, 12f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 2f, 22f, 22f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 2f, 22f, 40f, 0f)]
    public void A_3D_sound_straight_ahead_fades_with_its_rolloff(AudioRolloffMode mode, float min, float max, float distance, float expectedGain)
    {
        var w = new AudioFixture();
        // The listener stands away from the origin, so a gain measured from the world origin would
        // give wrong numbers.
        w.Listener(new Vector3(10f, 2f, 10f));
        var s = w.Source(AudioFixture.Constant(0.5f, 44100), position: new Vector3(10f, 2f, 10f + distance));
        s.spatialBlend = 1f;
        s.rolloffMode = mode;
        s.minDistance = min;
        s.maxDistance = max;
        s.Play();
        var mix = w.Mix(64);
        Assert.Equal(0.5f * expectedGain, mix[0], 5);
        Assert.Equal(0.5f * expectedGain, mix[1], 5);
        // Index 126 is the left sample of frame 63, the last one mixed. Equality with frame 0
        // shows the gain applies from the first sample, with no fade-in.
        Assert.Equal(mix[126], mix[0], 5);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(180f, false)]
    public void A_sound_to_one_side_is_louder_in_that_ear(float listenerYaw, bool rightLouder)
    {
        // The source sits at +X. With yaw 0 that is the listener's right; a half turn puts it on
        // the left, so the louder ear swaps.
        var w = new AudioFixture();
        w.Listener(Vector3.Zero, listenerYaw);
        var s = w.Source(AudioFixture.Constant(0.25f, 44100), position: new Vector3(3f, 0f, 0f));
        s.spatialBlend = 1f;
        s.Play();
        var mix = w.Mix(32);
        Assert.Equal(rightLouder, mix[1] > mix[0]);
        Assert.True(MathF.Min(mix[0], mix[1]) > 0f, "the far ear still hears it");
    }

    [Fact]
    public void Half_spatial_blend_sits_between_2D_and_3D()
    {
        var w = new AudioFixture();
        w.Listener(Vector3.Zero);
        var s = w.Source(AudioFixture.Constant(0.5f, 44100), position: new Vector3(0f, 0f, 4f));
        s.spatialBlend = 0.5f;
        s.Play();
        var mix = w.Mix(16);
        // The gain is the mean of the 2D gain 1 and the 3D gain 0.25 at distance 4: 0.625, so the
        // sample is 0.3125.
        Assert.Equal(0.5f * ((1f + 0.25f) / 2f), mix[0], 5);
    }

    [Fact]
    public void A_looped_sine_read_at_another_pitch_stays_a_clean_sine_across_the_wrap()
    {
        var w = new AudioFixture();
        var clip = AudioFixture.Sine(441f, 3);
        var s = w.Source(clip);
        s.loop = true;
        s.pitch = 1.5f;
        s.volume = 1f;
        s.Play();
        // The clip has 300 frames, so 900 are mixed. At pitch 1.5 they read 1350 source frames,
        // which crosses the loop point four times.
        var frames = clip.samples * 3;
        var mix = w.Mix(frames);
        var worst = 0f;
        for (var i = 0; i < frames; i++)
        {
            // The ideal sine is computed without any wrap, so a jump at the loop point shows up as
            // error. At pitch 1.5 every second read falls halfway between two samples, so the
            // error also covers interpolation.
            var expected = 0.5f * MathF.Sin(2f * MathF.PI * 441f * 1.5f * i / 44100f);
            worst = MathF.Max(worst, MathF.Abs(mix[2 * i] - expected));
        }

        Assert.True(worst < 2e-3f, $"largest error {worst}");
    }

    [Fact]
    public void The_limiter_never_passes_full_scale_and_leaves_quiet_sound_alone()
    {
        var w = new AudioFixture();
        var loud = AudioFixture.Constant(1f, 4410, channels: 2);
        // Many full-scale sources together sum far above 1, so the limiter has to act from the
        // first frame.
        for (var i = 0; i < 64; i++)
        {
            w.Source(loud, "Loud" + i).Play();
        }

        var mix = w.Mix(2000);
        Assert.All(mix, x => Assert.InRange(x, -1f, 1f));
        Assert.True(mix[0] > 0.99f);

        var quiet = new AudioFixture();
        quiet.Source(AudioFixture.Constant(0.6f, 4410)).Play();
        // The comparison has no tolerance: below full scale the limiter must leave samples bit for
        // bit as they were.
        Assert.All(quiet.Mix(100), x => Assert.Equal(0.6f, x));
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_clip_then_end()
    {
        var w = new AudioFixture();
        var s = w.Source(AudioFixture.Constant(0.1f, 44100));
        s.Play();
        var shot = AudioFixture.Constant(0.2f, 100);
        s.PlayOneShot(shot);
        s.PlayOneShot(shot, 0.5f);
        // One-shots are counted as soon as they are requested, before anything is mixed.
        Assert.Equal(2, s.oneShotCount);
        var mix = w.Mix(200);
        // The main clip gives 0.1, the first shot 0.2, and the second 0.2 * 0.5 = 0.1.
        Assert.Equal(0.1f + 0.2f + 0.1f, mix[0], 5);
        // Frame 150 lies past the end of the 100-frame shots, so only the main clip is left.
        Assert.Equal(0.1f, mix[2 * 150], 5);
        Assert.Equal(0, s.oneShotCount);
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void Over_the_voice_limit_the_quiet_and_unimportant_go_silent_but_keep_time()
    {
        var w = new AudioFixture();
        w.Mixer.MaxVoices = 2;
        var clip = AudioFixture.Constant(0.1f, 44100);
        var important = w.Source(clip, "Important");
        // At 0.1 * 0.2 = 0.02 this source is quieter than "Quiet" at 0.05, yet it must win a voice
        // because priority 0 ranks ahead of loudness.
        important.volume = 0.2f;
        important.priority = 0;
        var loud = w.Source(clip, "Loud");
        var quiet = w.Source(clip, "Quiet");
        quiet.volume = 0.5f;
        foreach (var s in new[] { important, loud, quiet })
        {
            s.Play();
        }

        var mix = w.Mix(500);
        // Two voices are heard, 0.02 + 0.1 = 0.12. The third is virtual: it adds nothing, but its
        // position still moves on by 500 frames.
        Assert.Equal((0.1f * 0.2f) + 0.1f, mix[0], 5);
        Assert.Equal(1, w.Mixer.VirtualVoices);
        Assert.Equal(500, quiet.timeSamples);
    }

    [Fact]
    public void Stopping_fades_out_over_a_few_milliseconds_instead_of_cutting()
    {
        var w = new AudioFixture();
        var s = w.Source(AudioFixture.Constant(0.5f, 44100));
        s.Play();
        // Some frames are mixed before Stop so that there is a sounding voice to fade.
        w.Mix(100);
        s.Stop();
        var mix = w.Mix(400);
        Assert.True(mix[0] > 0.45f);
        // The fade is about half done at frame 128, near 0.25, and has reached exact zero by frame
        // 300, which is under 7 ms.
        Assert.True(mix[2 * 128] is > 0.2f and < 0.3f);
        Assert.Equal(0f, mix[2 * 300]);
    }

    [Theory]
    [InlineData("volume")]
    [InlineData("pitch")]
    public void NaN_volume_or_pitch_is_ignored_with_a_warning(string property)
    {
        var w = new AudioFixture();
        var s = w.Source(AudioFixture.Constant(0.5f, 44100));
        // Known values go in first, so the checks below can tell that NaN left the old value in
        // place.
        s.volume = 0.5f;
        s.pitch = 1f;
        if (property == "volume")
        {
            s.volume = float.NaN;
        }
        else
        {
            s.pitch = float.NaN;
        }

        Assert.Equal(0.5f, s.volume);
        Assert.Equal(1f, s.pitch);
        Assert.True(Log.Contains($"Audio source \"Speaker\": {property} NaN ignored", LogLevel.Warning));
        s.Play();
        var mix = w.Mix(100);
        // Clip value 0.5 times volume 0.5 gives 0.25. The position of 100 after 100 frames shows
        // pitch is still 1.
        Assert.All(mix, x => Assert.Equal(0.25f, x, 5));
        Assert.Equal(100, s.timeSamples);
    }

    [Fact]
    public void A_missing_or_empty_clip_plays_nothing_and_logs_nothing()
    {
        var w = new AudioFixture();
        var s = w.Source(null);
        // Entries logged while the world was set up would fail the empty-log check at the end.
        Log.Clear();
        s.Play();
        s.PlayOneShot(null);
        s.PlayOneShot(new AudioClip("empty", []));
        Assert.False(s.isPlaying);
        Assert.Equal(0, s.oneShotCount);
        Assert.All(w.Mix(50), x => Assert.Equal(0f, x));
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void A_source_on_an_inactive_object_does_not_play_and_a_deactivated_one_stops()
    {
        var w = new AudioFixture();
        var s = w.Source(AudioFixture.Constant(0.5f, 44100));
        // Play on an inactive object is refused with a warning and is not remembered, so it has to
        // be called again after reactivation.
        s.SceneObject.SetActive(false);
        s.Play();
        Assert.False(s.isPlaying);
        Assert.True(Log.Contains("Audio source \"Speaker\": Play ignored, the source is disabled", LogLevel.Warning));

        s.SceneObject.SetActive(true);
        s.Play();
        w.Mix(10);
        SceneObject.Destroy(s.SceneObject);
        // Destruction is carried out within a frame, so one must run before the source is checked
        // and the mixer's count drops to zero.
        w.Host.RunFrame();
        Assert.False(s.isPlaying);
        Assert.Equal(0, w.Mixer.ActiveSources);
    }

    [Fact]
    public void Samples_that_are_not_numbers_become_silence()
    {
        var w = new AudioFixture();
        w.Source(new AudioClip("broken", [0.1f, float.NaN, float.PositiveInfinity, 0.1f])).Play();
        // The mono clip is copied to both ears. NaN and infinity each turn into one silent frame,
        // and the good samples around them are unchanged.
        Assert.Equal([0.1f, 0.1f, 0f, 0f, 0f, 0f, 0.1f, 0.1f], w.Mix(4));
    }
}
