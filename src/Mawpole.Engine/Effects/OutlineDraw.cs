using System.Numerics;
using Mawpole.Engine.Rendering;

namespace Mawpole.Engine.Effects;

/// <summary>One mesh to draw a rim around this frame: where it is, its colour, and how wide rim and halo are (pixels).</summary>
public readonly record struct OutlineDraw(Mesh Mesh, Matrix4x4 World, int Layer, Vector4 Color, float Width, float Glow, float Pulse);
