using Mawpole.Engine.Audio;

namespace Mawpole.Game.content;

/// <summary>
/// The sounds of the way out across the lake, made once per run: the dawn music (a slow pad that
/// climbs from A minor through F to C major, with a few bell notes over lapping water) and the
/// splash and drip of an oar stroke. Deterministic: the same every run.
/// </summary>
public static class EndingSounds
{
    /// <summary>The music runs a little longer than the ending, so it never stops on screen.</summary>
    public const float MusicLength = 16f;

    private const int Rate = 22050;

    private static readonly Lazy<AudioClip> s_Music = new(() => new AudioClip("EndingMusic", PaintMusic(MusicLength, 4242), 1, Rate));
    private static readonly Lazy<AudioClip> s_Stroke = new(() => new AudioClip("OarStroke", PaintStroke(0.9f, 77), 1, Rate));

    public static AudioClip Music => s_Music.Value;

    public static AudioClip OarStroke => s_Stroke.Value;

    private static readonly float[][] Chords =
    [
        [110f, 164.81f, 220f, 261.63f],   // A minor
        [87.31f, 130.81f, 174.61f, 220f], // F major
        [130.81f, 196f, 261.63f, 329.63f], // C major
    ];

    private static readonly (float Time, float Pitch)[] Bells =
    [
        (2.5f, 659.25f), (4.2f, 587.33f), (5.9f, 523.25f),
        (8.2f, 523.25f), (9.6f, 587.33f), (11.4f, 659.25f), (12.6f, 783.99f),
    ];

    internal static float[] PaintMusic(float seconds, int seed)
    {
        var n = (int)(seconds * Rate);
        var data = new float[n];
        var rng = new Random(seed);
        var dt = 1f / Rate;
        var chordSpan = 5f;

        // Pad: two slightly detuned voices a note, each chord fading into the next. Each voice is a
        // turning phasor (a rotation a sample), far cheaper than a sine a sample.
        var voices = Chords.Length * 4 * 2;
        var re = new float[voices];
        var im = new float[voices];
        var stepRe = new float[voices];
        var stepIm = new float[voices];
        for (var v = 0; v < voices; v++)
        {
            var f = Chords[v / 8][(v / 2) % 4] * (v % 2 == 0 ? 1f : 1.0035f);
            re[v] = 1f;
            stepRe[v] = MathF.Cos(MathF.Tau * f * dt);
            stepIm[v] = MathF.Sin(MathF.Tau * f * dt);
        }

        for (var i = 0; i < n; i++)
        {
            var t = i * dt;
            var sum = 0f;
            for (var c = 0; c < Chords.Length; c++)
            {
                var start = c * chordSpan;
                var end = c == Chords.Length - 1 ? seconds + 1f : start + chordSpan;
                var w = Window(t, start - 1.5f, start + 1.5f, end - 1.5f, end + 1.5f);
                for (var k = 0; k < 8; k++)
                {
                    var v = (c * 8) + k;
                    var r = (re[v] * stepRe[v]) - (im[v] * stepIm[v]);
                    im[v] = (re[v] * stepIm[v]) + (im[v] * stepRe[v]);
                    re[v] = r;
                    if (w > 0f)
                    {
                        sum += im[v] * w * (k % 2 == 0 ? 1f : 0.7f) * (k < 2 ? 0.9f : 0.55f);
                    }
                }
            }

            // Keep the phasors on the unit circle against rounding.
            if ((i & 1023) == 0)
            {
                for (var v = 0; v < voices; v++)
                {
                    var len = MathF.Sqrt((re[v] * re[v]) + (im[v] * im[v]));
                    re[v] /= len;
                    im[v] /= len;
                }
            }

            var swell = Smooth(t / 3.5f) * (0.85f + (0.15f * MathF.Sin(t * 0.9f)));
            data[i] = sum * 0.09f * swell;
        }

        // Bells: soft sine with an octave partial and a long fall.
        foreach (var (at, pitch) in Bells)
        {
            var from = (int)(at * Rate);
            for (var i = from; i < Math.Min(n, from + (int)(3.5f * Rate)); i++)
            {
                var t = (i - from) * dt;
                var env = MathF.Min(1f, t * 200f) * MathF.Exp(-t * 1.4f);
                data[i] += env * 0.14f * (MathF.Sin(MathF.Tau * pitch * t) + (0.25f * MathF.Sin(MathF.Tau * pitch * 2.01f * t)));
            }
        }

        // Water lapping: low-passed noise that breathes.
        var lp = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i * dt;
            lp += 0.04f * ((((float)rng.NextDouble() * 2f) - 1f) - lp);
            var lap = 0.5f + (0.5f * MathF.Sin(t * 2.1f) * MathF.Sin(t * 0.67f));
            data[i] += lp * 0.5f * lap;
        }

        // Fade the tail so a loop or a stop never clicks.
        var tail = (int)(1.5f * Rate);
        for (var i = 0; i < tail; i++)
        {
            data[n - 1 - i] *= i / (float)tail;
        }

        return data;
    }

    internal static float[] PaintStroke(float seconds, int seed)
    {
        var n = (int)(seconds * Rate);
        var data = new float[n];
        var rng = new Random(seed);
        var dt = 1f / Rate;
        float low = 0f, band = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i * dt;
            var noise = ((float)rng.NextDouble() * 2f) - 1f;

            // The blade going in: a band of noise that swells and sinks away.
            low += 0.12f * (noise - low);
            band += 0.35f * ((noise - low) - band);
            var env = Smooth(t / 0.06f) * MathF.Exp(-MathF.Max(0f, t - 0.06f) * 6.5f);
            data[i] = band * env * 0.8f;
        }

        // Drips off the blade as it comes back out.
        for (var d = 0; d < 4; d++)
        {
            var at = 0.35f + (0.12f * d) + ((float)rng.NextDouble() * 0.05f);
            var pitch = 900f + ((float)rng.NextDouble() * 700f);
            var from = (int)(at * Rate);
            for (var i = from; i < Math.Min(n, from + (int)(0.08f * Rate)); i++)
            {
                var t = (i - from) * dt;
                data[i] += MathF.Sin(MathF.Tau * pitch * (1f + (t * 4f)) * t) * MathF.Exp(-t * 60f) * 0.12f;
            }
        }

        return data;
    }

    /// <summary>0 before a, rising to 1 at b, 1 until c, falling to 0 at d.</summary>
    private static float Window(float t, float a, float b, float c, float d) =>
        t <= a || t >= d ? 0f : t < b ? Smooth((t - a) / (b - a)) : t > c ? Smooth((d - t) / (d - c)) : 1f;

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - (2f * x));
    }
}
