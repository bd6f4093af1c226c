using System.Numerics;
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Rendering;
using Mawpole.Game.audio;
using Mawpole.Game.enemy;
using Mawpole.Game.player;
using Mawpole.Game.scenes;

namespace Mawpole.Game.Tests.player;

/// <summary>
/// The game's player with everything they carry, standing on flat ground facing +Z, with an
/// audio manager to hear the bolt and the switch; silent clips of known lengths stand for the
/// rifle's sounds. Fifty frames a second, so times add up exactly.
/// </summary>
internal sealed class ArmedPlayer
{
    public const float Frame = 1f / 50f;

    public static readonly WeaponClips Clips = new(
        PlayerWorld.Clip("shot", 2f), PlayerWorld.Clip("empty", 0.25f), PlayerWorld.Clip("bolt", 0.85f), PlayerWorld.Clip("click", 0.15f));

    public static readonly AudioClip Gasp = PlayerWorld.Clip("gasp", 3f);

    public ArmedPlayer()
    {
        Host = PlayerWorld.Start(Frame);
        var manager = new SceneObject("AudioManager");
        manager.SetActive(false);
        Audio = manager.AddComponent<AudioManager>();
        manager.SetActive(true);

        PlayerWorld.Ground();
        var body = PlayerBuilder.Create(
            new Vector3(0f, PlayerWorld.StandY(), 0f), 0f, new PlayerClips(new Dictionary<string, AudioClip[]>(), null, null, Gasp), new Dictionary<string, PhysicMaterial>());
        Items = WeaponsBuilder.Equip(body, Clips, new Texture(64, 48, "Reticle"));
        Host.RunSeconds(0.5f);
        Player = body.GetComponent<FirstPersonController>()!;
        Eyes = body.Children[0].GetComponent<Camera>()!;
    }

    public HeadlessHost Host { get; }

    public AudioManager Audio { get; }

    public FirstPersonController Player { get; }

    public PlayerItemHolder Items { get; }

    public Camera Eyes { get; }

    public PlayerStamina Stamina => Player.GetComponent<PlayerStamina>()!;

    public SniperController Rifle => Items.playerSniper.GetComponent<SniperController>()!;

    public bool RifleInHand => Items.playerSniper.ActiveInHierarchy;

    public string RifleState => Rifle.Anim!.CurrentStateName;

    /// <summary>Takes the rifle out (from the flashlight) and lets a frame pass.</summary>
    public ArmedPlayer TakeRifle()
    {
        Items.ChangeItem();
        Host.RunFrame();
        return this;
    }

    public void Fire()
    {
        Host.Input.TapMouse(0);
        Host.RunFrame();
    }

    public void Zoom()
    {
        Host.Input.TapMouse(1);
        Host.RunFrame();
    }

    /// <summary>Fire, then wait out the bolt.</summary>
    public void FireAndWork()
    {
        Fire();
        Host.RunSeconds(SniperController.BoltDelay + SniperController.BoltTime + 0.1f);
    }

    /// <summary>Something that can be hurt, with a box collider <paramref name="ahead"/> metres in front of the eyes.</summary>
    public Target TargetAhead(float ahead, bool onChild = false, string name = "Target")
    {
        var eye = Eyes.Transform.Position;
        var o = new SceneObject(name);
        o.Transform.Position = eye + new Vector3(0f, 0f, ahead);
        var target = o.AddComponent<Target>();
        var holder = onChild ? new SceneObject("Head", o) : o;
        holder.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 1f);
        Physics.SyncTransforms();
        return target;
    }

    /// <summary>Counts the hurts it took.</summary>
    public sealed class Target : Component, IDamageable
    {
        public int Hits { get; private set; }

        public void DoDamage() => Hits++;
    }
}
