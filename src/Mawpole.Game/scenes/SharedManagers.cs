using Mawpole.Engine.Core;
using Mawpole.Game.audio;
using Mawpole.Game.content.sounds;
using Mawpole.Game.core;

namespace Mawpole.Game.scenes;

/// <summary>
/// The managers that survive scene changes, placed in every scene the game starts in or returns
/// to; only the first copy of each lives on.
/// </summary>
public static class SharedManagers
{
    public static void Place(Scene scene)
    {
        var managers = scene.Create("GameManager");
        managers.AddComponent<GameManager>();

        var audio = scene.Create("AudioManager");
        audio.AddComponent<AudioManager>().SaveSettings = true;
        SoundLibrary.Fill(scene.Create("AudioClipSources").AddComponent<AudioClipSources>());
        SoundLibrary.WarmUp();
    }
}
