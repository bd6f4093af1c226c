using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Effects;
using Mawpole.Engine.Physics;
using Mawpole.Game.audio;
using Mawpole.Game.enemy;
using Mawpole.Game.player;
using Mawpole.Game.ui;

namespace Mawpole.Game.world;

/// <summary>
/// The locked chest in the shed. It opens once the key has been taken; tried before that, the
/// player remembers the key and will take it without fuss. Opened, it stays as its lid left it and
/// is no longer usable, so the ray reaches the axe inside.
/// </summary>
public sealed class ChestUnlock : Component, IInteractable
{
    public const string OpenedLog = "Chest is opend";
    public const string RefusedKeyLine = "Shit! I should have picked up that key...";
    public const string NoKeyLine = "Key is missing at this moment!";

    public AudioClip? openClip;
    public PickupKey? keyObj;
    public Outline? outline;
    public AudioSource? source;

    protected override void Start()
    {
        source = GetComponent<AudioSource>();
        source?.AddInMusicLibrary();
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
        // Only a key that has been taken (its object gone) opens it; one merely hidden does not.
        if (keyObj is null || !keyObj.IsAlive)
        {
            HintManager.Instance?.SkipHintIfNotUsed();
            source?.XPlayEffect(openClip);
            SoundCaptions.Show(SoundCaptions.ChestOpens, Transform.Position);
            Noises.Make(Transform.Position, Noises.ChestOpening);
            Log.Info(OpenedLog);
            GetComponent<Mawpole.Engine.Animation.Animation>()?.Play();
            SceneObject.Destroy(GetComponent<BoxCollider>());
            SceneObject.Destroy(outline);
            SceneObject.Destroy(this);
            return;
        }

        var line = keyObj.triedToInteract ? RefusedKeyLine : NoKeyLine;
        SubtitlesManager.Instance?.ShowSubtitle(line, 2f, 0f, 5f, null);
        keyObj.canPickUp = true;
    }
}
