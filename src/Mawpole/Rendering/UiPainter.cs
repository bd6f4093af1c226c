/*
 * Paint walks the draw list once and draws in list order, so later commands cover earlier ones. It
 * carries two pieces of running state, the scissor rectangle and the bound program, changes them
 * only when a command differs, and closes both at the end. Rectangles and pictures go to
 * DrawImage, which trims straight fills itself and passes radial ones to DrawRadial. Text goes to
 * DrawText, which has Layout split it into m_Lines and then places each line. The constructor
 * loads the two programs, so it needs a live graphics context, and Dispose unloads them.
 */
using System.Numerics;
using Mawpole.Engine.Rendering;
using Raylib_cs;
using Shader = Raylib_cs.Shader;

namespace Mawpole.Rendering;

/// <summary>
/// Paints the frame's 2D commands over the 3D view, in order: rectangles, images with fills, text,
/// camera pictures. Its own two programs take the colour from the corners alone (the built-in one
/// reads a colour uniform in every pixel, which the software rasteriser fetches lane by lane), and
/// plain rectangles skip the texture altogether.
/// </summary>
internal sealed class UiPainter : IDisposable
{
    private const int RlTriangles = 0x0004;

    private const string TexturedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    private const string PlainFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly GpuResources m_Resources;
    private readonly FontText m_Font;
    /// <summary>
    /// Scratch list refilled by Layout for each text command and read straight afterwards by
    /// DrawText.
    /// </summary>
    private readonly List<string> m_Lines = [];
    private readonly Shader m_Textured;
    private readonly Shader m_Plain;
    /// <summary>
    /// Id of the program Use bound last during this Paint; 0 means none.
    /// </summary>
    private uint m_InUse;

    public UiPainter(GpuResources resources, FontText font)
    {
        m_Resources = resources;
        m_Font = font;
        // Both programs use raylib's standard attribute and uniform names, which it binds by
        // itself, so no locations are looked up here.
        m_Textured = Raylib.LoadShaderFromMemory(ShaderSources.ScreenVertex, TexturedFragment);
        m_Plain = Raylib.LoadShaderFromMemory(ShaderSources.ScreenVertex, PlainFragment);
    }

    /// <summary>The program for what comes next: textured, or plain for a rectangle of one colour.</summary>
    private void Use(bool textured)
    {
        var shader = textured ? m_Textured : m_Plain;
        // Changing program flushes raylib's batch, so runs of commands of the same sort stay
        // together.
        if (shader.Id != m_InUse)
        {
            Raylib.BeginShaderMode(shader);
            m_InUse = shader.Id;
        }
    }

    public void Paint(UiDrawList list, int screenWidth, int screenHeight)
    {
        UiRect? clip = null;
        foreach (var cmd in list.Commands)
        {
            // All three alphas must be zero to skip: text with a see-through face can still show
            // its outline or shadow.
            if (cmd.Color.W <= 0f && cmd.ShadowColor.W <= 0f && cmd.OutlineColor.W <= 0f)
            {
                continue;
            }

            if (cmd.Clip != clip)
            {
                if (clip is not null)
                {
                    Raylib.EndScissorMode();
                }

                clip = cmd.Clip;
                if (clip is { } c)
                {
                    // The clip is cut to the window and truncated to whole pixels. A negative size
                    // becomes 0, so an empty clip hides its commands rather than lifting the
                    // limit.
                    var r = c.Intersect(new UiRect(0, 0, screenWidth, screenHeight));
                    Raylib.BeginScissorMode((int)r.X, (int)r.Y, Math.Max(0, (int)r.Width), Math.Max(0, (int)r.Height));
                }
            }

            switch (cmd.Kind)
            {
                case UiDrawKind.FilledRect:
                    Use(textured: false);
                    DrawImage(cmd, null, flipY: false);
                    break;
                case UiDrawKind.Image:
                    // An image without a texture is painted as a plain rectangle in its colour.
                    Use(textured: cmd.Texture is not null);
                    DrawImage(cmd, cmd.Texture is { } t ? m_Resources.Get(t) : null, flipY: false);
                    break;
                case UiDrawKind.RenderTextureImage:
                    // A camera picture that has not been drawn is left out. Render textures hold
                    // their bottom row first, hence the flip asked for below.
                    if (cmd.RenderTexture is { } rtex && m_Resources.TryGetDrawn(rtex, out var rt))
                    {
                        Use(textured: true);
                        DrawImage(cmd, rt.Texture, flipY: true);
                    }

                    break;
                case UiDrawKind.Text:
                    Use(textured: true);
                    DrawText(cmd);
                    break;
            }
        }

        if (clip is not null)
        {
            Raylib.EndScissorMode();
        }

        // Clearing m_InUse matters for the next Paint: with the old id kept, Use would take the
        // program as still bound and not bind it.
        if (m_InUse != 0)
        {
            Raylib.EndShaderMode();
            m_InUse = 0;
        }
    }

