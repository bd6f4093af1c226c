using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;

namespace Mawpole.Game.audio;

/// <summary>Puts the audio source of its own object in the audio manager's library, so pausing the game pauses it.</summary>
public sealed class AddSourceInLibrary : Component
{
    protected override void Start()
    {
        if (GetComponent<AudioSource>() is { } source)
        {
            source.AddInMusicLibrary();
        }
    }
}
