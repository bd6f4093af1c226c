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

    protected override void Update()
    {
        var hot = button.State is SelectionState.Highlighted or SelectionState.Selected or SelectionState.Pressed;
        accent.SceneObject.SetActive(hot);
        label.color = hot ? labelHot : labelColor;
    }
}
