using Mawpole.Engine.Core;
using Mawpole.Engine.UI;
using Mawpole.Game.world;

namespace Mawpole.Game.ui;

/// <summary>
/// Small pictures at the top of the screen of what the player carries: the key from the moment it
/// is taken until it opens the chest, the axe until the door gives way, the oars until the boat.
/// </summary>
public sealed class HeldItems : Component
{
    public Image? keyIcon;
    public Image? axeIcon;
    public Image? oarsIcon;

    public PickupKey? key;
    public ChestUnlock? chest;
    public PickupAxe? axe;
    public BreakDoor? door;
    public PickupOars? oars;
    public BoatEscape? boat;

    /// <summary>The key is in the player's pocket.</summary>
    public bool HoldsKey => key is not { IsAlive: true } && chest is { IsAlive: true };

    public bool HoldsAxe => axe is not { IsAlive: true } && door is { broken: false };

    public bool HoldsOars => oars is not { IsAlive: true } && boat is { IsAlive: true } && boat.SceneObject.ActiveSelf;

    protected override void LateUpdate()
    {
        Show(keyIcon, HoldsKey);
        Show(axeIcon, HoldsAxe);
        Show(oarsIcon, HoldsOars);
    }

    private static void Show(Image? icon, bool held)
    {
        if (icon is { IsAlive: true } && icon.SceneObject.ActiveSelf != held)
        {
            icon.SceneObject.SetActive(held);
        }
    }
}
