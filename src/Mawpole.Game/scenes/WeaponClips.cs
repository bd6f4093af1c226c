using Mawpole.Engine.Audio;
using Mawpole.Game.content.sounds;

namespace Mawpole.Game.scenes;

/// <summary>The sounds of what the player carries: the shot, the dry click, the bolt, the flashlight's switch.</summary>
public sealed record WeaponClips(AudioClip? Shot, AudioClip? Empty, AudioClip? Bolt, AudioClip? Flashlight)
{
    /// <summary>No sounds at all.</summary>
    public static WeaponClips None { get; } = new(null, null, null, null);

    /// <summary>The game's own sounds (made on first use, shared after).</summary>
    public static WeaponClips FromLibrary()
    {
        var s = SoundLibrary.Sounds;
        return new WeaponClips(s.RifleShot, s.RifleEmpty, s.RifleBolt, s.FlashlightClick);
    }
}
