using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;
using Raylib_cs;

namespace Mawpole.Rendering;

/// <summary>
/// The UI's font: DejaVu Sans from the system fonts, or the drawing layer's built-in font when it
/// cannot be found. It also measures text for the UI layout.
/// </summary>
internal sealed class FontText : ITextMeasurer, IDisposable
{
    private const int BaseSize = 48;

    private static readonly string[] s_Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
    ];

    private readonly bool m_Owned;

    public FontText()
    {
        var path = s_Candidates.FirstOrDefault(File.Exists);
        if (path is not null)
        {
            // Latin-1 plus the typographic quotes, dashes and ellipsis the game's texts use.
            var codepoints = Enumerable.Range(32, 224).Concat([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026]).ToArray();
            Font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (Font.Texture.Id != 0 && Font.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
                m_Owned = true;
                Name = Path.GetFileName(path);
                return;
            }
        }

        Engine.Core.Log.Warning("DejaVu Sans was not found among the system fonts; using the built-in font");
        Font = Raylib.GetFontDefault();
        Name = "built-in";
    }

    public Font Font { get; }

    public string Name { get; }

    public static float Spacing(float size) => size * 0.01f;

    public Vector2 Measure(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text))
        {
            return Vector2.Zero;
        }

        return Raylib.MeasureTextEx(Font, text, fontSize, Spacing(fontSize));
    }

    public void Dispose()
    {
        if (m_Owned)
        {
            Raylib.UnloadFont(Font);
        }
    }
}
