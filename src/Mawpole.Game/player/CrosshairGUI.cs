using Mawpole.Engine.Core;
using Mawpole.Engine.Input;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.UI;
using Mawpole.Game.ui;

namespace Mawpole.Game.player;

/// <summary>
/// The player's reach: after each frame's updates a ray goes out from the middle of the view;
/// the first usable thing it meets within arm's length is selected (its rim lights up and the
/// on-screen USE button shows), and the interact key uses it. Draws the small dot in the middle
/// of the screen, which opens into a ring while something is selected. Silent unless the game
/// runs at normal speed.
/// </summary>
public sealed class CrosshairGUI : Component
{
    public bool useRaycasting = true;
    public Camera? playerCam;

    /// <summary>Reach of the ray in metres.</summary>
    public float RayLength = 1.75f;

    public KeyCode interactKey = KeyCode.F;

    /// <summary>Layers the ray stops at; walls in them hide what is behind.</summary>
    public LayerMask interactionLayer = Physics.DefaultRaycastLayers;

    /// <summary>Pixels across the resting dot and the ring shown over a selection, at 1080 lines.</summary>
    public float dotSize = 6f;
    public float ringSize = 26f;

    private IInteractable? interactable;
    private bool m_UseReticle;
    private Ray ray;

    /// <summary>The current selection, or null (also when its object has gone).</summary>
    public IInteractable? Selection => IsGone(interactable) ? null : interactable;

    public bool UseReticle => m_UseReticle;

    public Ray LastRay => ray;

    protected override void LateUpdate()
    {
        if (useRaycasting && Time.timeScale == 1f)
        {
            RayCasting();
        }
    }

    /// <summary>One cast and what follows from it.</summary>
    public void RayCasting()
    {
        if (playerCam is null || !playerCam.IsAlive)
        {
            DeSelection();
            return;
        }

        ray = playerCam.ViewportPointToRay(new System.Numerics.Vector3(0.5f, 0.5f, 0f));
        // Trigger volumes are not things one can see; the ray goes through them.
        if (!Physics.Raycast(ray, out var hit, RayLength, interactionLayer, QueryTriggerInteraction.Ignore))
        {
            DeSelection();
            return;
        }

        var found = hit.sceneObject.GetComponent<IInteractable>();
        if (found is null)
        {
            if (interactable is not null)
            {
                UIManager.Instance?.ActiveInteractButton(false);
                if (!IsGone(interactable))
                {
                    interactable.OnRaycastExit();
                }
            }

            m_UseReticle = false;
            interactable = null;
            return;
        }

        interactable = found;
        if (!m_UseReticle)
        {
            UIManager.Instance?.ActiveInteractButton(true);
            found.OnRaycastEnter();
            m_UseReticle = true;
        }

        if (GameInput.GetKeyDown(interactKey))
        {
            foreach (var each in hit.sceneObject.GetComponents<IInteractable>())
            {
                if (each is not null && !IsGone(each))
                {
                    each.OnInteract();
                }
            }
        }
    }

    /// <summary>Lets go of the selection: the USE button hides and the object hears that it was left.</summary>
    public void DeSelection()
    {
        m_UseReticle = false;
        if (interactable is null)
        {
            return;
        }

        UIManager.Instance?.ActiveInteractButton(false);

        // A thing that used itself up has taken its highlight with it; there is nobody to tell.
        if (!IsGone(interactable))
        {
            interactable.OnRaycastExit();
        }

        interactable = null;
    }

    protected override void OnGUI()
    {
        // Never over a panel, an ad, the death camera or the scope's own reticle.
        if (HudVisibility.Hidden)
        {
            return;
        }

        var scale = Screen.height / 1080f;
        var selected = m_UseReticle && !IsGone(interactable);
        var size = (selected ? ringSize : dotSize) * scale;
        var rect = new UiRect((Screen.width - size) * 0.5f, (Screen.height - size) * 0.5f, size, size);
        var tint = selected ? new System.Numerics.Vector4(1f, 0.9f, 0.7f, 0.9f) : new System.Numerics.Vector4(0.9f, 0.9f, 0.88f, 0.55f);
        GUI.DrawTexture(rect, selected ? GameplayArt.Ring : GameplayArt.Disc, tint);
    }

    private static bool IsGone(IInteractable? i) => i is Component c && !c.IsAlive;
}
