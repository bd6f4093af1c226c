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

    /// <summary>
    /// On the player's own eyes the normal view is the one the player chose in the options (the
    /// run's widening starts from it too), so the scope comes down to that rather than to the
    /// view the rifle was made with.
    /// </summary>
    public void KeepNormalViewOf(FirstPersonController? body)
    {
        if (body is { playerCam: { } eyes } && eyes == camera)
        {
            startFov = body.m_FovKick.originalFov;
        }
    }

    public void ZoomOut() => camera.fieldOfView = startFov;
}
