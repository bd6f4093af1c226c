namespace Mawpole.Rendering;

/// <summary>What the last frame cost the GPU: objects, triangles and draw calls.</summary>
internal struct RenderStats
{
    public int Objects;
    public int Triangles;
    public int DrawCalls;

    public void Clear() => this = default;
}
