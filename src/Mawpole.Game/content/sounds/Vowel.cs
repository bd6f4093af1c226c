/*
 * Holds the vowel settings as immutable values: presets, a pitch-like scaling and a blend, so
 * deriving one vowel from another leaves the shared presets untouched. Levels start at the second
 * formant, since F1 has none of its own.
 */
namespace Mawpole.Game.content.sounds;

/// <summary>Formant frequencies (Hz) and relative levels of a vowel for the vocal-tract filter.</summary>
internal readonly record struct Vowel(float F1, float F2, float F3, float F4, float G2 = 0.5f, float G3 = 0.3f, float G4 = 0.15f)
{
    public static readonly Vowel A = new(800, 1200, 2500, 3500, 0.6f, 0.3f, 0.15f);
    public static readonly Vowel E = new(550, 1800, 2550, 3500, 0.5f, 0.35f, 0.15f);
    public static readonly Vowel I = new(300, 2250, 3000, 3700, 0.35f, 0.3f, 0.15f);
    public static readonly Vowel O = new(480, 820, 2500, 3400, 0.6f, 0.15f, 0.08f);
    public static readonly Vowel U = new(330, 700, 2400, 3300, 0.3f, 0.08f, 0.04f);
    public static readonly Vowel N = new(260, 1500, 2500, 3300, 0.1f, 0.05f, 0.03f);
    public static readonly Vowel L = new(360, 1100, 2600, 3400, 0.3f, 0.12f, 0.06f);

    /// <summary>A longer or shorter throat: all formants move together.</summary>
    public Vowel Scaled(float k) => this with { F1 = F1 * k, F2 = F2 * k, F3 = F3 * k, F4 = F4 * k };

    /// <summary>
    /// Blends frequencies and levels by the same t, so the spectrum moves as one: halfway from A to
    /// O, F1 is 640 and G3 is 0.225.
    /// </summary>
    public static Vowel Mix(Vowel a, Vowel b, float t) => new(
        Signal.Lerp(a.F1, b.F1, t),
        Signal.Lerp(a.F2, b.F2, t),
        Signal.Lerp(a.F3, b.F3, t),
        Signal.Lerp(a.F4, b.F4, t),
        Signal.Lerp(a.G2, b.G2, t),
        Signal.Lerp(a.G3, b.G3, t),
        Signal.Lerp(a.G4, b.G4, t));
}
