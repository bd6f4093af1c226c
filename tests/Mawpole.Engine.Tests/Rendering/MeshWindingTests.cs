/*
 * Checks that the triangles of a built box and of the procedural meshes wind one way and face
 * outwards. Make turns each name in Shapes into a mesh, and the theory runs once per name. A first
 * pass puts a camera in front of each triangle and measures its projected winding. Because that
 * camera follows the winding's own normal, a mesh turned wholly inside out would still pass there,
 * so a second pass compares side faces with their direction from the upright axis.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;

namespace Mawpole.Engine.Tests.Rendering;

public class MeshWindingTests
{
    public static TheoryData<string> Shapes => new() { "box", "pine", "pineFar", "deadTree", "rock", "rockFar", "terrain" };

    private static Mesh Make(string shape)
    {
        switch (shape)
        {
            case "box":
                var b = new MeshBuilder();
                b.Box(Vector3.Zero, new Vector3(1f, 2f, 3f), Vector4.One);
                return b.Build("box");
            case "pine":
                return ProceduralMeshes.Pine(1, 16f, false);
            case "pineFar":
                return ProceduralMeshes.Pine(1, 16f, true);
            case "deadTree":
                return ProceduralMeshes.DeadTree(1, 12f, false);
            case "rock":
                return ProceduralMeshes.Rock(1, 2f, false);
            case "rockFar":
                return ProceduralMeshes.Rock(1, 2f, true);
            default:
                return ProceduralMeshes.TerrainChunk((x, z) => 0.1f * x, (_, _) => Vector4.One, 0f, 0f, 8f, 2f);
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_face_winds_counter_clockwise_seen_from_the_side_its_normal_points_to(string shape)
    {
        TestWorld.Start();
        var cam = new SceneObject("Eye").AddComponent<Camera>();
        var mesh = Make(shape);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var (a, bb, c) = (v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            // The operands run c before b, the reverse of the common (b - a) x (c - a). Swapping
            // them would put the camera behind the face and flip the sign of the area below.
            var normal = Vector3.Cross(c - a, bb - a);
            // A triangle with almost no area has no usable direction, and normalizing a zero
            // vector gives NaN.
            if (normal.LengthSquared() < 1e-10f)
            {
                continue;
            }

            normal = Vector3.Normalize(normal);
            var center = (a + bb + c) / 3f;
            cam.Transform.Position = center + (normal * 5f);
            // The up hint must not be parallel to the view direction, so faces within about 26
            // degrees of horizontal use Z instead of Y.
            cam.Transform.LookAt(center, MathF.Abs(normal.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY);
            var pa = cam.WorldToScreenPoint(a);
            var pb = cam.WorldToScreenPoint(bb);
            var pc = cam.WorldToScreenPoint(c);
            // Twice the signed area of the projected triangle; its sign tells the winding and its
            // size does not matter.
            var area = ((pb.X - pa.X) * (pc.Y - pa.Y)) - ((pc.X - pa.X) * (pb.Y - pa.Y));
            Assert.True(area > 0f, $"{shape}: triangle {i / 3} winds clockwise seen from outside");

            // The stored normal agrees with the winding (shading and culling see the same side).
            if (mesh.Normals.Length == v.Length && shape != "terrain")
            {
                // A dot product above 0.5 allows up to 60 degrees between them, which leaves room
                // for smoothed normals.
                Assert.True(Vector3.Dot(mesh.Normals[t[i]], normal) > 0.5f, $"{shape}: normal of triangle {i / 3} points inwards");
            }
        }

        // Outward: the sides of every shape face away from its upright axis, caps and tops aside.
        if (shape is not "terrain" and not "deadTree")
        {
            var outward = 0;
            var sides = 0;
            for (var i = 0; i < t.Length; i += 3)
            {
                var (a, bb, c) = (v[t[i]], v[t[i + 1]], v[t[i + 2]]);
                var n = Vector3.Normalize(Vector3.Cross(c - a, bb - a));
                var mid = (a + bb + c) / 3f;
                var away = new Vector2(mid.X, mid.Z);
                if (MathF.Abs(n.Y) > 0.9f || away.LengthSquared() < 1e-6f)
                {
                    continue;
                }

                sides++;
                if (Vector2.Dot(new Vector2(n.X, n.Z), away) > 0f)
                {
                    outward++;
                }
            }

            Assert.True(outward >= sides * 0.95f, $"{shape}: only {outward} of {sides} side faces point outwards");
        }
    }
}
