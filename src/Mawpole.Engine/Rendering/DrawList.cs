namespace Mawpole.Engine.Rendering;

/// <summary>
/// What a frame puts on screen, filled at the draw-list step of the frame and read by the
/// desktop renderer after the frame: cameras, lights, meshes, the environment and the 2D UI.
/// </summary>
public sealed class DrawList
{
    /// <summary>The 2D draws over the 3D view, in order.</summary>
    public UiDrawList Ui { get; } = new();

    /// <summary>The draw list of the running engine's frame (null when no engine runs).</summary>
    public static DrawList? Current => Core.GameEngine.Current?.GetSystem<RenderingSystem>().DrawList;
}
