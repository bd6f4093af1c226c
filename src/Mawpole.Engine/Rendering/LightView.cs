using System.Numerics;

namespace Mawpole.Engine.Rendering;

/// <summary>A light as it stood when the frame's draw list was built; colour already times intensity.</summary>
public readonly record struct LightView(
    LightType Type,
    Vector3 Position,
    Vector3 Direction,
    Vector3 Color,
    float Range,
    float CosInner,
    float CosOuter,
    int CullingMask = -1);
