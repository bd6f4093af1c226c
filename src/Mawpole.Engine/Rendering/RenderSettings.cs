using System.Numerics;

namespace Mawpole.Engine.Rendering;

/// <summary>
/// The world's look that is not on any object: sky, ambient light and fog. Defaults are the night
/// forest; scene builders change them for their own mood.
/// </summary>
public static class RenderSettings
{
    public static readonly Vector3 NightSky = new(0.02f, 0.027f, 0.05f);

    public static readonly Vector3 NightFog = new(0.05f, 0.06f, 0.088f);

    public static Vector3 skyColor { get; set; } = NightSky;

    /// <summary>Light everywhere, before any lamp.</summary>
    public static Vector3 ambientLight { get; set; } = new(0.035f, 0.042f, 0.06f);

    public static bool fog { get; set; } = true;

    public static Vector3 fogColor { get; set; } = NightFog;

    /// <summary>Squared-exponential fog: the fog factor is exp(-(density x distance)^2).</summary>
    public static float fogDensity { get; set; } = 0.033f;

    /// <summary>Brightness of the glow around the moon in the sky (0 for none).</summary>
    public static float moonGlow { get; set; } = 1f;

    /// <summary>Vignette and film grain over the 3D view.</summary>
    public static float vignette { get; set; } = 0.45f;

    public static float filmGrain { get; set; } = 0.035f;

    /// <summary>Distance beyond which fog hides everything (less than 1/255 of a surface shows through).</summary>
    public static float FogHideDistance =>
        fog && fogDensity > 0f ? MathF.Sqrt(MathF.Log(255f)) / fogDensity : float.PositiveInfinity;

    public static void Reset()
    {
        skyColor = NightSky;
        ambientLight = new Vector3(0.035f, 0.042f, 0.06f);
        fog = true;
        fogColor = NightFog;
        fogDensity = 0.033f;
        moonGlow = 1f;
        vignette = 0.45f;
        filmGrain = 0.035f;
    }
}
