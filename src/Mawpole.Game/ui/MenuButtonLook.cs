using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.UI;

namespace Mawpole.Game.ui;

/// <summary>
/// The look of a menu button beyond its tint: a thin blood-red mark at its left edge and a
/// brighter label while it is under the pointer, focused or held.
/// </summary>
public sealed class MenuButtonLook : Component
{
    public Button button = null!;
    public Image accent = null!;
    public Text label = null!;
    public Vector4 labelColor = new(0.78f, 0.76f, 0.72f, 1f);
    public Vector4 labelHot = new(1f, 0.96f, 0.9f, 1f);

    /// <summary>The menus' button tints (the red flush under the pointer) and the look, with its mark in <paramref name="accentColor"/>.</summary>
    public static MenuButtonLook Dress(Button b, Vector4 accentColor)
    {
        b.colors = new ColorBlock(
            Vector4.One,
            new Vector4(3.2f, 1.3f, 1.3f, 1.1f),
            new Vector4(2.2f, 0.9f, 0.9f, 1.1f),
            new Vector4(3.2f, 1.3f, 1.3f, 1.1f),
            new Vector4(0.6f, 0.6f, 0.6f, 0.5f),
            0.12f);
        var text = b.SceneObject.Children[0].GetComponent<Text>()!;
        text.shadowOffset = new Vector2(2f, -2f);

        var accent = Ui.CreateImage(b.SceneObject, "Accent", accentColor);
        accent.raycastTarget = false;
        accent.rectTransform.anchorMin = Vector2.Zero;
        accent.rectTransform.anchorMax = new Vector2(0f, 1f);
        accent.rectTransform.pivot = new Vector2(0f, 0.5f);
        accent.rectTransform.sizeDelta = new Vector2(8f, 0f);
        accent.SceneObject.SetActive(false);

        var look = b.SceneObject.AddComponent<MenuButtonLook>();
        look.button = b;
        look.accent = accent;
        look.label = text;
        text.color = look.labelColor;
        return look;
    }

    protected override void Update()
    {
        var hot = button.State is SelectionState.Highlighted or SelectionState.Selected or SelectionState.Pressed;
        accent.SceneObject.SetActive(hot);
        label.color = hot ? labelHot : labelColor;
    }
}
