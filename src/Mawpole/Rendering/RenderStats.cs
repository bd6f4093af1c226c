namespace Mawpole.Rendering;

/// <summary>What the last frame cost the GPU: objects, triangles, draw calls and particles.</summary>
internal struct RenderStats
{
    public int Objects;
    public int Triangles;
    public int DrawCalls;
    public int Particles;

    /// <summary>Width in pixels the screen's 3D view was drawn at (the window's, or less when scaled).</summary>
    public int ViewWidth;

    public void Clear() => this = default;
}
