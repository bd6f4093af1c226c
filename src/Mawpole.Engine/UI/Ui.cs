using System.Globalization;
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;

namespace Mawpole.Engine.UI;

/// <summary>
/// Shorthands for building UI in scene builders: each makes a scene object under a parent (in the
/// scene being built, else the running one) with a rectangle and the component asked for.
/// </summary>
public static class Ui
{
    /// <summary>A full-screen canvas.</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Stretch();
        var c = o.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An empty element (a panel or group) filling its parent.</summary>
    public static RectTransform CreatePanel(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent<RectTransform>().Stretch();
    }

    /// <summary>An empty element, 100 units square, at its parent's centre.</summary>
    public static RectTransform CreateElement(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent<RectTransform>();
    }

    public static Image CreateImage(SceneObject parent, string name, Vector4 color, Texture? texture = null)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>();
        var img = o.AddComponent<Image>();
        img.color = color;
        img.texture = texture;
        return img;
    }

    public static Text CreateText(SceneObject parent, string name, string text, float fontSize, Vector4 color,
        UiTextAlignment alignment = UiTextAlignment.MiddleCentre)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>();
        var t = o.AddComponent<Text>();
        t.text = text ?? string.Empty;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        return t;
    }

    /// <summary>A button: a background image taking the pointer and a centred label as its first child ("Label").</summary>
    public static Button CreateButton(SceneObject parent, string name, string label, float fontSize, Vector4 background,
        Vector4 labelColor, Action? onClick = null)
    {
        var img = CreateImage(parent, name, background);
        var button = img.SceneObject.AddComponent<Button>();
        button.targetGraphic = img;
        var text = CreateText(img.SceneObject, "Label", label, fontSize, labelColor);
        text.rectTransform.Stretch(12f, 4f, 12f, 4f);
        if (onClick is not null)
        {
            button.onClick.AddListener(onClick);
        }

        return button;
    }

    /// <summary>A colour from 0xRRGGBB or 0xRRGGBBAA-style text ("#1b2330", "#1b2330cc").</summary>
    public static Vector4 Hex(string hex)
    {
        var s = (hex ?? string.Empty).TrimStart('#');
        if (s.Length != 6 && s.Length != 8)
        {
            throw new FormatException($"Not a colour: \"{hex}\"");
        }

        var v = uint.Parse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        if (s.Length == 6)
        {
            v = (v << 8) | 0xFF;
        }

        return new Vector4((v >> 24) & 0xFF, (v >> 16) & 0xFF, (v >> 8) & 0xFF, v & 0xFF) / 255f;
    }

    public static Vector4 Rgba(float r, float g, float b, float a = 1f) => new(r, g, b, a);
}
