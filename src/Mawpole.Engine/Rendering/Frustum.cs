/*
 * Tests whether spheres and boxes may be visible to a camera. FromCamera turns pose and lens into
 * six planes, and both tests walk them, stopping at the first plane that has the volume wholly
 * behind it. A true result is conservative: a volume just outside an edge where two planes meet
 * can still pass.
 */
using System.Numerics;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.Rendering;

/// <summary>Six inward-facing planes; a sphere or box wholly outside any of them is not seen.</summary>
public readonly struct Frustum
{
    private readonly Plane[] m_Planes;

    public Frustum(Plane[] planes) => m_Planes = planes;

    public static Frustum FromCamera(Vector3 position, Quaternion rotation, float fovDegrees, float aspect, float near, float far)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        var u = Vector3.Transform(Vector3.UnitY, rotation);
        var tanV = MathF.Tan(fovDegrees * 0.5f * MathX.Deg2Rad);
        var tanH = tanV * aspect;

        // Side planes pass through the eye; their normals point into the view.
        var left = Vector3.Normalize(Vector3.Cross(u, f - (r * tanH)));
        // Cross(u, edge direction) points toward +r, so the right side is negated to face inward;
        // with tanH 1 the left normal is (0.707, 0, 0.707) along r, u, f.
        var right = Vector3.Normalize(-Vector3.Cross(u, f + (r * tanH)));
        var bottom = Vector3.Normalize(-Vector3.Cross(r, f - (u * tanV)));
        var top = Vector3.Normalize(Vector3.Cross(r, f + (u * tanV)));
        return new Frustum(
        [
            Make(f, position + (f * near)),
            Make(-f, position + (f * far)),
            Make(left, position),
            Make(right, position),
            Make(bottom, position),
            Make(top, position),
        ]);
    }

    /// <summary>
    /// With a unit normal, Dot(normal, p) + D is the signed distance, positive inside: for near
    /// 0.3, a point 1 ahead of the eye gives 0.7.
    /// </summary>
    private static Plane Make(Vector3 inward, Vector3 point) => new(inward, -Vector3.Dot(inward, point));

    public bool IntersectsSphere(Vector3 center, float radius)
    {
        foreach (var p in m_Planes)
        {
            // Comparing with the radius relies on unit normals; a sphere just touching the plane
            // from outside still counts as seen.
            if (Vector3.Dot(p.Normal, center) + p.D < -radius)
            {
                return false;
            }
        }

        return true;
    }

    public bool IntersectsBox(Vector3 min, Vector3 max)
    {
        foreach (var p in m_Planes)
        {
            // The corner farthest along the plane's normal decides.
            var corner = new Vector3(
                p.Normal.X >= 0 ? max.X : min.X,
                p.Normal.Y >= 0 ? max.Y : min.Y,
                p.Normal.Z >= 0 ? max.Z : min.Z);
            if (Vector3.Dot(p.Normal, corner) + p.D < 0f)
            {
                return false;
            }
        }

        return true;
    }
}
