using Mawpole.Engine.Rendering;

namespace Mawpole.Game.player;

/// <summary>One camera the rifle's scope narrows: its normal and its zoomed field of view.</summary>
public sealed class SniperZooming
{
    public Camera camera = null!;

    /// <summary>Field of view with the rifle at the hip.</summary>
    public float startFov;

    /// <summary>Field of view through the scope.</summary>
    public float endFOV;

    public void ZoomIn() => camera.fieldOfView = endFOV;

    public void ZoomOut() => camera.fieldOfView = startFov;
}
