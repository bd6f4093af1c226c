/*
 * Lets the player take the oars: Start hides their rim, the raycast pair shows it between enter
 * and exit, and OnInteract flags the boat as ready before destroying the oars' own object.
 */
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Effects;
using Mawpole.Game.audio;
using Mawpole.Game.player;
using Mawpole.Game.ui;

namespace Mawpole.Game.world;

/// <summary>The oars in the cabin; with them the boat can leave.</summary>
public sealed class PickupOars : Component, IInteractable
{
    public const string TakenLine = "Now, I have to get on that boat as soon as possible.";

    public BoatEscape? escapingBoat;
    public AudioClip? pickOars;
    public Outline? outline;

    protected override void Start()
    {
        outline = GetComponent<Outline>();
        if (outline is not null)
        {
            outline.Enabled = false;
        }
    }

    public void OnRaycastEnter() => ChainOutline.Set(outline, true);

    public void OnRaycastExit() => ChainOutline.Set(outline, false);

    public void OnInteract()
    {
        HintManager.Instance?.SkipHintIfNotUsed();
        SubtitlesManager.Instance?.ShowSubtitle(TakenLine, 3f, 0f, 3f, null);
        AudioManager.Instance?.PlaySfx(pickOars, true, 0.8f);
        // Without a boat assigned, the oars are still used up, but no canEscape flag is set.
        if (escapingBoat is not null)
        {
            escapingBoat.canEscape = true;
        }

        // Comes last because this component sits on the destroyed object; line and sound go
        // through the managers instead.
        SceneObject.Destroy(SceneObject);
    }
}
