using System.Numerics;
using Mawpole.Engine.Core;

namespace Mawpole.Engine.Rendering;

/// <summary>
/// The world's look that is not on any object: sky, ambient light and fog. Defaults are the night
/// forest; scene builders change them for their own mood.
/// </summary>
public static class RenderSettings
{
    public static readonly Vector3 NightSky = new(0.02f, 0.027f, 0.05f);

    public static readonly Vector3 NightFog = new(0.05f, 0.06f, 0.088f);

    public static Vector3 skyColor { get => W.skyColor; set => W.skyColor = value; }

    /// <summary>Light everywhere, before any lamp.</summary>
    public static Vector3 ambientLight { get => W.ambientLight; set => W.ambientLight = value; }

    public static bool fog { get => W.fog; set => W.fog = value; }

    public static Vector3 fogColor { get => W.fogColor; set => W.fogColor = value; }

    /// <summary>Squared-exponential fog: the fog factor is exp(-(density x distance)^2).</summary>
    public static float fogDensity { get => W.fogDensity; set => W.fogDensity = value; }

    /// <summary>Brightness of the glow around the moon in the sky (0 for none).</summary>
    public static float moonGlow { get => W.moonGlow; set => W.moonGlow = value; }

    /// <summary>Vignette and film grain over the 3D view.</summary>
    public static float vignette { get => W.vignette; set => W.vignette = value; }

    public static float filmGrain { get => W.filmGrain; set => W.filmGrain = value; }

    /// <summary>Distance beyond which fog hides everything (less than 1/255 of a surface shows through).</summary>
    public static float FogHideDistance => EnvironmentView.Distance(fog, fogDensity, 1f / 255f);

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

    private static WorldState W => EngineWorld.Get<WorldState>();

    private sealed class WorldState
    {
        public Vector3 skyColor = NightSky;
        public Vector3 ambientLight = new(0.035f, 0.042f, 0.06f);
        public bool fog = true;
        public Vector3 fogColor = NightFog;
        public float fogDensity = 0.033f;
        public float moonGlow = 1f;
        public float vignette = 0.45f;
        public float filmGrain = 0.035f;
    }
}
