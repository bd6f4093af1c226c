/*
 * Turns a seed and a position into a repeatable value without keeping state: Sample blends the
 * slopes that Gradient derives, through Hash, for the two whole numbers around the position.
 */
namespace Mawpole.Engine.Effects;

/// <summary>Smooth 1D gradient noise in [-1, 1], zero at whole numbers, repeatable for a seed.</summary>
internal static class CameraShakeNoise
{
    public static float Sample(uint seed, float x)
    {
        var cell = MathF.Floor(x);
        var f = x - cell;
        var i = (int)cell;
        var g0 = Gradient(seed, i);
        var g1 = Gradient(seed, i + 1);
        var u = f * f * (3f - (2f * f));
        // Doubled because the blend peaks at 0.5: slopes 1 and -1 at f = 0.5 give 1.
        var v = 2f * ((g0 * f) + (((g1 * (f - 1f)) - (g0 * f)) * u));
        return Math.Clamp(v, -1f, 1f);
    }

    private static float Gradient(uint seed, int i)
    {
        var h = Hash(seed ^ unchecked((uint)i * 0x9E3779B1u));
        // Maps the low 24 bits, which a float holds exactly, from 0 to -1 and from 0xFFFFFF to 1.
        return ((h & 0xFFFFFF) / (float)0xFFFFFF * 2f) - 1f;
    }

    internal static uint Hash(uint x)
    {
        unchecked
        {
            x ^= x >> 16;
            x *= 0x7FEB352Du;
            x ^= x >> 15;
            x *= 0x846CA68Bu;
            x ^= x >> 16;
            return x;
        }
    }
}
