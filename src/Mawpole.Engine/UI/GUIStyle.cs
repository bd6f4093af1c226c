using System.Numerics;
using Mawpole.Engine.Rendering;

namespace Mawpole.Engine.UI;

/// <summary>How an immediate-mode label is drawn; sizes in screen pixels.</summary>
public sealed class GUIStyle
{
    public float fontSize = 16f;

    public UiTextAlignment alignment = UiTextAlignment.TopLeft;

    public Vector4 textColor = Vector4.One;

    public bool wordWrap;

    /// <summary>Outline in pixels; 0 for none.</summary>
    public float outline;

    public Vector4 outlineColor = new(0f, 0f, 0f, 0.9f);
}
