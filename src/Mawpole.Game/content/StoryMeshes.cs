using System.Numerics;
using Mawpole.Engine.Rendering;

namespace Mawpole.Game.content;

/// <summary>
/// The meshes of the killing at the camp: the camper's body, torn open where it lies, and the
/// blood around it, dark and spread out in a splash with a smear where the body was dragged.
/// </summary>
public static class StoryMeshes
{
    private static readonly Vector4 Jacket = new(0.2f, 0.26f, 0.2f, 1f);
    private static readonly Vector4 Jeans = new(0.13f, 0.15f, 0.24f, 1f);
    private static readonly Vector4 Skin = new(0.72f, 0.6f, 0.52f, 1f);
    private static readonly Vector4 Hair = new(0.1f, 0.07f, 0.05f, 1f);
    private static readonly Vector4 Boots = new(0.08f, 0.06f, 0.05f, 1f);
    private static readonly Vector4 Wound = new(0.17f, 0.01f, 0.01f, 1f);
    private static readonly Vector4 Gore = new(0.3f, 0.05f, 0.045f, 1f);
    private static readonly Vector4 OldBlood = new(0.075f, 0.004f, 0.004f, 1f);
    private static readonly Vector4 FreshBlood = new(0.19f, 0.012f, 0.01f, 1f);

    /// <summary>The body on its back along +Z (head at +Z), origin on the ground under the chest.</summary>
    public static Mesh DeadBody()
    {
        var b = new MeshBuilder();

        // Torso, the jacket torn open over the belly.
        b.Box(new Vector3(0f, 0.11f, 0.05f), new Vector3(0.4f, 0.2f, 0.6f), Jacket);
        b.Frustum(new Vector3(-0.2f, 0.13f, 0.3f), new Vector3(0.2f, 0.13f, 0.3f), 0.08f, 0.08f, 8, Jacket, Jacket);
        b.Box(new Vector3(0.03f, 0.215f, -0.02f), new Vector3(0.28f, 0.02f, 0.34f), Wound);
        b.Box(new Vector3(-0.06f, 0.23f, 0.02f), new Vector3(0.12f, 0.03f, 0.14f), Gore);
        b.Box(new Vector3(0.1f, 0.225f, -0.12f), new Vector3(0.1f, 0.025f, 0.1f), Gore);

        // Neck and head, turned to one side.
        b.Frustum(new Vector3(0f, 0.12f, 0.36f), new Vector3(0f, 0.13f, 0.45f), 0.055f, 0.05f, 6, Skin, Skin);
        b.Frustum(new Vector3(0.01f, 0.12f, 0.44f), new Vector3(0.04f, 0.13f, 0.64f), 0.1f, 0.08f, 10, Skin, Skin, capBottom: true);
        b.Frustum(new Vector3(-0.0f, 0.15f, 0.5f), new Vector3(0.05f, 0.14f, 0.69f), 0.095f, 0.07f, 10, Hair, Hair);
        b.Box(new Vector3(0.07f, 0.2f, 0.56f), new Vector3(0.05f, 0.02f, 0.08f), Wound);

        // One arm flung out above the head, the other across the ground at the side.
        b.Frustum(new Vector3(-0.25f, 0.13f, 0.28f), new Vector3(-0.5f, 0.09f, 0.5f), 0.06f, 0.05f, 6, Jacket, Jacket);
        b.Frustum(new Vector3(-0.5f, 0.09f, 0.5f), new Vector3(-0.62f, 0.06f, 0.78f), 0.05f, 0.04f, 6, Jacket, Skin);
        b.Box(new Vector3(-0.65f, 0.04f, 0.84f), new Vector3(0.08f, 0.03f, 0.1f), Skin);
        b.Frustum(new Vector3(0.25f, 0.13f, 0.27f), new Vector3(0.42f, 0.08f, 0.02f), 0.06f, 0.05f, 6, Jacket, Jacket);
        b.Frustum(new Vector3(0.42f, 0.08f, 0.02f), new Vector3(0.5f, 0.05f, -0.26f), 0.05f, 0.04f, 6, Wound, Skin);
        b.Box(new Vector3(0.51f, 0.03f, -0.32f), new Vector3(0.08f, 0.03f, 0.1f), Skin);

        // Legs, one bent at the knee.
        b.Frustum(new Vector3(-0.11f, 0.1f, -0.24f), new Vector3(-0.17f, 0.11f, -0.7f), 0.085f, 0.07f, 6, Jeans, Jeans);
        b.Frustum(new Vector3(-0.17f, 0.11f, -0.7f), new Vector3(-0.2f, 0.08f, -1.12f), 0.065f, 0.055f, 6, Jeans, Jeans);
        b.Box(new Vector3(-0.2f, 0.08f, -1.19f), new Vector3(0.11f, 0.16f, 0.14f), Boots);
        b.Frustum(new Vector3(0.11f, 0.1f, -0.24f), new Vector3(0.3f, 0.34f, -0.56f), 0.085f, 0.07f, 6, Jeans, Jeans);
        b.Frustum(new Vector3(0.3f, 0.34f, -0.56f), new Vector3(0.32f, 0.07f, -0.9f), 0.065f, 0.055f, 6, Jeans, Wound);
        b.Box(new Vector3(0.33f, 0.06f, -0.98f), new Vector3(0.11f, 0.12f, 0.2f), Boots);
        return b.Build("DeadBody");
    }

