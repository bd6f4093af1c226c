using System.Numerics;
using Mawpole.Engine.Rendering;

namespace Mawpole.Game.ui;

/// <summary>
/// The small pictures of what the player carries, painted once in code as white shapes in the
/// alpha for tinting: the key, the axe and the pair of oars.
/// </summary>
public static class ItemArt
{
    public const int Size = 64;

    private static readonly Lazy<Texture> s_Key = new(() => Paint("ItemKey", Key));
    private static readonly Lazy<Texture> s_Axe = new(() => Paint("ItemAxe", Axe));
    private static readonly Lazy<Texture> s_Oars = new(() => Paint("ItemOars", Oars));

    public static Texture KeyIcon => s_Key.Value;

    public static Texture AxeIcon => s_Axe.Value;

    public static Texture OarsIcon => s_Oars.Value;

    // Shapes in a unit square, y down: coverage 0..1 at a point, with a pixel's width of soft edge.
    private static float Key(Vector2 p, float px)
    {
        var bow = Ring(p, new Vector2(0.27f, 0.5f), 0.15f, 0.06f, px);
        var shaft = Bar(p, new Vector2(0.42f, 0.5f), new Vector2(0.88f, 0.5f), 0.05f, px);
        var tooth1 = Bar(p, new Vector2(0.8f, 0.5f), new Vector2(0.8f, 0.66f), 0.045f, px);
        var tooth2 = Bar(p, new Vector2(0.68f, 0.5f), new Vector2(0.68f, 0.62f), 0.045f, px);
        return Max(bow, shaft, tooth1, tooth2);
    }

    private static float Axe(Vector2 p, float px)
    {
        var handle = Bar(p, new Vector2(0.28f, 0.88f), new Vector2(0.66f, 0.16f), 0.045f, px);

        // The head: a blade swelling from the top of the handle to a curved edge on the right.
        var head = Bar(p, new Vector2(0.58f, 0.3f), new Vector2(0.8f, 0.42f), 0.1f, px);
        var edge = Disc(p, new Vector2(0.8f, 0.4f), 0.14f, px) * Inside(p.X - 0.62f, px);
        return Max(handle, head, edge);
    }

    private static float Oars(Vector2 p, float px)
    {
        var a = Oar(p, new Vector2(0.14f, 0.86f), new Vector2(0.8f, 0.2f), px);
        var b = Oar(p, new Vector2(0.86f, 0.86f), new Vector2(0.2f, 0.2f), px);
        return MathF.Max(a, b);
    }

    /// <summary>A shaft from the grip to the blade's end, the blade a long oval on the last third.</summary>
    private static float Oar(Vector2 p, Vector2 grip, Vector2 end, float px)
    {
        var shaft = Bar(p, grip, Vector2.Lerp(grip, end, 0.7f), 0.035f, px);
        var along = Vector2.Normalize(end - grip);
        var mid = Vector2.Lerp(grip, end, 0.82f);
        var d = p - mid;
        var u = Vector2.Dot(d, along) / 0.2f;
        var v = Vector2.Dot(d, new Vector2(-along.Y, along.X)) / 0.08f;
        var blade = Inside(1f - MathF.Sqrt((u * u) + (v * v)), px * 8f);
        return MathF.Max(shaft, blade);
    }

    private static float Max(params float[] v) => v.Max();

    private static float Inside(float signed, float px) => Math.Clamp((signed / px) + 0.5f, 0f, 1f);

    private static float Disc(Vector2 p, Vector2 c, float r, float px) => Inside(r - Vector2.Distance(p, c), px);

    private static float Ring(Vector2 p, Vector2 c, float r, float half, float px) => Inside(half - MathF.Abs(Vector2.Distance(p, c) - r), px);

    /// <summary>A rounded bar of half-width <paramref name="half"/> from <paramref name="a"/> to <paramref name="b"/>.</summary>
    private static float Bar(Vector2 p, Vector2 a, Vector2 b, float half, float px)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Inside(half - Vector2.Distance(p, a + (ab * t)), px);
    }

    private static Texture Paint(string name, Func<Vector2, float, float> shape)
    {
        var tex = new Texture(Size, Size, name) { Repeat = false };
        var px = 1f / Size;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var p = new Vector2((x + 0.5f) / Size, (y + 0.5f) / Size);
                tex.SetPixel(x, y, new Vector4(1f, 1f, 1f, shape(p, px)));
            }
        }

        tex.Apply();
        return tex;
    }
}
