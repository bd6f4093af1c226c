/*
 * Freezes a camera's pose and lens settings as plain values, from which it derives view axes and a
 * culling volume on demand.
 */
using System.Numerics;

namespace Mawpole.Engine.Rendering;

/// <summary>A camera as it stood when the frame's draw list was built.</summary>
public readonly record struct CameraView(
    Camera Camera,
    Vector3 Position,
    Quaternion Rotation,
    float FieldOfView,
    float Near,
    float Far,
    float Aspect,
    int CullingMask,
    RenderTexture? Target,
    CameraClearFlags ClearFlags,
    Vector4 BackgroundColor,
    UiRect Rect,
    float Depth,
    bool Fog = true)
{
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// The caller's far is used instead of the stored Far, so culling can stop sooner, for instance
    /// where fog hides everything.
    /// </summary>
    public Frustum Frustum(float far) =>
        Rendering.Frustum.FromCamera(Position, Rotation, FieldOfView, Aspect, Near, far);
}
