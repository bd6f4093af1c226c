using System.Globalization;
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Input;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.UI;

namespace Mawpole.Game.tools;

/// <summary>Frame time and rate in the top-left corner, smoothed; it stays across scene loads once placed.</summary>
public sealed class FPSDisplay : Component
{
    public const KeyCode ToggleKey = KeyCode.F3;

    public int fontSize = 1;
    public float deltaTime;

    private readonly GUIStyle m_Style = new() { alignment = UiTextAlignment.TopLeft, textColor = new Vector4(0f, 1f, 0f, 1f) };

    /// <summary>The label as it is drawn, for the current smoothed frame time and the 3D view's scale.</summary>
    public string Text => Format(deltaTime) + ScaleText(RenderScale.InUse, RenderScale.IsAuto);

    /// <summary>Label height in pixels for a screen of this height: two hundredths, fractions dropped.</summary>
    public static int LabelHeight(int screenHeight) => screenHeight * 2 / 100;

    public static string Format(float deltaTime) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, 1f / deltaTime);

    public static string ScaleText(float scale, bool auto) =>
        string.Format(CultureInfo.InvariantCulture, "  scale {0:0}%{1}", scale * 100f, auto ? " auto" : string.Empty);

    /// <summary>The rectangle and font size of the label on the current screen.</summary>
    public (UiRect Rect, float FontSize) Layout()
    {
        var h = LabelHeight(Screen.height);
        return (new UiRect(0f, 0f, Screen.width, h), h * fontSize);
    }

    protected override void Start() => SceneObject.DontDestroyOnLoad(SceneObject);

    protected override void Update() => deltaTime += (Time.unscaledDeltaTime - deltaTime) * 0.1f;

    protected override void OnGUI()
    {
        var (rect, size) = Layout();
        m_Style.fontSize = size;
        GUI.Label(rect, Text, m_Style);
        if (PacingLine() is { } line)
        {
            GUI.Label(rect with { Y = rect.Y + rect.Height }, line, m_Style);
        }
    }

    /// <summary>On a hunted night, the menace gauge and the pacing's phase under the frame time.</summary>
    public static string? PacingLine() =>
        Game.ui.GameSettings.Hunted && Game.enemy.PacingDirector.Instance is { } pacing ? pacing.Summary : null;
}
