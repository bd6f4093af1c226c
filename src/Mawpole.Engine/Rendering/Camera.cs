using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.Rendering;

/// <summary>
/// A view of the world from its object's place along its forward. Screen points are in pixels
/// from the bottom-left of its picture (the window, or its <see cref="targetTexture"/>); viewport
/// points are 0..1 from the bottom-left; the third coordinate is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView
    {
        get => m_Fov;
        set => m_Fov = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : m_Fov;
    }

    private float m_Fov = 60f;

    public float nearClipPlane { get; set; } = 0.1f;

    public float farClipPlane { get; set; } = 1000f;

    /// <summary>Bit per layer that this camera draws.</summary>
    public int cullingMask { get; set; } = -1;

    /// <summary>Draw into this texture instead of the screen.</summary>
    public RenderTexture? targetTexture { get; set; }

    /// <summary>Cameras draw in increasing depth; the screen's later ones paint over earlier ones.</summary>
    public float depth { get; set; }

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;

    public Vector4 backgroundColor { get; set; } = new(0f, 0f, 0f, 1f);

    /// <summary>False for views that must see far, such as a map from above: no fog, nothing hidden by it.</summary>
    public bool fog { get; set; } = true;

    /// <summary>Part of the picture it draws in, 0..1 from the bottom-left (x, y, width, height).</summary>
    public UiRect rect { get; set; } = new(0f, 0f, 1f, 1f);

    public int pixelWidth => Math.Max(1, (int)MathF.Round((targetTexture?.Width ?? Screen.width) * rect.Width));

    public int pixelHeight => Math.Max(1, (int)MathF.Round((targetTexture?.Height ?? Screen.height) * rect.Height));

    public float aspect => (float)pixelWidth / pixelHeight;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? main
    {
        get
        {
            Camera? first = null;
            foreach (var c in allCameras)
            {
                if (!c.IsActiveAndEnabled)
                {
                    continue;
                }

                if (c.CompareTag("MainCamera"))
                {
                    return c;
                }

                first ??= c;
            }

            return first;
        }
    }

    /// <summary>The enabled cameras of the running engine, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> allCameras => GameEngine.Current?.FindSystem<RenderingSystem>()?.Cameras ?? [];

    /// <summary>World to the camera's own frame: X right, Y up, Z forward (scale ignored).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(pose, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, worldToCameraMatrix);
        var tan = MathF.Tan(m_Fov * 0.5f * MathX.Deg2Rad);
        // A point exactly in the camera's plane has no projection; nudge it to keep results finite.
        var z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
        var nx = p.X / (z * tan * aspect);
        var ny = p.Y / (z * tan);
        return new Vector3((nx + 1f) * 0.5f, (ny + 1f) * 0.5f, p.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return ViewportToScreenPoint(v);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var full = new Vector2(targetTexture?.Width ?? Screen.width, targetTexture?.Height ?? Screen.height);
        return new Vector3(
            (rect.X * full.X) + (viewport.X * pixelWidth),
            (rect.Y * full.Y) + (viewport.Y * pixelHeight),
            viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var full = new Vector2(targetTexture?.Width ?? Screen.width, targetTexture?.Height ?? Screen.height);
        return new Vector3(
            (screen.X - (rect.X * full.X)) / pixelWidth,
            (screen.Y - (rect.Y * full.Y)) / pixelHeight,
            screen.Z);
    }

    /// <summary>The ray from the near plane through a viewport point (0.5, 0.5 is the view's centre).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var tan = MathF.Tan(m_Fov * 0.5f * MathX.Deg2Rad);
        var local = new Vector3(((viewport.X * 2f) - 1f) * tan * aspect, ((viewport.Y * 2f) - 1f) * tan, 1f);
        var rot = Transform.Rotation;
        var dir = Vector3.Normalize(Vector3.Transform(local, rot));
        var origin = Transform.Position + Vector3.Transform(local * nearClipPlane, rot);
        return new Ray(origin, dir);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var tan = MathF.Tan(m_Fov * 0.5f * MathX.Deg2Rad);
        var local = new Vector3(((viewport.X * 2f) - 1f) * tan * aspect * viewport.Z, ((viewport.Y * 2f) - 1f) * tan * viewport.Z, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The six planes of what the camera sees, for culling.</summary>
    public Frustum GetFrustum(float? farOverride = null) =>
        Frustum.FromCamera(Transform.Position, Transform.Rotation, m_Fov, aspect, nearClipPlane, farOverride ?? farClipPlane);

    public bool Draws(int layer) => (cullingMask & (1 << layer)) != 0;

    protected internal override void OnEnable() => GameEngine.Current?.GetSystem<RenderingSystem>().Add(this);

    protected internal override void OnDisable() => GameEngine.Current?.GetSystem<RenderingSystem>().Remove(this);
}
