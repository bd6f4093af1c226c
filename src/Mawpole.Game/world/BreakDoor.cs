using System.Numerics;
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Effects;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Rendering;
using Mawpole.Game.audio;
using Mawpole.Game.enemy;
using Mawpole.Game.player;
using Mawpole.Game.ui;

namespace Mawpole.Game.world;

/// <summary>
/// The cabin's door. Without the axe it will not give; with it, the door's own animation swings
/// the blows, and at the last one (<see cref="BreakTheDoor"/>, called by the clip) the door
/// bursts into planks that fly into the room and the doorway is open.
/// </summary>
public sealed class BreakDoor : Component, IInteractable
{
    public const string BreakingLine = "Lets see If i can find something useful in here!";
    public const string NeedAxeLine = "Need something to break this door!";

    public bool canBreakDoor;

    /// <summary>The blow has landed: the doorway is open.</summary>
    public bool broken;

    /// <summary>The inactive parent of the planks the door breaks into; each plank has a rigid body.</summary>
    public SceneObject? ParentOfPieces;

    /// <summary>Size of the shove each plank gets (momentum, kg·m/s).</summary>
    public float breakForce;

    /// <summary>Which way the planks fly, in the world; only its direction counts.</summary>
    public Vector3 forceDir;

    public AudioClip? breakDoorClip;
    public AudioSource? source;
    public Outline? outline;
    public Mawpole.Engine.Animation.Animation? anim;

    protected override void Start()
    {
        outline = GetComponent<Outline>();
        anim = GetComponent<Mawpole.Engine.Animation.Animation>();
        source = GetComponent<AudioSource>();
        source?.AddInMusicLibrary();
    }

    public void OnRaycastEnter() => ChainOutline.Set(outline, true);

    public void OnRaycastExit() => ChainOutline.Set(outline, false);

    public void OnInteract()
    {
        if (anim is { isPlaying: true })
        {
            return;
        }

        if (canBreakDoor)
        {
            anim?.Play();
            SubtitlesManager.Instance?.ShowSubtitle(BreakingLine, 2f, 0f, 5f, null);
            return;
        }

        SubtitlesManager.Instance?.ShowSubtitle(NeedAxeLine, 2f, 0f, 5f, null);
    }

    /// <summary>The blow that breaks it; called by the door's animation.</summary>
    public void BreakTheDoor()
    {
        broken = true;
        if (source is not null)
        {
            source.volume = 0.4f;
            source.XPlayEffect(breakDoorClip);
        }

        SoundCaptions.Show(SoundCaptions.DoorBreaks, Transform.Position);
        Noises.Make(Transform.Position, Noises.DoorBreaking);

        if (ParentOfPieces is { IsAlive: true } pieces)
        {
            pieces.SetParent(null, true);
            pieces.SetActive(true);
            var shove = forceDir.LengthSquared() > 0f ? Vector3.Normalize(forceDir) * breakForce : Vector3.Zero;
            foreach (var body in pieces.GetComponentsInChildren<Rigidbody>())
            {
                body.AddForce(shove, ForceMode.Impulse);
            }
        }

        if (GetComponent<MeshRenderer>() is { } look)
        {
            look.Enabled = false;
        }

        SceneObject.Destroy(GetComponent<Collider>());
        SceneObject.Destroy(outline);
    }
}
