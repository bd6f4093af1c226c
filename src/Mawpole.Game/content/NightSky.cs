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
    public Vector3 ambientLight = new(0.028f, 0.032f, 0.046f);

    /// <summary>Fog density: nothing shows through past sqrt(ln 255) / density, about 60 m.</summary>
    public float fogDensity = 0.039f;

    /// <summary>
    /// Share of a surface's own colour the fog leaves where the eye stops reaching: the cameras
    /// that see through the fog stop drawing there (their sky takes over, in the fog's colour),
    /// which spares the forest past about 48 m at the night's density, and follows the fog when
    /// it thins (the dawn of the ending).
    /// </summary>
    public float reachShare = 0.03f;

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

    private readonly Dictionary<Camera, (float Own, float Set)> m_Reach = [];

    /// <summary>How far the eye reaches in the fog as it is now.</summary>
    public float Reach => RenderSettings.fog && RenderSettings.fogDensity > 0f
        ? MathF.Sqrt(-MathF.Log(reachShare)) / RenderSettings.fogDensity
        : float.PositiveInfinity;

    protected override void LateUpdate()
    {
        // Cameras come and go (the player's, a cut-scene's); the map's renders without fog and keeps its reach.
        var reach = Reach;
        foreach (var cam in Camera.allCameras)
        {
            if (!cam.fog || cam.targetTexture is not null)
            {
                continue;
            }

            // A far plane someone else set since is the camera's own again.
            var own = m_Reach.TryGetValue(cam, out var r) && r.Set == cam.farClipPlane ? r.Own : cam.farClipPlane;
            var far = MathF.Min(own, reach);
            cam.farClipPlane = far;
            m_Reach[cam] = (own, far);
        }
    }

    protected override void OnDestroy() => RenderSettings.Reset();
}
