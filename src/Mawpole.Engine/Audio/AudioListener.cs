using Mawpole.Engine.Core;

namespace Mawpole.Engine.Audio;

/// <summary>
/// The ears of the scene, usually on the player's camera: 3D sounds are heard from its position
/// and turned with it. The most recently enabled listener is the one in use.
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>Master volume of everything heard, 0 to 1 (the running engine's mixer).</summary>
    public static float volume
    {
        get => GameEngine.Current?.GetSystem<AudioMixer>().MasterVolume ?? 1f;
        set
        {
            if (GameEngine.Current is { } e)
            {
                e.GetSystem<AudioMixer>().MasterVolume = value;
            }
        }
    }

    protected internal override void OnEnable() => GameEngine.Current?.GetSystem<AudioMixer>().AddListener(this);

    protected internal override void OnDisable() => GameEngine.Current?.FindSystem<AudioMixer>()?.RemoveListener(this);
}