    /// <summary>
    /// The blood about the body: a splash of ragged rays around the chest, scattered drops, and a
    /// smear running off towards <paramref name="dragTowards"/> (a flat direction, body's frame).
    /// Each point sits <paramref name="lift"/> above the ground that <paramref name="groundAt"/>
    /// gives for it (in the body's frame), so it lies on a slope.
    /// </summary>
    public static Mesh BloodSplat(int seed, Vector2 dragTowards, Func<float, float, float> groundAt, float lift = 0.015f)
    {
        var rnd = new Random(seed);
        var b = new MeshBuilder();
        Vector3 On(float x, float z, float extra = 0f) => new(x, groundAt(x, z) + lift + extra, z);

        // The splash: an uneven pool, its edge wandering in and out, darker where it has soaked in.
        const int Rays = 56;
        var centre = On(0.05f, 0.05f, 0.004f);
        var phase = new float[4];
        for (var h = 0; h < phase.Length; h++)
        {
            phase[h] = (float)rnd.NextDouble() * MathF.Tau;
        }

        var radii = new float[Rays];
        for (var i = 0; i < Rays; i++)
        {
            var a = i / (float)Rays * MathF.Tau;
            var wobble = (0.22f * MathF.Sin((2f * a) + phase[0])) + (0.14f * MathF.Sin((3f * a) + phase[1]))
                + (0.08f * MathF.Sin((7f * a) + phase[2])) + (0.05f * ((float)rnd.NextDouble() - 0.5f));
            radii[i] = 0.95f * (1f + wobble);
        }

        for (var i = 0; i < Rays; i++)
        {
            var a0 = i / (float)Rays * MathF.Tau;
            var a1 = (i + 1) / (float)Rays * MathF.Tau;
            var r0 = radii[i];
            var r1 = radii[(i + 1) % Rays];
            var p0 = On(0.05f + (MathF.Cos(a0) * r0), 0.05f + (MathF.Sin(a0) * r0));
            var p1 = On(0.05f + (MathF.Cos(a1) * r1), 0.05f + (MathF.Sin(a1) * r1));
            var ic = b.Vertex(centre, Vector3.UnitY, FreshBlood, new Vector2(0.5f, 0.5f));
            var i1 = b.Vertex(p1, Vector3.UnitY, OldBlood, Vector2.Zero);
            var i0 = b.Vertex(p0, Vector3.UnitY, OldBlood, Vector2.Zero);
            b.Triangle(ic, i0, i1);
        }

        // Drops flung further out.
        for (var k = 0; k < 26; k++)
        {
            var a = (float)rnd.NextDouble() * MathF.Tau;
            var r = 1.3f + ((float)rnd.NextDouble() * 1.6f);
            Drop(b, On(0.05f + (MathF.Cos(a) * r), 0.05f + (MathF.Sin(a) * r), 0.002f), 0.04f + ((float)rnd.NextDouble() * 0.08f), rnd);
        }

        // The smear where something dragged it: a long strip that thins out.
        var dir = dragTowards.LengthSquared() > 1e-6f ? Vector2.Normalize(dragTowards) : Vector2.UnitX;
        var across = new Vector2(dir.Y, -dir.X);
        const int Pieces = 12;
        for (var s = 0; s < Pieces; s++)
        {
            var t0 = s / (float)Pieces;
            var t1 = (s + 1) / (float)Pieces;
            var w0 = 0.32f * (1f - (t0 * 0.8f));
            var w1 = 0.32f * (1f - (t1 * 0.8f));
            var c0 = dir * (0.8f + (t0 * 4.5f)) + (across * MathF.Sin(t0 * 5f) * 0.15f);
            var c1 = dir * (0.8f + (t1 * 4.5f)) + (across * MathF.Sin(t1 * 5f) * 0.15f);
            var col = Vector4.Lerp(FreshBlood, OldBlood, t0);
            b.FlatQuad(On(c0.X - (across.X * w0), c0.Y - (across.Y * w0), 0.001f), On(c0.X + (across.X * w0), c0.Y + (across.Y * w0), 0.001f),
                On(c1.X + (across.X * w1), c1.Y + (across.Y * w1), 0.001f), On(c1.X - (across.X * w1), c1.Y - (across.Y * w1), 0.001f), col);
        }

        return b.Build("BloodSplat");
    }

    private static void Drop(MeshBuilder b, Vector3 at, float size, Random rnd)
    {
        const int Sides = 6;
        var ic = b.Vertex(at, Vector3.UnitY, FreshBlood, new Vector2(0.5f, 0.5f));
        var first = -1;
        var prev = -1;
        for (var i = 0; i <= Sides; i++)
        {
            var a = i % Sides / (float)Sides * MathF.Tau;
            var r = size * (0.7f + ((float)rnd.NextDouble() * 0.5f));
            var v = i == Sides ? first : b.Vertex(at + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r), Vector3.UnitY, OldBlood, Vector2.Zero);
            if (i == 0)
            {
                first = v;
            }
            else
            {
                b.Triangle(ic, prev, v);
            }

            prev = v;
        }
    }
}
