using Mawpole.Engine.Core;

namespace Mawpole.Engine.Rendering;

/// <summary>
/// Fills the frame's <see cref="DrawList"/> at the draw-list step. It runs before every other
/// system's draw-list step (lowest order), so UI systems add their 2D draws after it cleared them.
/// </summary>
public sealed class RenderingSystem : EngineSystem
{
    public override int Order => -1000;

    public DrawList DrawList { get; } = new();

    public override void BuildDrawList()
    {
        DrawList.Ui.Clear();
    }
}
