using System.Numerics;

namespace Mawpole.Engine.Rendering;

/// <summary>The frame's sky, ambient light, fog and screen grading, copied from <see cref="RenderSettings"/>.</summary>
public readonly record struct EnvironmentView(
    Vector3 SkyColor,
    Vector3 Ambient,
    bool Fog,
    Vector3 FogColor,
    float FogDensity,
    float MoonGlow,
    float Vignette,
    float FilmGrain)
{
    public float FogHideDistance =>
        Fog && FogDensity > 0f ? MathF.Sqrt(MathF.Log(255f)) / FogDensity : float.PositiveInfinity;

    public static EnvironmentView FromSettings() => new(
        RenderSettings.skyColor,
        RenderSettings.ambientLight,
        RenderSettings.fog,
        RenderSettings.fogColor,
        RenderSettings.fogDensity,
        RenderSettings.moonGlow,
        RenderSettings.vignette,
        RenderSettings.filmGrain);
}
