using System.Numerics;
using Mawpole.Engine.Rendering;

namespace Mawpole.Game.content;

/// <summary>Building blocks for the props: turned boxes, capped cylinders, planks and logs on a <see cref="MeshBuilder"/>.</summary>
public static class PropShapes
{
    /// <summary>A box with its own axes (a rotation of X, Y, Z) around <paramref name="centre"/>, <paramref name="size"/> along them.</summary>
    public static void Box(MeshBuilder b, Vector3 centre, Vector3 size, Quaternion turn, Vector4 color)
    {
        var h = size * 0.5f;
        var r = Vector3.Transform(Vector3.UnitX, turn) * h.X;
        var u = Vector3.Transform(Vector3.UnitY, turn) * h.Y;
        var f = Vector3.Transform(Vector3.UnitZ, turn) * h.Z;
        Vector3 P(float x, float y, float z) => centre + (r * x) + (u * y) + (f * z);
        b.FlatQuad(P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), color);
        b.FlatQuad(P(1, -1, 1), P(-1, -1, 1), P(-1, 1, 1), P(1, 1, 1), color);
        b.FlatQuad(P(-1, -1, 1), P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), color);
        b.FlatQuad(P(1, -1, -1), P(1, -1, 1), P(1, 1, 1), P(1, 1, -1), color);
        b.FlatQuad(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), color);
        b.FlatQuad(P(-1, -1, 1), P(1, -1, 1), P(1, -1, -1), P(-1, -1, -1), color);
    }

    public static void Box(MeshBuilder b, Vector3 centre, Vector3 size, Vector4 color) => b.Box(centre, size, color);

    /// <summary>A box turned about the vertical by <paramref name="yawDegrees"/>.</summary>
    public static void Box(MeshBuilder b, Vector3 centre, Vector3 size, float yawDegrees, Vector4 color) =>
        Box(b, centre, size, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f), color);

    /// <summary>A solid cylinder from <paramref name="a"/> to <paramref name="c"/> with both ends closed.</summary>
    public static void Cylinder(MeshBuilder b, Vector3 a, Vector3 c, float radius, int sides, Vector4 color, Vector4 ends)
    {
        b.Frustum(a, c, radius, radius, sides, color, color);
        b.Frustum(a, a - (Vector3.Normalize(c - a) * 0.001f), radius, 0f, sides, ends, ends);
        b.Frustum(c, c + (Vector3.Normalize(c - a) * 0.001f), radius, 0f, sides, ends, ends);
    }

    /// <summary>A wheel: tyre with a paler hub, its axle along X.</summary>
    public static void Wheel(MeshBuilder b, Vector3 centre, float radius, float width, Vector4 tyre, Vector4 hub)
    {
        var half = new Vector3(width * 0.5f, 0f, 0f);
        Cylinder(b, centre - half, centre + half, radius, 10, tyre, tyre);
        var side = MathF.Sign(centre.X) == 0 ? 1f : MathF.Sign(centre.X);
        var face = centre + (half * side);
        b.Frustum(face, face + new Vector3(0.01f * side, 0f, 0f), radius * 0.55f, 0f, 8, hub, hub);
    }

    /// <summary>A log lying along <paramref name="a"/>-<paramref name="c"/>, faceted, with paler cut ends.</summary>
    public static void Log(MeshBuilder b, Vector3 a, Vector3 c, float radius, Vector4 bark, Vector4 cut, int sides = 6)
    {
        b.Frustum(a, c, radius, radius * 0.96f, sides, bark * 0.9f, bark, twist: 0.3f);
        var dir = Vector3.Normalize(c - a);
        b.Frustum(a, a - (dir * 0.001f), radius, 0f, sides, cut, cut);
        b.Frustum(c, c + (dir * 0.001f), radius * 0.96f, 0f, sides, cut, cut, twist: 0.3f);
    }

    /// <summary>Scales a colour's brightness, keeping it opaque.</summary>
    public static Vector4 Shade(Vector4 c, float k) => new(c.X * k, c.Y * k, c.Z * k, c.W);

    /// <summary>A repeatable brightness jitter for plank <paramref name="i"/>.</summary>
    public static float Jitter(int i, int seed, float amount) => 1f + ((ProceduralNoise.Hash(i, 7, seed) - 0.5f) * 2f * amount);
}
