using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Effects;
using Mawpole.Game.audio;
using Mawpole.Game.player;
using Mawpole.Game.ui;

namespace Mawpole.Game.world;

/// <summary>
/// The key on the camp table. It is not the player's, so the first time they leave it; the second
/// time they shrug and take it. Once they have found the chest locked, they take it at once.
/// </summary>
public sealed class PickupKey : Component, IInteractable
{
    public const string RefusalLine = "If I steal today, someone can steal from my house tomorrow!";
    public const string GiveInLine = "Ah, Fine!";

    /// <summary>Take it at the next use (the chest has been tried).</summary>
    public bool canPickUp;

    /// <summary>The player has refused it once.</summary>
    public bool triedToInteract;

    public AudioClip? pickClip;
    public Outline? outline;

    /// <summary>"Ah, Fine!" is on screen; the key goes when it has faded.</summary>
    public bool goingToPickup;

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
        if (goingToPickup)
        {
            return;
        }

        if (canPickUp)
        {
            Take();
            return;
        }

        if (!triedToInteract)
        {
            triedToInteract = true;
            SubtitlesManager.Instance?.ShowSubtitle(RefusalLine, 2f, 0f, 5f, null);
            return;
        }

        goingToPickup = true;
        SubtitlesManager.Instance?.ShowSubtitle(GiveInLine, 2f, 0f, 1f, () =>
        {
            if (IsAlive)
            {
                Take();
            }
        });
    }

    private void Take()
    {
        HintManager.Instance?.SkipHintIfNotUsed();
        AudioManager.Instance?.PlaySfx(pickClip, true, 1f);
        SceneObject.Destroy(SceneObject);
    }
}
