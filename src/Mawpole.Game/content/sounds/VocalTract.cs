using System.Runtime.CompilerServices;

namespace Mawpole.Game.content.sounds;

/// <summary>
/// A voice made from a glottal pulse train (with jitter, roughness and breath) shaped by four
/// formant band passes. Pitch, vowel, loudness and breathiness follow curves over time, so the
/// same instrument speaks a whimper, a shout or something that is not human at all.
/// </summary>
internal sealed class VocalTract
{
    private const int ControlStep = 32;

    /// <summary>Fundamental in Hz at time t (seconds).</summary>
    public Func<float, float> Pitch = _ => 120f;

    public Func<float, Vowel> Shape = _ => Vowel.A;

    /// <summary>Loudness 0..1 at time t; 0 is silence.</summary>
    public Func<float, float> Loudness = _ => 1f;

    /// <summary>Share of noise in the source at time t (0 voiced, 1 whispered).</summary>
    public Func<float, float> Breath = _ => 0.1f;

    /// <summary>Random wobble of each period's length (0.01 is a steady voice, 0.1 a ragged one).</summary>
    public float Jitter = 0.01f;

    /// <summary>Alternate periods louder and softer: a rough, strained, growling voice.</summary>
    public float Roughness;

    /// <summary>Formant band width as a share of the formant frequency.</summary>
    public float Width = 0.12f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float[] Render(float seconds, SynthRandom rng)
    {
        var x = new float[Signal.Frames(seconds)];
        var f = new Biquad[4];
        var g = new float[4];
        var phase = 0f;
        var periodScale = 1f;
        var odd = false;
        var prevFlow = 0f;
        var tilt = new OnePole(2500f);
        var noiseColour = new OnePole(6000f);
        float amp = 0f, breath = 0f, hz = 100f;
        for (var i = 0; i < x.Length; i++)
        {
            if (i % ControlStep == 0)
            {
                var t = i / (float)Signal.Rate;
                var v = Shape(t);
                hz = Math.Clamp(Pitch(t), 20f, 3000f);
                amp = Loudness(t);
                breath = Math.Clamp(Breath(t), 0f, 1f);
                f[0].SetBandPass(v.F1, v.F1 / (Width * v.F1 + 40f));
                f[1].SetBandPass(v.F2, v.F2 / (Width * v.F2 + 60f));
                f[2].SetBandPass(v.F3, v.F3 / (Width * v.F3 + 80f));
                f[3].SetBandPass(v.F4, v.F4 / (Width * v.F4 + 100f));
                g[0] = 1f;
                g[1] = v.G2;
                g[2] = v.G3;
                g[3] = v.G4;
            }

            // Rosenberg-style glottal flow; its slope is what the lips radiate.
            phase += hz * periodScale / Signal.Rate;
            if (phase >= 1f)
            {
                phase -= 1f;
                periodScale = 1f + (Jitter * rng.Gauss());
                odd = !odd;
            }

            float flow;
            if (phase < 0.4f)
            {
                flow = 0.5f * (1f - Signal.Sin01((phase / 0.8f) + 0.25f));
            }
            else if (phase < 0.56f)
            {
                flow = Signal.Sin01(((phase - 0.4f) / 0.64f) + 0.25f);
            }
            else
            {
                flow = 0f;
            }

            if (odd && Roughness > 0f)
            {
                flow *= 1f - Roughness;
            }

            var voiced = (flow - prevFlow) * 40f;
            prevFlow = flow;
            voiced = tilt.Low(voiced);
            var noise = noiseColour.Low(rng.Signed()) * (0.4f + flow);
            var src = (voiced * (1f - breath)) + (noise * breath * 2.5f);
            var y = 0f;
            for (var k = 0; k < 4; k++)
            {
                y += f[k].Process(src) * g[k];
            }

            x[i] = y * amp;
        }

        return x;
    }
}
