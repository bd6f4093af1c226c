/*
 * Builds the monster's figure as a tree of scene objects, one per entry of the joint table, and
 * models their meshes in code. Build walks the table in order, hangs each object under one already
 * made and gives it the mesh stored under the same name; the eye point and the eye shine then go
 * under the head. Meshes are made once, on first use, and shared between bodies, while materials
 * are new for each call. The part methods model around their joint's origin, so their limb lengths
 * must agree with the table's offsets. MawpoleMotion poses the same joints through Find and
 * PathOf.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.content;

/// <summary>
/// The Mawpole's body: about 3.6 m of starved, pale figure, hunched so that its head hangs
/// forward and looks down, with arms that reach its knees and fingers like roots. It is a
/// hierarchy of rigid parts, one mesh per joint, posed by its animations.
/// </summary>
public static class MawpoleBody
{
    /// <summary>
    /// Build takes its sizes from Joints and the part methods, so a change here alone does not make
    /// the figure taller or shorter.
    /// </summary>
    public const float Height = 3.6f;

    /// <summary>The object that carries the joints, under the monster's root.</summary>
    public const string BodyName = "Body";

    /// <summary>The point between the eye sockets (under the head): where it looks from.</summary>
    public const string EyesName = "Eyes";

    /// <summary>
    /// Doubles as the key of this object in the dictionary Build returns. It must differ from the
    /// joint names, because a later entry with the same key would silently replace the earlier one.
    /// </summary>
    public const string EyeShineName = "EyeShine";

    /// <summary>Joints in parent-first order: name, parent ("" for the body), place on the parent, rest pose (Euler degrees).</summary>
    public static IReadOnlyList<Joint> Joints { get; } =
    [
        new("Hips", "", new(0f, 1.9f, 0f), new(0f, 0f, 0f)),
        new("Spine", "Hips", new(0f, 0.1f, -0.01f), new(18f, 0f, 0f)),
        new("Chest", "Spine", new(0f, 0.52f, 0f), new(14f, 0f, 0f)),
        new("Neck", "Chest", new(0f, 0.56f, 0.03f), new(26f, 0f, 0f)),
        new("Head", "Neck", new(0f, 0.31f, 0f), new(-38f, 0f, 0f)),
        new("Jaw", "Head", new(0f, 0.045f, 0f), new(10f, 0f, 0f)),
        new("ArmL", "Chest", new(-0.24f, 0.47f, 0f), new(-38f, 0f, -7f)),
        new("ForearmL", "ArmL", new(0f, -0.95f, 0f), new(-14f, 0f, 0f)),
        new("HandL", "ForearmL", new(0f, -0.88f, 0f), new(-8f, 0f, 4f)),
        new("ArmR", "Chest", new(0.24f, 0.47f, 0f), new(-38f, 0f, 7f)),
        new("ForearmR", "ArmR", new(0f, -0.95f, 0f), new(-14f, 0f, 0f)),
        new("HandR", "ForearmR", new(0f, -0.88f, 0f), new(-8f, 0f, -4f)),
        new("ThighL", "Hips", new(-0.14f, -0.04f, 0f), new(-8f, 0f, -4f)),
        new("ShinL", "ThighL", new(0f, -0.95f, 0f), new(14f, 0f, 0f)),
        new("FootL", "ShinL", new(0f, -0.88f, 0f), new(-6f, 0f, 4f)),
        new("ThighR", "Hips", new(0.14f, -0.04f, 0f), new(-8f, 0f, 4f)),
        new("ShinR", "ThighR", new(0f, -0.95f, 0f), new(14f, 0f, 0f)),
        new("FootR", "ShinR", new(0f, -0.88f, 0f), new(-6f, 0f, -4f)),
    ];

    /// <summary>Where the eyes sit on the head.</summary>
    public static readonly Vector3 EyesOnHead = new(0f, 0.16f, 0.11f);

    /// <summary>
    /// These seven colours have W = 1, so a Lerp between two of them keeps W at 1. The brightening
    /// products further down use a fourth factor of 1 for the same reason.
    /// </summary>
    private static readonly Vector4 Skin = new(0.47f, 0.46f, 0.43f, 1f);
    private static readonly Vector4 Crease = new(0.27f, 0.26f, 0.25f, 1f);
    private static readonly Vector4 Grime = new(0.16f, 0.15f, 0.13f, 1f);
    private static readonly Vector4 Socket = new(0.04f, 0.03f, 0.03f, 1f);
    private static readonly Vector4 Gums = new(0.06f, 0.015f, 0.015f, 1f);
    private static readonly Vector4 Tooth = new(0.86f, 0.80f, 0.62f, 1f);
    private static readonly Vector4 Claw = new(0.16f, 0.14f, 0.12f, 1f);

    /// <summary>
    /// BuildMeshes runs on the first read of Value, once even with several threads asking, and
    /// later bodies get the same Mesh objects. Editing a mesh through one body therefore changes
    /// the others too.
    /// </summary>
    private static readonly Lazy<Dictionary<string, Mesh>> s_Meshes = new(BuildMeshes);
    private static readonly Lazy<Mesh> s_EyeShine = new(BuildEyeShine);

    /// <summary>A joint of the body.</summary>
    public sealed record Joint(string Name, string Parent, Vector3 Position, Vector3 Rest);

    /// <summary>The path of a joint from the monster's root, as its animations name it ("Body/Hips/Spine").</summary>
    public static string PathOf(string joint)
    {
        // Collected from the joint up to the hips and reversed at the end: "Chest" gathers Chest,
        // Spine, Hips, Body and gives "Body/Hips/Spine/Chest". A name that is not in Joints skips
        // the loop and gives just "Body".
        var parts = new List<string>();
        for (var j = Find(joint); j is not null; j = j.Parent.Length == 0 ? null : Find(j.Parent))
        {
            parts.Add(j.Name);
        }

        parts.Add(BodyName);
        parts.Reverse();
        return string.Join('/', parts);
    }

    /// <summary>
    /// Compares names exactly, case included, and returns null for an unknown one. PathOf treats
    /// that null as the end of its walk, while MawpoleMotion's rest pose counts on "Hips" being
    /// found.
    /// </summary>
    public static Joint? Find(string name)
    {
        foreach (var j in Joints)
        {
            if (j.Name == name)
            {
                return j;
            }
        }

        return null;
    }

    /// <summary>Builds the body under <paramref name="root"/>, every part lit and pale; returns the joints by name.</summary>
    public static Dictionary<string, SceneObject> Build(SceneObject root)
    {
        var meshes = s_Meshes.Value;
        // One material serves the whole skin of this body, but each call makes its own, so
        // recolouring one monster leaves the others alone.
        var skin = new Material(Shader.Lit, "MawpoleSkin") { enableInstancing = false };
        var body = new SceneObject(BodyName, root);
        // The body object is entered under its own name as well, so callers can fetch it the same
        // way as a joint.
        var joints = new Dictionary<string, SceneObject>(StringComparer.Ordinal) { [BodyName] = body };
        foreach (var j in Joints)
        {
            // Needs the parent to be in the dictionary already, which the parent-first order of
            // Joints ensures. Listing Spine before Hips would throw a KeyNotFoundException here.
            var parent = j.Parent.Length == 0 ? body : joints[j.Parent];
            var o = new SceneObject(j.Name, parent);
            o.Transform.LocalPosition = j.Position;
            o.Transform.LocalRotation = MathX.Euler(j.Rest);
            // A joint without a mesh is allowed: it becomes an empty object that still carries and
            // turns its children. A misspelt key in BuildMeshes would therefore show up as a
            // missing part, not as an error.
            if (meshes.TryGetValue(j.Name, out var mesh))
            {
                var r = o.AddComponent<MeshRenderer>();
                r.mesh = mesh;
                r.sharedMaterial = skin;
            }

            joints[j.Name] = o;
        }

        // From here on the joint called "Head" must exist. The two objects hung under it are not
        // in Joints, so the clips of MawpoleMotion have no keys for them and they simply ride
        // along with the head.
        var head = joints["Head"];
        var eyes = new SceneObject(EyesName, head);
        eyes.Transform.LocalPosition = EyesOnHead;
        joints[EyesName] = eyes;

        // Two pinpricks deep in the sockets that catch the flashlight.
        var shine = new SceneObject(EyeShineName, head);
        // The object keeps its default place on the head, because BuildEyeShine already puts the
        // offset from the head into the mesh itself.
        var sr = shine.AddComponent<MeshRenderer>();
        sr.mesh = s_EyeShine.Value;
        sr.sharedMaterial = new Material(Shader.Unlit, "MawpoleEyeShine") { color = new Vector4(0.62f, 0.58f, 0.42f, 1f), enableInstancing = false };
        joints[EyeShineName] = shine;
        return joints;
    }

    /// <summary>Triangles of the whole body.</summary>
    public static int TriangleCount => s_Meshes.Value.Values.Sum(m => m.TriangleCount) + s_EyeShine.Value.TriangleCount;

    // ------------------------------------------------------------------ parts

    private static Dictionary<string, Mesh> BuildMeshes()
    {
        // Keys must equal the joint names exactly, since Build looks meshes up by them. Arms and
        // legs use the same shape left and right; hands and feet take a side of -1 or 1 because
        // thumbs and toes are not symmetrical.
        var m = new Dictionary<string, Mesh>(StringComparer.Ordinal)
        {
            ["Hips"] = Pelvis(),
            ["Spine"] = Waist(),
            ["Chest"] = Ribcage(),
            ["Neck"] = Neck(),
            ["Head"] = Skull(),
            ["Jaw"] = Jaw(),
            ["ArmL"] = UpperArm(),
            ["ArmR"] = UpperArm(),
            ["ForearmL"] = Forearm(),
            ["ForearmR"] = Forearm(),
            ["HandL"] = Hand(-1f),
            ["HandR"] = Hand(1f),
            ["ThighL"] = Thigh(),
            ["ThighR"] = Thigh(),
            ["ShinL"] = Shin(),
            ["ShinR"] = Shin(),
            ["FootL"] = Foot(-1f),
            ["FootR"] = Foot(1f),
        };
        return m;
    }

    /// <summary>Pale skin with blotches that stay put on the body (seeded by the place on the part).</summary>
    private static Vector4 Blotched(Vector3 p, int seed, float depth = 0.08f)
    {
        // Folds the three coordinates into the two the noise takes, so the pattern varies along
        // each axis. This coarse layer decides where the blotches are; the finer one below, with
        // another seed, only varies the brightness.
        var n = ProceduralNoise.Fractal((p.X * 9f) + (p.Z * 5f), (p.Y * 9f) - (p.Z * 3f), seed, 3);
        var v = ProceduralNoise.Fractal((p.X * 31f) - (p.Y * 7f), (p.Z * 29f) + (p.Y * 11f), seed + 7, 2);
        // Noise up to 0.42 leaves plain Skin. Above that it fades towards Crease and stops at 80%
        // once the noise reaches about 0.87, since (0.87 - 0.42) * 2.2 is about 1.
        var c = Vector4.Lerp(Skin, Crease, MathX.Clamp01((n - 0.42f) * 2.2f) * 0.8f);
        // Noise of 0.5 changes nothing. With the default depth of 0.08, a value of 0 brightens by
        // 8% and a value of 1 darkens by 8%.
        c *= 1f - (depth * 2f * (v - 0.5f));
        // The scaling above also touched W, so it is put back to 1.
        c.W = 1f;
        return c;
    }

    /// <summary>
    /// A soft spot of influence: 1 at c, about 0.37 at a distance of width and about 0.02 at twice
    /// that. Width must not be 0. The part methods use it both to tint and to push the surface in
    /// or out.
    /// </summary>
    private static float Gauss(Vector3 p, Vector3 c, float width) => MathF.Exp(-Vector3.DistanceSquared(p, c) / (width * width));

    private static Mesh Pelvis()
    {
        var f = new FleshMesh();
        var hipL = new Vector3(-0.15f, 0.02f, 0.06f);
        var hipR = new Vector3(0.15f, 0.02f, 0.06f);
        // The last function shapes the surface: up to 0.035 outwards at the two hip bones and up
        // to 0.02 inwards at the front of the belly between them.
        f.Blob(new Vector3(0f, 0.02f, -0.01f), new Vector3(0.19f, 0.12f, 0.115f),
            p => Vector4.Lerp(Blotched(p, 11), Crease, Gauss(p, new Vector3(0f, -0.06f, 0.08f), 0.08f) * 0.6f),
            10, 14, p => (0.035f * (Gauss(p, hipL, 0.05f) + Gauss(p, hipR, 0.05f))) - (0.02f * Gauss(p, new Vector3(0f, 0.06f, 0.1f), 0.07f)));
        return f.Build("MawpolePelvis");
    }

    /// <summary>
    /// The radius goes from 0.09 at the pelvis to 0.068 halfway and 0.11 under the ribs. The limb
    /// spans -0.02 to 0.54 while the chest joint sits at 0.52, so the rigid parts overlap and
    /// bending opens no gap between them.
    /// </summary>
    private static Mesh Waist()
    {
        var f = new FleshMesh();

        // Starved: the belly sinks in under the ribs.
        f.Limb(new Vector3(0f, -0.02f, 0f), new Vector3(0f, 0.54f, 0f), t => 0.09f - (0.032f * MathF.Sin(t * MathF.PI)) + (0.02f * t),
            t => Vector4.Lerp(Skin, Crease, 0.6f * MathF.Sin(t * MathF.PI)), 8, 12, 0.72f, 0.25f);
        for (var i = 0; i < 7; i++)
        {
            // Seven vertebrae from 0.03 up to 0.48, set behind the waist at negative Z; the
            // ribcage and the neck carry the row on.
            var y = 0.03f + (i * 0.075f);
            f.Blob(new Vector3(0f, y, -0.066f), new Vector3(0.022f, 0.024f, 0.02f), Crease, 5, 8);
        }

        return f.Build("MawpoleWaist");
    }

    private static Mesh Ribcage()
    {
        var f = new FleshMesh();
        // Ribs are measured from this centre, in the tint and in the shape alike. Both use
        // RibPhase on the same offset, so the dark creases fall in the grooves; change them
        // together. Ribs lie 1/11, about 0.09, apart and climb towards the sides.
        var centre = new Vector3(0f, 0.27f, 0.005f);
        f.Blob(centre, new Vector3(0.175f, 0.3f, 0.125f), p =>
            {
                var rel = p - centre;
                var ribs = RibPhase(rel);
                var c = Vector4.Lerp(Blotched(p, 23), Crease, (1f - ribs) * 0.7f);
                return Vector4.Lerp(c, Skin, Gauss(p, new Vector3(0f, 0.52f, 0f), 0.1f) * 0.3f);
            },
            16, 16, p =>
            {
                var rel = p - centre;

                // Ribs stand out on the front and sides of the lower two thirds; the sternum is a ridge.
                var front = MathX.Clamp01((rel.Z / 0.135f) + 0.7f);
                // Full strength up to 0.1 below the centre, half at 0.1 above it and none from 0.3
                // above it, which is the top of the blob.
                var lower = MathX.Clamp01(1f - ((rel.Y + 0.1f) / 0.4f));
                // Y and Z are zeroed so that only the distance from the middle line counts, giving
                // a vertical ridge instead of a round bump. It starts at the centre's depth and is
                // full 0.1 in front of it.
                var sternum = 0.012f * Gauss(new Vector3(rel.X, 0f, 0f), Vector3.Zero, 0.03f) * MathX.Clamp01(rel.Z / 0.1f);
                // The last term sinks the whole lower cage by up to 0.016. At full strength a rib
                // thus ends 0.02 - 0.016 = 0.004 proud, and the gaps lie 0.016 deep.
                return (0.02f * RibPhase(rel) * front * lower) + sternum - (0.016f * lower);
            });

        // Shoulder blades and the knobs of the shoulders.
        f.Blob(new Vector3(-0.1f, 0.4f, -0.115f), new Vector3(0.075f, 0.1f, 0.03f), Crease, 6, 10);
        f.Blob(new Vector3(0.1f, 0.4f, -0.115f), new Vector3(0.075f, 0.1f, 0.03f), Crease, 6, 10);
        // The shoulder knobs sit almost on the arm joints, at 0.24 to either side and 0.47 up, and
        // are thicker than the arm, so they cover its top end as it swings.
        f.Blob(new Vector3(-0.25f, 0.47f, 0f), new Vector3(0.065f, 0.06f, 0.06f), p => Blotched(p, 31), 6, 10);
        f.Blob(new Vector3(0.25f, 0.47f, 0f), new Vector3(0.065f, 0.06f, 0.06f), p => Blotched(p, 37), 6, 10);
        for (var i = 0; i < 6; i++)
        {
            f.Blob(new Vector3(0f, 0.05f + (i * 0.08f), -0.128f), new Vector3(0.02f, 0.022f, 0.02f), Crease, 5, 8);
        }

        return f.Build("MawpoleRibcage");
    }

    /// <summary>1 on a rib, 0 between two, by height on the ribcage.</summary>
    private static float RibPhase(Vector3 rel) => 0.5f + (0.5f * MathF.Cos((rel.Y - (MathF.Abs(rel.X) * 0.35f)) * MathF.Tau * 11f));

    /// <summary>
    /// Thins from 0.04 to 0.032 with a slight ripple. It runs from 0.02 below its joint to just
    /// past the head joint at 0.31, so both ends stay buried in their neighbours.
    /// </summary>
    private static Mesh Neck()
    {
        var f = new FleshMesh();
        f.Limb(new Vector3(0f, -0.02f, 0f), new Vector3(0f, 0.32f, 0f), t => 0.04f - (0.008f * t) + (0.004f * MathF.Sin(t * MathF.PI * 3f)),
            t => Vector4.Lerp(Skin, Crease, 0.45f * (1f - t)), 8, 10, 0.9f, 0.35f);

        // The knuckles of the spine behind.
        for (var i = 0; i < 5; i++)
        {
            f.Blob(new Vector3(0f, 0.02f + (i * 0.06f), -0.036f), new Vector3(0.016f, 0.018f, 0.014f), Crease, 4, 6);
        }
        return f.Build("MawpoleNeck");
    }

    private static Mesh Skull()
    {
        var f = new FleshMesh();
        // The sockets share the height and depth of EyesOnHead, 0.04 to either side. Moving one
        // without the other takes the eye shine out of its sockets.
        var sockL = new Vector3(-0.04f, 0.16f, 0.11f);
        var sockR = new Vector3(0.04f, 0.16f, 0.11f);

        // A tall cranium swept back, and a long gaunt face hanging off the front of it.
        f.Blob(new Vector3(0f, 0.21f, -0.035f), new Vector3(0.092f, 0.165f, 0.115f), p => Blotched(p, 41, 0.06f), 12, 16,
            p => 0.01f * Gauss(new Vector3(0f, p.Y, p.Z), new Vector3(0f, 0.3f, -0.05f), 0.06f));
        f.Blob(new Vector3(0f, 0.12f, 0.05f), new Vector3(0.082f, 0.13f, 0.075f), p =>
            {
                var ax = MathF.Abs(p.X);
                // The factor 1.6 with the clamp keeps the middle of a socket fully dark, out to
                // about 0.02 from its centre, before the edge fades.
                var dark = MathX.Clamp01(1.6f * (Gauss(p, sockL, 0.03f) + Gauss(p, sockR, 0.03f)));
                var hollow = Gauss(new Vector3(ax, p.Y, p.Z), new Vector3(0.065f, 0.075f, 0.085f), 0.035f);
                var c = Vector4.Lerp(Blotched(p, 43, 0.05f), Crease, hollow * 0.8f);
                return Vector4.Lerp(c, Socket, dark);
            },
            14, 16, p =>
            {
                var ax = MathF.Abs(p.X);
                // Mirroring X lets a single Gauss place the same feature on both halves of the
                // face. The sockets and the nose use p itself.
                var q = new Vector3(ax, p.Y, p.Z);
                var sockets = -0.045f * (Gauss(p, sockL, 0.028f) + Gauss(p, sockR, 0.028f));
                var brow = 0.016f * Gauss(q, new Vector3(0.04f, 0.195f, 0.115f), 0.03f);
                var cheeks = -0.022f * Gauss(q, new Vector3(0.066f, 0.075f, 0.08f), 0.03f);
                var bones = 0.014f * Gauss(q, new Vector3(0.072f, 0.115f, 0.085f), 0.022f);
                var nose = -0.02f * Gauss(p, new Vector3(0f, 0.11f, 0.125f), 0.018f);
                return sockets + brow + cheeks + bones + nose;
            });

        // The floors of the sockets and the hole of the nose, black.
        f.Blob(sockL + new Vector3(0f, 0f, -0.03f), new Vector3(0.024f, 0.02f, 0.012f), Socket, 5, 8);
        f.Blob(sockR + new Vector3(0f, 0f, -0.03f), new Vector3(0.024f, 0.02f, 0.012f), Socket, 5, 8);
        f.Blob(new Vector3(0f, 0.105f, 0.105f), new Vector3(0.014f, 0.02f, 0.012f), Socket, 4, 6);

        // A grin too wide for the face: the gums drawn back to the cheeks, a row of needles.
        f.Blob(new Vector3(0f, 0.045f, 0.07f), new Vector3(0.074f, 0.03f, 0.06f), Gums, 6, 12);
        // Length is negative, so this row hangs down. It is slightly wider than the row in Jaw,
        // 0.07 against 0.062 to either side, so the lower teeth sit inside it.
        Teeth(f, 0.055f, -0.042f, 0.07f, 0.065f, 13, 0.07f);
        return f.Build("MawpoleSkull");
    }

    /// <summary>A row of needle teeth along the front of a jaw, pointing down (length below 0) or up.</summary>
    private static void Teeth(FleshMesh f, float y, float length, float halfWidth, float depth, int count, float back)
    {
        for (var i = 0; i < count; i++)
        {
            // Spreads the teeth evenly from -1 at one corner to 1 at the other. Count must be at
            // least 2, as the division is by count - 1.
            var u = (i / (float)(count - 1) * 2f) - 1f;
            var x = u * halfWidth;
            // Bends the row into half an ellipse: corners at back, the middle tooth furthest
            // forward. In the skull's row that is 0.07 + 0.065 * 0.75, about 0.119. Max keeps a
            // rounding error in u from reaching the square root as a negative number.
            var z = back + (depth * MathF.Sqrt(MathF.Max(0f, 1f - (u * u))) * 0.75f);
            // Teeth shorten to 55% at the corners, and each odd one is cut by a further quarter
            // for a ragged edge. Of the skull's 13, the middle one (i = 6) keeps the full 0.042
            // and the outermost get about 0.023.
            var l = length * (1f - (0.45f * u * u)) * (i % 2 == 0 ? 1f : 0.75f);
            f.Spike(new Vector3(x, y, z), new Vector3(x * 0.96f, y + l, z + 0.004f), 0.0068f, Tooth, 4);
        }
    }

    private static Mesh Jaw()
    {
        var f = new FleshMesh();

        // A long narrow lower jaw, hinged far back so the mouth can open very wide.
        f.Blob(new Vector3(0f, -0.025f, 0.06f), new Vector3(0.066f, 0.024f, 0.075f), p => Vector4.Lerp(Blotched(p, 47), Crease, 0.35f), 8, 14,
            p => -0.008f * Gauss(new Vector3(0f, p.Y, p.Z), new Vector3(0f, -0.005f, 0.08f), 0.03f));
        f.Blob(new Vector3(0f, -0.008f, 0.06f), new Vector3(0.058f, 0.014f, 0.062f), Gums, 5, 12);
        Teeth(f, -0.006f, 0.038f, 0.062f, 0.062f, 13, 0.07f);
        return f.Build("MawpoleJaw");
    }

    /// <summary>
    /// The limb ends at 0.95 below the shoulder, exactly where the forearm joint sits, and the
    /// elbow blob there hides the seam when the arm bends. Changing the length means changing the
    /// joint table too. The tint knows only t, so it feeds the noise a made-up point.
    /// </summary>
    private static Mesh UpperArm()
    {
        var f = new FleshMesh();
        f.Limb(new Vector3(0f, 0.02f, 0f), new Vector3(0f, -0.95f, 0f), t => 0.042f - (0.012f * t) + (0.007f * MathF.Sin(t * MathF.PI)),
            t => Vector4.Lerp(Blotched(new Vector3(0f, t, 0.3f), 51), Crease, 0.3f * t), 10, 10, 0.9f, 0.3f);
        f.Blob(new Vector3(0f, -0.95f, -0.01f), new Vector3(0.044f, 0.05f, 0.044f), p => Blotched(p, 53), 6, 10);
        return f.Build("MawpoleUpperArm");
    }

    private static Mesh Forearm()
    {
        var f = new FleshMesh();
        f.Limb(new Vector3(0f, 0f, 0f), new Vector3(0f, -0.88f, 0f), t => 0.042f - (0.016f * t) + (0.006f * MathF.Sin(t * MathF.PI * 0.7f)),
            t => Vector4.Lerp(Crease, Grime, MathX.Clamp01((t - 0.6f) * 1.5f)) * new Vector4(1.25f, 1.25f, 1.25f, 1f), 10, 10, 0.85f, 0.35f);
        // A thin cord behind the arm that stands out from the flattened limb.
        f.Limb(new Vector3(0.012f, -0.06f, -0.03f), new Vector3(0.006f, -0.8f, -0.02f), 0.012f, 0.008f, Crease, 6, 6);
        return f.Build("MawpoleForearm");
    }

    /// <summary>A narrow palm and four root-like fingers, curled a little forward; <paramref name="side"/> is -1 for the left hand.</summary>
    private static Mesh Hand(float side)
    {
        var f = new FleshMesh();
        f.Blob(new Vector3(0f, -0.075f, 0f), new Vector3(0.048f, 0.085f, 0.022f), p => Vector4.Lerp(Crease, Grime, 0.3f), 6, 10);
        var lengths = new[] { 0.3f, 0.38f, 0.4f, 0.34f };
        for (var i = 0; i < 4; i++)
        {
            // For either hand, i = 0 is the finger nearest the body, next to the thumb. Side
            // mirrors the offsets but also scales them, so it has to be exactly -1 or 1.
            var x = side * (-0.033f + (i * 0.022f));
            var spread = side * (-0.02f + (i * 0.014f));
            var l = lengths[i];
            var p0 = new Vector3(x, -0.15f, 0f);
            // The knuckles lie 40%, 72% and 92% of the length below the palm, each further out and
            // further forward, which makes the fingers fan and curl. For the longest, 0.4, they
            // end 0.368 down, and the claw continues the last segment's direction.
            var p1 = new Vector3(x + (spread * 0.5f), -0.15f - (l * 0.4f), 0.018f);
            var p2 = new Vector3(x + (spread * 0.8f), -0.15f - (l * 0.72f), 0.05f);
            var p3 = new Vector3(x + spread, -0.15f - (l * 0.92f), 0.1f);
            f.Limb(p0, p1, 0.012f, 0.01f, Crease, 3, 6);
            f.Limb(p1, p2, 0.01f, 0.0085f, Vector4.Lerp(Crease, Grime, 0.4f), 3, 6);
            f.Limb(p2, p3, 0.0085f, 0.0065f, Grime, 3, 6);
            f.Blob(p1, new Vector3(0.013f), Crease, 4, 6);
            f.Blob(p2, new Vector3(0.011f), Crease, 4, 6);
            f.Spike(p3, p3 + (Vector3.Normalize(p3 - p2) * 0.05f) + new Vector3(0f, 0f, 0.01f), 0.006f, Claw, 4);
        }

        var t0 = new Vector3(side * -0.045f, -0.05f, 0.02f);
        var t1 = new Vector3(side * -0.07f, -0.16f, 0.06f);
        var t2 = new Vector3(side * -0.075f, -0.24f, 0.1f);
        f.Limb(t0, t1, 0.013f, 0.01f, Crease, 3, 6);
        f.Limb(t1, t2, 0.01f, 0.008f, Grime, 3, 6);
        f.Spike(t2, t2 + (Vector3.Normalize(t2 - t1) * 0.04f), 0.006f, Claw, 4);
        return f.Build(side < 0f ? "MawpoleHandL" : "MawpoleHandR");
    }

    /// <summary>
    /// Ends at the shin joint, 0.95 down, where the radius is about 0.054; the knee blob of 0.055
    /// is just thick enough to cover the joint.
    /// </summary>
    private static Mesh Thigh()
    {
        var f = new FleshMesh();
        f.Limb(new Vector3(0f, 0.03f, 0f), new Vector3(0f, -0.95f, 0f), t => 0.078f - (0.03f * t) + (0.01f * MathF.Sin(t * MathF.PI * 0.8f)),
            t => Vector4.Lerp(Blotched(new Vector3(0.2f, t, 0f), 59), Crease, 0.2f + (0.2f * t)), 10, 12, 0.9f, 0.3f);
        f.Blob(new Vector3(0f, -0.95f, 0.012f), new Vector3(0.055f, 0.06f, 0.055f), p => Blotched(p, 61), 6, 10);
        return f.Build("MawpoleThigh");
    }

    private static Mesh Shin()
    {
        var f = new FleshMesh();
        // Crease down to the middle, then dirtier, reaching 80% Grime at the ankle. The end at
        // -0.88 must match the foot joints in the table.
        f.Limb(new Vector3(0f, 0f, -0.005f), new Vector3(0f, -0.88f, 0f), t => 0.05f - (0.022f * t) + (0.008f * MathF.Sin(t * MathF.PI)),
            t => Vector4.Lerp(Crease, Grime, MathX.Clamp01((t - 0.5f) * 1.6f)) * new Vector4(1.3f, 1.3f, 1.3f, 1f), 10, 10, 0.85f, 0.3f);
        f.Limb(new Vector3(0f, -0.05f, 0.035f), new Vector3(0f, -0.8f, 0.022f), 0.014f, 0.01f, Skin, 6, 6);
        return f.Build("MawpoleShin");
    }

    /// <summary>A long, narrow foot with three clawed toes; <paramref name="side"/> is -1 for the left.</summary>
    private static Mesh Foot(float side)
    {
        // At rest the pitches down a leg add up to -8 + 14 - 6 = 0 and the rolls cancel as well,
        // so the sole is about level and the foot can be modelled flat.
        var f = new FleshMesh();
        f.Blob(new Vector3(0f, -0.02f, -0.02f), new Vector3(0.04f, 0.04f, 0.05f), Grime * new Vector4(1.4f, 1.4f, 1.4f, 1f), 6, 10);
        f.Limb(new Vector3(0f, -0.025f, -0.03f), new Vector3(side * 0.01f, -0.04f, 0.21f), t => 0.038f - (0.008f * t), _ => Grime * new Vector4(1.3f, 1.3f, 1.3f, 1f), 6, 10, 0.6f);
        for (var i = 0; i < 3; i++)
        {
            // The extra 0.01 follows the foot, whose tip bends outwards by the same amount. On the
            // right the toes start at -0.012, 0.010 and 0.032, and they fan out by half as much
            // again at their ends.
            var x = side * (-0.022f + (i * 0.022f)) + (side * 0.01f);
            var a = new Vector3(x, -0.04f, 0.2f);
            var b = new Vector3(x * 1.5f, -0.047f, 0.32f - (MathF.Abs(i - 1) * 0.03f));
            f.Limb(a, b, 0.013f, 0.009f, Grime, 3, 6);
            f.Spike(b, b + new Vector3(0f, -0.006f, 0.035f), 0.007f, Claw, 4);
        }

        return f.Build(side < 0f ? "MawpoleFootL" : "MawpoleFootR");
    }

    private static Mesh BuildEyeShine()
    {
        var f = new FleshMesh();
        // Built in the head's space. The front of each pinprick reaches Z 0.11 - 0.022 + 0.006 =
        // 0.094, just ahead of the black socket floor at 0.092; set any deeper, it would sink into
        // the floor and vanish.
        f.Blob(EyesOnHead + new Vector3(-0.04f, 0f, -0.022f), new Vector3(0.006f), Vector4.One, 4, 6);
        f.Blob(EyesOnHead + new Vector3(0.04f, 0f, -0.022f), new Vector3(0.006f), Vector4.One, 4, 6);
        return f.Build("MawpoleEyeShine");
    }
}