    public void Dispose()
    {
        foreach (var s in (ReadOnlySpan<Shader>)[m_Textured, m_Plain])
        {
            // When a program fails to build, raylib hands back its default one, which is shared
            // and must not be unloaded here.
            if (s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault())
            {
                Raylib.UnloadShader(s);
            }
        }
    }

    /// <summary>
    /// Raylib's built-in white pixel, for drawing calls that need a texture when the command has
    /// none; the tint alone gives the colour.
    /// </summary>
    private static Texture2D White => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    private static void DrawImage(in UiDrawCommand cmd, Texture2D? texture, bool flipY)
    {
        var tex = texture ?? White;
        var color = GpuResources.ToColor(cmd.Color);
        var rect = cmd.Rect;
        // Texture coordinates of zero width and height count as unset and mean the whole image.
        var uv = cmd.Uv.Width == 0f && cmd.Uv.Height == 0f ? UiDrawCommand.FullUv : cmd.Uv;
        var amount = Math.Clamp(cmd.FillAmount, 0f, 1f);
        if (cmd.FillMethod == UiFillMethod.Radial360)
        {
            DrawRadial(cmd, tex, color, uv, amount, flipY);
            return;
        }

        // Straight fills cut the rectangle and its texture coordinates alike.
        if (cmd.FillMethod == UiFillMethod.Horizontal)
        {
            // With a width of 200 and an amount of 0.25, w is 50; origin 1 keeps the right edge
            // and moves X by 150, any other keeps the left. The texture is cut at the same end, so
            // the image is revealed, not squeezed.
            var w = rect.Width * amount;
            var uw = uv.Width * amount;
            rect = cmd.FillOrigin == 1 ? rect with { X = rect.XMax - w, Width = w } : rect with { Width = w };
            uv = cmd.FillOrigin == 1 ? uv with { X = uv.XMax - uw, Width = uw } : uv with { Width = uw };
        }
        else if (cmd.FillMethod == UiFillMethod.Vertical)
        {
            var h = rect.Height * amount;
            var uh = uv.Height * amount;
            // Origin 0 is the bottom edge of the image (screen Y grows downwards).
            rect = cmd.FillOrigin == 1 ? rect with { Height = h } : rect with { Y = rect.YMax - h, Height = h };
            uv = cmd.FillOrigin == 1 ? uv with { Height = uh } : uv with { Y = uv.YMax - uh, Height = uh };
        }

        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        var src = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
        if (flipY)
        {
            src = new Rectangle(src.X, tex.Height - src.Y, src.Width, -src.Height);
        }

        // The pivot comes from the full rectangle, not the trimmed one, so a rotated image turns
        // about the same point however full it is.
        var pivot = new Vector2(cmd.Pivot.X * cmd.Rect.Width, cmd.Pivot.Y * cmd.Rect.Height);
        // DrawTexturePro puts this origin on the destination point and rotates about it. For a
        // rectangle at X 100, 200 wide, with a centred pivot and a quarter fill from the right,
        // origin.X is 100 - 150 = -50 and dest.X is 200, so the left edge lands at 250.
        var origin = pivot - (rect.Position - cmd.Rect.Position);
        var dest = new Rectangle(cmd.Rect.X + pivot.X, cmd.Rect.Y + pivot.Y, rect.Width, rect.Height);
        Raylib.DrawTexturePro(tex, src, dest, origin, cmd.Rotation, color);
    }

