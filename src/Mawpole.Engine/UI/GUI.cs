using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;

namespace Mawpole.Engine.UI;

/// <summary>
/// Immediate-mode drawing for the components that draw that way from their OnGUI hook: labels and
/// textures in screen pixels from the top-left, drawn after (over) all canvases in call order.
/// </summary>
public static class GUI
{
    private static readonly GUIStyle s_Default = new();

    /// <summary>Tint multiplied into everything drawn next; reset to white every frame by convention of the caller.</summary>
    public static Vector4 color { get => W.color; set => W.color = value; }

    public static GUIStyle DefaultStyle => s_Default;

    private static UiDrawList? List => GameEngine.Current?.GetSystem<RenderingSystem>().DrawList.Ui;

    public static void Label(UiRect position, string text) => Label(position, text, s_Default);

    public static void Label(UiRect position, string text, GUIStyle style)
    {
        if (List is not { } list || string.IsNullOrEmpty(text))
        {
            return;
        }

        style ??= s_Default;
        var c = style.textColor * color;
        var oc = style.outlineColor;
        oc.W *= c.W;
        list.Add(UiDrawCommand.Label(position, text, style.fontSize, c, style.alignment, style.wordWrap) with
        {
            OutlineColor = oc,
            OutlineThickness = style.outline,
        });
    }

    public static void DrawTexture(UiRect position, Texture? texture) => DrawTexture(position, texture, Vector4.One);

    public static void DrawTexture(UiRect position, Texture? texture, Vector4 tint)
    {
        if (List is not { } list || texture is null)
        {
            return;
        }

        list.AddImage(position, texture, tint * color);
    }

    public static void DrawTexture(UiRect position, RenderTexture? texture)
    {
        if (List is not { } list || texture is null)
        {
            return;
        }

        list.AddRenderTexture(position, texture, color);
    }

    private static WorldState W => EngineWorld.Get<WorldState>();

    private sealed class WorldState
    {
        public Vector4 color = Vector4.One;
    }
}
