namespace Mawpole.Rendering;

/// <summary>What the last frame cost the GPU: objects, triangles, draw calls and particles.</summary>
internal struct RenderStats
{
    public int Objects;
    public int Triangles;
    public int DrawCalls;
    public int Particles;

    public void Clear() => this = default;
}
