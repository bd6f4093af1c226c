/*
 * Turns time keyframes into values that recipes read at any moment, as numbers or as blended
 * vowels. Both indexers scan the keys from the start and blend inside the first segment that
 * reaches t. Keys must be given in rising time order, since nothing sorts them.
 */
using System.Runtime.CompilerServices;

namespace Mawpole.Game.content.sounds;

/// <summary>A value over time through keyframes (seconds, value), straight lines between them, held beyond the ends.</summary>
internal sealed class Curve
{
    private readonly (float T, float V)[] m_Keys;

    /// <summary>
    /// With no keys the curve is 0 everywhere.
    /// </summary>
    public Curve(params (float T, float V)[] keys) => m_Keys = keys.Length == 0 ? [(0f, 0f)] : keys;

    public float this[float t]
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get
        {
            var k = m_Keys;
            if (t <= k[0].T)
            {
                return k[0].V;
            }

            // Between (0.5, 0.8) and (2.4, 1), t = 1.45 is halfway and gives 0.9. Two keys at one
            // time make a jump: the earlier counts at that moment, the later just after.
            for (var i = 1; i < k.Length; i++)
            {
                if (t <= k[i].T)
                {
                    var span = k[i].T - k[i - 1].T;
                    return span <= 0f ? k[i].V : Signal.Lerp(k[i - 1].V, k[i].V, (t - k[i - 1].T) / span);
                }
            }

            return k[^1].V;
        }
    }
}

/// <summary>A vowel over time through keyframes, blended between them.</summary>
internal sealed class VowelCurve(params (float T, Vowel V)[] keys)
{
    /// <summary>
    /// Needs at least one key.
    /// </summary>
    public Vowel this[float t]
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get
        {
            if (t <= keys[0].T)
            {
                return keys[0].V;
            }

            for (var i = 1; i < keys.Length; i++)
            {
                if (t <= keys[i].T)
                {
                    var span = keys[i].T - keys[i - 1].T;
                    return span <= 0f ? keys[i].V : Vowel.Mix(keys[i - 1].V, keys[i].V, (t - keys[i - 1].T) / span);
                }
            }

            return keys[^1].V;
        }
    }
}
