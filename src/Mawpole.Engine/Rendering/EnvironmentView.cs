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
    /// <summary>Distance beyond which fog hides everything (less than 1/255 of a surface shows through).</summary>
    public float FogHideDistance => FogDistance(1f / 255f);

    /// <summary>How far away the fog leaves <paramref name="share"/> of a surface showing (the fog is exp(-(density x distance)^2)).</summary>
    public float FogDistance(float share) => Distance(Fog, FogDensity, share);

    internal static float Distance(bool fog, float density, float share) =>
        fog && density > 0f ? MathF.Sqrt(-MathF.Log(share)) / density : float.PositiveInfinity;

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
