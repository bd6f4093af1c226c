/*
 * Checks two places the mixer's output can go: a WAV file and a ring buffer. The file test mixes a
 * sine into a WavFileSink, closes it and reads the file back with WavFile. The ring test works
 * without a mixer and follows numbered samples through writes and reads.
 */
using Mawpole.Engine.Audio;

namespace Mawpole.Engine.Tests.Audio;

public class AudioSinkTests
{
    /// <summary>
    /// The tolerance follows the format: a 16-bit sample can be off by about one step, 1 / 32768,
    /// while floats come back nearly exact.
    /// </summary>
    [Theory]
    [InlineData(WavSampleFormat.Float32, 1e-7f)]
    [InlineData(WavSampleFormat.Pcm16, 1f / 32000f)]
    public void The_file_sink_writes_a_stereo_wav_that_reads_back_as_mixed(WavSampleFormat format, float tolerance)
    {
        var w = new AudioFixture();
        // Ten periods make 1000 frames, so the 735 mixed below end before the clip does.
        var sine = AudioFixture.Sine(441f, 10);
        var path = Path.Combine(Path.GetTempPath(), $"mawpole-sink-{Guid.NewGuid():N}.wav");
        try
        {
            // The sink is disposed at the end of this block, before the file is opened for
            // reading.
            using (var file = new WavFileSink(path, format: format))
            {
                w.Mixer.Sink = file;
                w.Source(sine).Play();
                w.Mixer.MixFrames(735);
                Assert.Equal(735, file.FramesWritten);
            }

            var clip = WavFile.Read(path);
            Assert.Equal(2, clip.channels);
            Assert.Equal(44100, clip.frequency);
            Assert.Equal(735, clip.samples);
            var read = clip.GetData();
            var played = sine.GetData();
            for (var i = 0; i < 735; i++)
            {
                Assert.Equal(played[i], read[2 * i], tolerance);
                Assert.Equal(played[i], read[(2 * i) + 1], tolerance);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void The_ring_hands_blocks_over_in_order_drops_what_does_not_fit_and_fills_gaps_with_silence()
    {
        var ring = new RingBufferAudioSink(capacityFrames: 64);
        var block = new float[2 * 40];
        for (var i = 0; i < block.Length; i++)
        {
            block[i] = i + 1;
        }

        // Forty frames fit whole. The second write finds room for 24 and loses its last 16, so
        // older sound is kept over newer.
        ring.Write(block);
        ring.Write(block);
        Assert.Equal(64, ring.BufferedFrames);
        Assert.Equal(16, ring.DroppedFrames);

        var out1 = new float[2 * 50];
        Assert.Equal(50, ring.Read(out1));
        // Fifty frames are the 40 of the first block plus 10 of the second; at two floats per
        // frame that is 80 and 20 floats.
        Assert.Equal(block[..80], out1[..80]);
        Assert.Equal(block[..20], out1[80..]);

        var out2 = new float[2 * 20];
        // Of the second block's 24 stored frames 14 remain. The other 6 asked for are filled with
        // zeros and counted as missing.
        Assert.Equal(14, ring.Read(out2));
        Assert.Equal(block[20..48], out2[..28]);
        Assert.All(out2[28..], x => Assert.Equal(0f, x));
        Assert.Equal(6, ring.MissingFrames);
    }
}
