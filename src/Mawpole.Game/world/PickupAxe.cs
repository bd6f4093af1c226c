using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Effects;
using Mawpole.Game.audio;
using Mawpole.Game.player;
using Mawpole.Game.ui;

namespace Mawpole.Game.world;

/// <summary>The axe lying in the chest; taking it makes the cabin door breakable.</summary>
public sealed class PickupAxe : Component, IInteractable
{
    public const string TakenLine = "Let's see, what we can do with this axe!";

    public BreakDoor? breakDoor;
    public AudioClip? pickAxe;
    public Outline? outline;

    // Its rim is left as it was placed: the axe may be meant to glint from the open chest.
    protected override void Start() => outline = GetComponent<Outline>();

    public void OnRaycastEnter() => ChainOutline.Set(outline, true);

    public void OnRaycastExit() => ChainOutline.Set(outline, false);

    public void OnInteract()
    {
        if (breakDoor is not null)
        {
            breakDoor.canBreakDoor = true;
        }

        SubtitlesManager.Instance?.ShowSubtitle(TakenLine, 3f, 0f, 3f, null);
        AudioManager.Instance?.PlaySfx(pickAxe, true, 1f);
        SceneObject.Destroy(SceneObject);
    }
}
