/*
 * Builds each draw from one of UiDrawCommand's factory methods and stores it with the caller's
 * clip put in, so defaults such as the whole-texture Uv and centred pivot come from the factories.
 * Clear empties the list for the next frame, and readers walk it by Count and index.
 */
using System.Numerics;

namespace Mawpole.Engine.Rendering;

/// <summary>
/// The frame's 2D draws (canvases, immediate-mode labels and images), painted over the 3D view in
/// the order added. Cleared at the start of each frame's draw-list step.
/// </summary>
public sealed class UiDrawList
{
    public List<UiDrawCommand> Commands { get; } = [];

    public int Count => Commands.Count;

    /// <summary>
    /// Returns a copy of the struct; to change a stored command, assign a new one through Commands.
    /// </summary>
    public UiDrawCommand this[int index] => Commands[index];

    public void Clear() => Commands.Clear();

    public void Add(in UiDrawCommand command) => Commands.Add(command);

    public void AddRect(UiRect rect, Vector4 color, UiRect? clip = null) =>
        Commands.Add(UiDrawCommand.FilledRect(rect, color) with { Clip = clip });

    public void AddImage(UiRect rect, Texture? texture, Vector4 color, UiRect? clip = null) =>
        Commands.Add(UiDrawCommand.Image(rect, texture, color) with { Clip = clip });

    /// <summary>
    /// Fills and rotates about the centre, the pivot Image sets. The amount is clamped, so 1.4 is
    /// stored as 1 and -0.2 as 0, while origin is stored as given.
    /// </summary>
    public void AddImage(UiRect rect, Texture? texture, Vector4 color, UiFillMethod fill, float amount, int origin = 0,
        bool clockwise = true, float rotation = 0f, UiRect? clip = null) =>
        Commands.Add(UiDrawCommand.Image(rect, texture, color) with
        {
            FillMethod = fill,
            FillAmount = Math.Clamp(amount, 0f, 1f),
            FillOrigin = origin,
            FillClockwise = clockwise,
            Rotation = rotation,
            Clip = clip,
        });

    public void AddRenderTexture(UiRect rect, RenderTexture texture, Vector4 color, UiRect? clip = null) =>
        Commands.Add(UiDrawCommand.RenderImage(rect, texture, color) with { Clip = clip });

    public void AddText(UiRect rect, string text, float fontSize, Vector4 color,
        UiTextAlignment alignment = UiTextAlignment.TopLeft, bool wrap = false, UiRect? clip = null) =>
        Commands.Add(UiDrawCommand.Label(rect, text, fontSize, color, alignment, wrap) with { Clip = clip });
}
