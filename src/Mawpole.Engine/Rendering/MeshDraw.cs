using System.Numerics;

namespace Mawpole.Engine.Rendering;

/// <summary>One mesh to draw this frame: what, with which material, where, and how far it reaches.</summary>
public readonly record struct MeshDraw(
    Mesh Mesh,
    Mesh? Lod,
    float LodDistance,
    Material Material,
    Matrix4x4 World,
    int Layer,
    Vector3 Center,
    float Radius);
