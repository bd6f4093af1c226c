using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;
using Mawpole.Game.core;

namespace Mawpole.Game.world;

/// <summary>
/// The view of the caravan's flight: when the caravan blows up, a camera that watches it is put
/// on the player's screen for a few seconds, wherever the player happens to be looking.
/// </summary>
public sealed class ActiveCamToRenderCarvan : Component
{
    /// <summary>Seconds the view stays up.</summary>
    public const float ShowFor = 5f;

    /// <summary>What the player's camera draws once the view is gone.</summary>
    public int playerCamLayers = -1;

    public Camera playerCam = null!;

    protected override void Start()
    {
        EventsManager.Instance?.Subscribe(EventType.OnCarvanBlast, ShowBlast);
        SceneObject.SetActive(false);
    }

    private void ShowBlast()
    {
        SceneObject.SetActive(true);
        Invoke(nameof(ResetBlastRenderer), ShowFor);
    }

    public void ResetBlastRenderer()
    {
        if (playerCam is { IsAlive: true })
        {
            playerCam.cullingMask = playerCamLayers;
        }

        SceneObject.SetActive(false);
    }
}
