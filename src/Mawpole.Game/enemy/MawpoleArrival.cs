using System.Numerics;
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Maths;
using Mawpole.Engine.Navigation;
using Mawpole.Engine.Physics;
using Mawpole.Game.audio;
using Mawpole.Game.core;
using Mawpole.Game.ui;

namespace Mawpole.Game.enemy;

/// <summary>
/// How the Mawpole first shows itself after the caravan goes up. It sits on the monster's object
/// ahead of its behaviour, so when the object first comes out it is already standing where the
/// player will see it: out along the caravan's flight, where the eye has just followed it, in
/// front of the burning wreckage the blast threw out that way, so it walks out of the firelight
/// in silhouette. It screams from there and the music stings, so the player knows where to look
/// before it has covered the ground between them.
/// </summary>
public sealed class MawpoleArrival : Component
{
    /// <summary>The player's body.</summary>
    public SceneObject? player;

    /// <summary>Where the caravan stood: the fire the player has just watched go up.</summary>
    public Vector3 blastSite;

    /// <summary>The burning wreckage out along the caravan's flight: the eye follows the flight there.</summary>
    public Vector3 fire;

    /// <summary>How far from the player it comes out, metres.</summary>
    public float arrivalDistance = 30f;

    /// <summary>A player further than this from the blast is somewhere else; it comes out where it stands.</summary>
    public float campReach = 45f;

    /// <summary>Its scream, from its own throat (a source of its own, so the chase music on its body does not cut it).</summary>
    public AudioSource? voice;

    public AudioClip? screamClip;
    public AudioClip? stingClip;

    /// <summary>It came out in the camp, where the player could see it.</summary>
    public bool arrivedInView;

    /// <summary>Where it came out.</summary>
    public Vector3 arrivedAt;

    protected override void Awake()
    {
        voice?.AddInMusicLibrary();
        if (player is not { IsAlive: true } body || EventsManager.Instance?.isEventTriggered(EventType.OnCarvanBlast) != true)
        {
            return;
        }

        var from = body.Transform.Position;
        if (new Vector3(blastSite.X - from.X, 0f, blastSite.Z - from.Z).Length() > campReach)
        {
            return;
        }

        // Towards the fire out along the flight, as the player sees it.
        var away = new Vector3(fire.X - from.X, 0f, fire.Z - from.Z);
        away = away.LengthSquared() > 1f ? Vector3.Normalize(away) : Transform.Forward;
        var wanted = from + (away * arrivalDistance);
        if (!NavMesh.SamplePosition(wanted, out var hit, 10f))
        {
            return;
        }

        Transform.Position = hit.position;
        var face = from - hit.position;
        face.Y = 0f;
        if (face.LengthSquared() > 1e-4f)
        {
            Transform.Rotation = MathX.LookRotation(Vector3.Normalize(face));
        }

        Physics.SyncTransforms();
        arrivedInView = true;
        arrivedAt = hit.position;
        Warn();
    }

    /// <summary>The scream from where it stands, its caption with the side, and the sting in the score.</summary>
    private void Warn()
    {
        if (voice is not null)
        {
            voice.volume = 1f;
            voice.XPlayOneShot(screamClip);
        }

        SoundCaptions.Show(SoundCaptions.Scream, Transform.Position);
        AudioManager.Instance?.PlaySfx(stingClip, true, 0.9f);
    }
}
