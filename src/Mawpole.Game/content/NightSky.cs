using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;

namespace Mawpole.Game.content;

/// <summary>
/// The night over the forest: a near-black blue sky with the moon's glow, fog of almost the same
/// colour that swallows the trees past about 60 metres, and little light anywhere but the
/// player's own. Applied when the scene comes alive (not while it is being built behind the
/// loading screen), and put back to the engine's defaults when it goes.
/// </summary>
public sealed class NightSky : Component
{
    public Vector3 skyColor = new(0.012f, 0.016f, 0.032f);
    public Vector3 fogColor = new(0.028f, 0.034f, 0.05f);
    public Vector3 ambientLight = new(0.022f, 0.026f, 0.038f);

    /// <summary>Fog density: nothing shows through past sqrt(ln 255) / density, about 60 m.</summary>
    public float fogDensity = 0.039f;

    public float moonGlow = 1.1f;
    public float vignette = 0.55f;
    public float filmGrain = 0.04f;

    protected override void OnEnable()
    {
        RenderSettings.skyColor = skyColor;
        RenderSettings.fogColor = fogColor;
        RenderSettings.ambientLight = ambientLight;
        RenderSettings.fog = true;
        RenderSettings.fogDensity = fogDensity;
        RenderSettings.moonGlow = moonGlow;
        RenderSettings.vignette = vignette;
        RenderSettings.filmGrain = filmGrain;
    }

    protected override void OnDestroy() => RenderSettings.Reset();
}
