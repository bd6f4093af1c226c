using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Game.audio;

namespace Mawpole.Game.world;

/// <summary>The thud of the axe on the door before the blow that breaks it; called by the door's animation.</summary>
public sealed class DoorBlowSound : Component
{
    public AudioClip? blowClip;

    public void PlayAxeBlow() => GetComponent<AudioSource>()?.XPlayOneShot(blowClip);
}
