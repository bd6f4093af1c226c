/*
 * Varies a light's brightness each frame with two layers of noise over game time, the second
 * running 2.7 times faster; Seed keeps several fires out of step.
 */
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;

namespace Mawpole.Benchmark;

/// <summary>Makes a fire's light waver like flames.</summary>
internal sealed class FireFlicker : Component
{
    public Light? Light { get; set; }

    public float BaseIntensity { get; set; } = 2f;

    public int Seed { get; set; }

    protected override void Update()
    {
        if (Light is null)
        {
            return;
        }

        var t = Time.time * 7f;
        var n = ProceduralNoise.Value(t, Seed * 3.1f, Seed) * 0.6f + ProceduralNoise.Value(t * 2.7f, Seed, Seed + 1) * 0.4f;
        // Noise of 0 gives 0.7 of BaseIntensity and noise of 1 gives 1.3, so a base of 2.2 spans
        // 1.54 to 2.86.
        Light.intensity = BaseIntensity * (0.7f + (0.6f * n));
    }
}
