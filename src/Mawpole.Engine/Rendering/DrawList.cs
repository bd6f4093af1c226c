namespace Mawpole.Engine.Rendering;

/// <summary>
/// What a frame puts on screen, filled at the draw-list step of the frame and read by the
/// desktop renderer after the frame: cameras, lights, meshes, the environment and the 2D UI.
/// Static meshes are not copied each frame: they wait in <see cref="StaticGrid"/>, rebuilt only
/// when the set of static renderers changes.
/// </summary>
public sealed class DrawList
{
    private readonly RenderingSystem? m_System;

    public DrawList()
    {
    }

    internal DrawList(RenderingSystem system) => m_System = system;

    /// <summary>Cameras that draw this frame, in increasing depth.</summary>
    public List<CameraView> Cameras { get; } = [];

    public List<LightView> Lights { get; } = [];

    /// <summary>Meshes of renderers that may move, drawn one by one.</summary>
    public List<MeshDraw> Dynamic { get; } = [];

    public EnvironmentView Environment { get; internal set; } = EnvironmentView.FromSettings();

    /// <summary>The 2D draws over the 3D view, in order.</summary>
    public UiDrawList Ui { get; } = new();

    /// <summary>Changes whenever a static renderer comes, goes, moves or changes its mesh or materials.</summary>
    public int StaticVersion => m_System?.StaticVersion ?? 0;

    /// <summary>The static meshes sorted into world chunks (built on first use after a change).</summary>
    public StaticGrid StaticGrid => m_System?.GetStaticGrid() ?? StaticGrid.Empty;

    public int FrameCount { get; internal set; }

    /// <summary>The draw list of the running engine's frame (null when no engine runs).</summary>
    public static DrawList? Current => Core.GameEngine.Current?.GetSystem<RenderingSystem>().DrawList;
}
