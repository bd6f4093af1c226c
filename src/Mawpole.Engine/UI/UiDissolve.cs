using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.UI;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.UI;

/// <summary>
/// Eats a UI element (and everything under it) away in blotches, with a glowing rim at the edge of
/// what is left. <see cref="dissolveAmount"/> 0 shows it whole, 1 leaves nothing. Images are drawn
/// as a grid of cells that vanish in the order of a fixed noise; text fades with the amount.
/// A fill amount is not applied while dissolving.
/// </summary>
public sealed class UiDissolve : Component
{
    private const int MaxCells = 4096;

    public float dissolveAmount;

    /// <summary>Width of the glowing rim, as a fraction of the noise range.</summary>
    public float edgeWidth = 0.08f;

    public Vector4 edgeColor = new(1f, 0.38f, 0.12f, 1f);

    /// <summary>Cell size in canvas units.</summary>
    public float cellSize = 18f;

    public int seed = 7;

    /// <summary>How much of the element is left, 0..1.</summary>
    public float Coverage => 1f - Amount;

    private float Amount => Math.Clamp(float.IsFinite(dissolveAmount) ? dissolveAmount : 1f, 0f, 1f);

    /// <summary>The noise value (0..1) of a cell; cells below the dissolve front are gone.</summary>
    public float NoiseAt(int cellX, int cellY)
    {
        var coarse = ValueNoise(cellX / 7f, cellY / 7f, seed);
        var fine = ValueNoise(cellX / 2.5f, cellY / 2.5f, seed + 101);
        return Spread(Math.Clamp((coarse * 0.7f) + (fine * 0.3f), 0f, 1f));
    }

    // Measured spread of the raw noise (value at each share of cells): mapping through it makes the
    // values even, so an amount of 0.2 eats about a fifth of the element.
    private static readonly float[] s_RawAt = [0f, 0.162f, 0.239f, 0.286f, 0.354f, 0.407f, 0.453f, 0.499f, 0.542f, 0.590f, 0.644f, 0.717f, 0.773f, 0.857f, 1f];
    private static readonly float[] s_ShareAt = [0f, 0.01f, 0.05f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 0.95f, 0.99f, 1f];

    private static float Spread(float raw)
    {
        for (var i = 1; i < s_RawAt.Length; i++)
        {
            if (raw <= s_RawAt[i])
            {
                var t = (raw - s_RawAt[i - 1]) / (s_RawAt[i] - s_RawAt[i - 1]);
                return MathX.LerpUnclamped(s_ShareAt[i - 1], s_ShareAt[i], t);
            }
        }

        return 1f;
    }

    internal void EmitImage(UiDrawContext context, Image image, UiRect screen, Vector4 color)
    {
        var amount = Amount;
        if (amount <= 0f)
        {
            EmitCell(context, image, screen, screen, color);
            return;
        }

        if (amount >= 1f)
        {
            return;
        }

        var area = context.DissolveArea;
        var cell = Math.Max(2f, cellSize * context.Scale);
        var cols = (int)MathF.Ceiling(screen.Width / cell);
        var rows = (int)MathF.Ceiling(screen.Height / cell);
        while ((long)cols * rows > MaxCells)
        {
            cell *= 1.5f;
            cols = (int)MathF.Ceiling(screen.Width / cell);
            rows = (int)MathF.Ceiling(screen.Height / cell);
        }

        var w = Math.Max(0.001f, edgeWidth);
        var front = amount * (1f + w);
        var originX = (int)MathF.Floor((screen.X - area.X) / cell);
        var originY = (int)MathF.Floor((screen.Y - area.Y) / cell);
        for (var j = 0; j < rows; j++)
        {
            for (var i = 0; i < cols; i++)
            {
                var n = NoiseAt(originX + i, originY + j);
                if (n < front - w)
                {
                    continue;
                }

                var x = screen.X + (i * cell);
                var y = screen.Y + (j * cell);
                var r = new UiRect(x, y, Math.Min(cell, screen.XMax - x), Math.Min(cell, screen.YMax - y));
                var c = color;
                if (n < front)
                {
                    var t = (n - (front - w)) / w;
                    var rim = Vector4.Lerp(edgeColor, color, t);
                    c = new Vector4(rim.X, rim.Y, rim.Z, color.W);
                }

                EmitCell(context, image, screen, r, c);
            }
        }
    }

    private static void EmitCell(UiDrawContext context, Image image, UiRect whole, UiRect cell, Vector4 color)
    {
        var uv = image.uvRect;
        var sub = new UiRect(
            uv.X + ((cell.X - whole.X) / whole.Width * uv.Width),
            uv.Y + ((cell.Y - whole.Y) / whole.Height * uv.Height),
            cell.Width / whole.Width * uv.Width,
            cell.Height / whole.Height * uv.Height);
        if (image.renderTexture is not null)
        {
            context.List.Add(UiDrawCommand.RenderImage(cell, image.renderTexture, color) with { Uv = sub });
        }
        else if (image.texture is not null)
        {
            context.List.Add(UiDrawCommand.Image(cell, image.texture, color) with { Uv = sub });
        }
        else
        {
            context.List.AddRect(cell, color);
        }
    }

    private static float ValueNoise(float x, float y, int salt)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        fx = fx * fx * (3f - (2f * fx));
        fy = fy * fy * (3f - (2f * fy));
        var a = Hash(x0, y0, salt);
        var b = Hash(x0 + 1, y0, salt);
        var c = Hash(x0, y0 + 1, salt);
        var d = Hash(x0 + 1, y0 + 1, salt);
        return MathX.LerpUnclamped(MathX.LerpUnclamped(a, b, fx), MathX.LerpUnclamped(c, d, fx), fy);
    }

    private static float Hash(int x, int y, int salt)
    {
        unchecked
        {
            var h = (uint)((x * 374761393) + (y * 668265263) + (salt * 982451653));
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }
}
