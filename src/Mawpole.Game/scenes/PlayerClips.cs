using Mawpole.Engine.Audio;
using Mawpole.Game.content.sounds;

namespace Mawpole.Game.scenes;

/// <summary>
/// The player's own sounds: footsteps for each kind of ground (by the ground's material name:
/// "Grass", "Dirt", "Wood", "Rock", "ShallowWater"), the jump, the landing and the gasp when out
/// of breath.
/// </summary>
public sealed record PlayerClips(
    IReadOnlyDictionary<string, AudioClip[]> FootstepsByGround,
    AudioClip? Jump,
    AudioClip? Land,
    AudioClip? Exhaust)
{
    /// <summary>The grounds with footsteps of their own.</summary>
    public static readonly string[] Grounds = Enum.GetNames<GroundSurface>();

    /// <summary>No sounds at all; the player walks silently.</summary>
    public static PlayerClips None { get; } = new(new Dictionary<string, AudioClip[]>(), null, null, null);

    /// <summary>The game's own sounds for the player (made on first use, shared after).</summary>
    public static PlayerClips FromLibrary()
    {
        var sounds = SoundLibrary.Sounds;
        var steps = new Dictionary<string, AudioClip[]>(StringComparer.Ordinal);
        foreach (var ground in Enum.GetValues<GroundSurface>())
        {
            steps[ground.ToString()] = sounds.Footsteps(ground);
        }

        return new PlayerClips(steps, sounds.Jump, sounds.Land, sounds.ExhaustGasp);
    }

    /// <summary>The footsteps of one ground, or none.</summary>
    public AudioClip[] For(string ground) =>
        FootstepsByGround.TryGetValue(ground, out var clips) ? clips : [];
}