    /// <summary>A pie of the image swept from the origin side around the centre.</summary>
    private static void DrawRadial(in UiDrawCommand cmd, Texture2D tex, Color color, UiRect uv, float amount, bool flipY)
    {
        if (amount <= 0f)
        {
            return;
        }

        var rect = cmd.Rect;
        var start = cmd.FillOrigin switch
        {
            1 => 0f,            // right
            2 => -MathF.PI / 2, // top
            3 => MathF.PI,      // left
            _ => MathF.PI / 2,  // bottom
        };
        // Screen Y grows downwards, so rising angles run clockwise; a clockwise quarter fill
        // sweeps +π/2.
        var sweep = amount * MathF.Tau * (cmd.FillClockwise ? 1f : -1f);
        // A full circle takes 48 slices and a quarter 12; slivers still get 3.
        var steps = Math.Max(3, (int)MathF.Ceiling(48 * amount));
        var center = rect.Center;
        var pivot = rect.Position + (cmd.Pivot * rect.Size);
        var rot = cmd.Rotation * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(rot);

        // Turns a point about the pivot as DrawTexturePro would, so radial fills line up with
        // straight ones. Uv gets the unrotated point, as the texture turns along with the image.
        Vector2 Screen(Vector2 p)
        {
            var d = p - pivot;
            return pivot + new Vector2((d.X * cos) - (d.Y * sin), (d.X * sin) + (d.Y * cos));
        }

        Vector2 Uv(Vector2 p)
        {
            var u = uv.X + ((p.X - rect.X) / rect.Width * uv.Width);
            var v = uv.Y + ((p.Y - rect.Y) / rect.Height * uv.Height);
            return new Vector2(u, flipY ? 1f - v : v);
        }

        // Points on the rectangle's edge along each angle, so the pie fills the whole image.
        Vector2 Edge(float a)
        {
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Distance along the ray to the left or right side; sy is the same for top or bottom,
            // and the nearer one is the edge. For a 200 by 100 image at angle 0, sx is 100 and sy
            // is MaxValue, which also avoids dividing by zero.
            var sx = MathF.Abs(dir.X) > 1e-6f ? rect.Width * 0.5f / MathF.Abs(dir.X) : float.MaxValue;
            var sy = MathF.Abs(dir.Y) > 1e-6f ? rect.Height * 0.5f / MathF.Abs(dir.Y) : float.MaxValue;
            return center + (dir * MathF.Min(sx, sy));
        }

        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(RlTriangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < steps; i++)
        {
            var a0 = start + (sweep * i / steps);
            var a1 = start + (sweep * (i + 1) / steps);
            var p0 = Edge(a0);
            var p1 = Edge(a1);
            // A counter-clockwise sweep meets its points in the opposite order; swapping them
            // keeps the same winding, or back-face culling would drop the slices.
            if (!cmd.FillClockwise)
            {
                (p0, p1) = (p1, p0);
            }

            Emit(Screen(center), Uv(center));
            Emit(Screen(p1), Uv(p1));
            Emit(Screen(p0), Uv(p0));
        }

        Rlgl.End();
        Rlgl.SetTexture(0);

        static void Emit(Vector2 p, Vector2 t)
        {
            Rlgl.TexCoord2f(t.X, t.Y);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    private void DrawText(in UiDrawCommand cmd)
    {
        if (string.IsNullOrEmpty(cmd.Text) || cmd.FontSize <= 0f)
        {
            return;
        }

        var size = cmd.FontSize;
        var spacing = FontText.Spacing(size);
        var lineHeight = size * 1.15f;
        // An infinite width tells Layout not to wrap.
        Layout(cmd.Text, size, cmd.Wrap ? cmd.Rect.Width : float.PositiveInfinity);
        var total = m_Lines.Count * lineHeight;
        var rect = cmd.Rect;
        // The alignment value is read as a three by three grid, row by row: 5 gives column 2 and
        // row 1, so right and middle.
        var (hAlign, vAlign) = ((int)cmd.Alignment % 3, (int)cmd.Alignment / 3);
        var y = vAlign switch
        {
            0 => rect.Y,
            1 => rect.Y + ((rect.Height - total) * 0.5f),
            _ => rect.YMax - total,
        };
        var color = GpuResources.ToColor(cmd.Color);
        foreach (var line in m_Lines)
        {
            var w = m_Font.Measure(line, size).X;
            var x = hAlign switch
            {
                0 => rect.X,
                1 => rect.X + ((rect.Width - w) * 0.5f),
                _ => rect.XMax - w,
            };
            // Whole pixels keep the glyphs sharp. Only the drawn position is rounded, while y
            // keeps its fraction, so rounding errors do not add up over many lines.
            var pos = new Vector2(MathF.Round(x), MathF.Round(y));
            // Shadow, outline and face are drawn in that order, each covering the one before.
            if (cmd.ShadowColor.W > 0f && cmd.ShadowOffset != Vector2.Zero)
            {
                Raylib.DrawTextEx(m_Font.Font, line, pos + cmd.ShadowOffset, size, spacing, GpuResources.ToColor(cmd.ShadowColor));
            }

            if (cmd.OutlineThickness > 0f && cmd.OutlineColor.W > 0f)
            {
                var o = cmd.OutlineThickness;
                var oc = GpuResources.ToColor(cmd.OutlineColor);
                for (var k = 0; k < UiDrawCommand.OutlineCopies; k++)
                {
                    // The outline is the line drawn again at even angles on a circle whose radius
                    // is the thickness, so each copy costs a whole text draw.
                    var a = k * 2f * MathF.PI / UiDrawCommand.OutlineCopies;
                    Raylib.DrawTextEx(m_Font.Font, line, pos + new Vector2(MathF.Cos(a) * o, MathF.Sin(a) * o), size, spacing, oc);
                }
            }

            Raylib.DrawTextEx(m_Font.Font, line, pos, size, spacing, color);
            y += lineHeight;
        }
    }

    /// <summary>Splits text at line breaks and, when wrapping, at the last space that fits the width.</summary>
    private void Layout(string text, float size, float width)
    {
        m_Lines.Clear();
        foreach (var para in text.Split('\n'))
        {
            // A paragraph that fits is kept as it stands, and an empty one still yields a line, so
            // blank lines hold their height.
            if (!float.IsFinite(width) || m_Font.Measure(para, size).X <= width)
            {
                m_Lines.Add(para);
                continue;
            }

            var line = string.Empty;
            foreach (var word in para.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                // The length check lets a word wider than the limit stand on a line of its own and
                // overhang, without an empty line before it.
                if (line.Length > 0 && m_Font.Measure(candidate, size).X > width)
                {
                    m_Lines.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }

            // The loop adds a line only when the next word overflows, so the last one is still
            // pending here.
            m_Lines.Add(line);
        }
    }
}
