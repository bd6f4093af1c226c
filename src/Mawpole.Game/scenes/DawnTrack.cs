using System.Numerics;
using Mawpole.Engine.Effects;
using Mawpole.Engine.Rendering;

namespace Mawpole.Game.scenes;

/// <summary>
/// A timeline lane that brings the dawn: between <see cref="Start"/> and <see cref="EndTime"/> the
/// sky, the fog, the ambient light and the moonlight move from the night as it was when the play
/// began toward a pale morning, softly at both ends. When the play stops the night is put back, so
/// the next scene starts from the world's own settings.
/// </summary>
public sealed class DawnTrack : TimelineTrack
{
    private Night? m_Night;

    public DawnTrack(float start, float end, Light? sun)
        : base("Dawn")
    {
        Start = start;
        EndTime = MathF.Max(start, end);
        Sun = sun;
    }

    public float Start { get; }

    public float EndTime { get; }

    /// <summary>The moon's light, warmed and brightened into the first sun; may be missing.</summary>
    public Light? Sun { get; }

    public Vector3 SkyColor { get; init; } = new(0.46f, 0.44f, 0.5f);

    public Vector3 FogColor { get; init; } = new(0.5f, 0.48f, 0.52f);

    /// <summary>A thick morning mist, but a bright one.</summary>
    public float FogDensity { get; init; } = 0.045f;

    public Vector3 Ambient { get; init; } = new(0.3f, 0.29f, 0.31f);

    public Vector3 SunColor { get; init; } = new(1f, 0.8f, 0.64f);

    public float SunIntensity { get; init; } = 1.1f;

    public override float End => EndTime;

    /// <summary>How far the dawn has come at a time of the play, 0..1.</summary>
    public float ProgressAt(float time)
    {
        if (EndTime <= Start)
        {
            return time >= Start ? 1f : 0f;
        }

        var x = Math.Clamp((time - Start) / (EndTime - Start), 0f, 1f);
        return x * x * (3f - (2f * x));
    }

    protected override void OnPlay()
    {
        // Each round of a looping play starts from the night it first saw, not from a half-risen dawn.
        m_Night ??= new Night(
            RenderSettings.skyColor,
            RenderSettings.fogColor,
            RenderSettings.fogDensity,
            RenderSettings.ambientLight,
            RenderSettings.moonGlow,
            RenderSettings.vignette,
            Sun is { IsAlive: true } s ? s.color : Vector3.One,
            Sun is { IsAlive: true } s2 ? s2.intensity : 0f);
    }

    protected override void Evaluate(float time)
    {
        if (m_Night is not { } n)
        {
            return;
        }

        var k = ProgressAt(time);
        RenderSettings.skyColor = Vector3.Lerp(n.Sky, SkyColor, k);
        RenderSettings.fogColor = Vector3.Lerp(n.Fog, FogColor, k);
        RenderSettings.fogDensity = float.Lerp(n.FogDensity, FogDensity, k);
        RenderSettings.ambientLight = Vector3.Lerp(n.Ambient, Ambient, k);
        RenderSettings.moonGlow = float.Lerp(n.MoonGlow, 0.2f, k);
        RenderSettings.vignette = float.Lerp(n.Vignette, n.Vignette * 0.5f, k);
        if (Sun is { IsAlive: true } sun)
        {
            sun.color = Vector3.Lerp(n.SunColor, SunColor, k);
            sun.intensity = float.Lerp(n.SunIntensity, SunIntensity, k);
        }
    }

    protected override void OnStop()
    {
        if (m_Night is not { } n)
        {
            return;
        }

        RenderSettings.skyColor = n.Sky;
        RenderSettings.fogColor = n.Fog;
        RenderSettings.fogDensity = n.FogDensity;
        RenderSettings.ambientLight = n.Ambient;
        RenderSettings.moonGlow = n.MoonGlow;
        RenderSettings.vignette = n.Vignette;
        if (Sun is { IsAlive: true } sun)
        {
            sun.color = n.SunColor;
            sun.intensity = n.SunIntensity;
        }

        m_Night = null;
    }

    private sealed record Night(Vector3 Sky, Vector3 Fog, float FogDensity, Vector3 Ambient, float MoonGlow, float Vignette, Vector3 SunColor, float SunIntensity);
}
