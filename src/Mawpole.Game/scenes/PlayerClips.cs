using Mawpole.Engine.Audio;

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
    public static readonly string[] Grounds = ["Grass", "Dirt", "Wood", "Rock", "ShallowWater"];

    /// <summary>No sounds at all; the player walks silently.</summary>
    public static PlayerClips None { get; } = new(new Dictionary<string, AudioClip[]>(), null, null, null);

    /// <summary>The footsteps of one ground, or none.</summary>
    public AudioClip[] For(string ground) =>
        FootstepsByGround.TryGetValue(ground, out var clips) ? clips : [];
}
