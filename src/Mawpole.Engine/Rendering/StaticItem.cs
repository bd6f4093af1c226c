using System.Numerics;

namespace Mawpole.Engine.Rendering;

/// <summary>A static mesh placed in the world, with the batches of its near and far meshes.</summary>
public readonly record struct StaticItem(
    Matrix4x4 World,
    Vector3 Center,
    float Radius,
    int Layer,
    int NearBatch,
    int FarBatch,
    float LodDistance);
