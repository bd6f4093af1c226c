/*
 * Builds a running empty scene through TestGame.Empty, which resets the static switches and
 * preferences, then adds an AudioManager. The beforeManager callback runs between those two steps,
 * so preferences it stores survive the reset and are there when the manager comes up.
 */
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Game.audio;

namespace Mawpole.Game.Tests.audio;

/// <summary>An empty running game world with an audio manager in it and both sound switches on.</summary>
internal sealed class AudioFixture
{
    public AudioFixture(bool saveSettings = false, Action? beforeManager = null)
    {
        Host = TestGame.Empty();
        Mixer = Host.Engine.GetSystem<AudioMixer>();
        beforeManager?.Invoke();
        Manager = AddManager(saveSettings);
    }

    public HeadlessHost Host { get; }

    public AudioMixer Mixer { get; }

    public AudioManager Manager { get; }

    public static AudioManager AddManager(bool saveSettings)
    {
        var o = new SceneObject("AudioManager");
        // Kept inactive until SaveSettings is set, so the manager already has the right value when
        // it is activated.
        o.SetActive(false);
        var m = o.AddComponent<AudioManager>();
        m.SaveSettings = saveSettings;
        o.SetActive(true);
        return m;
    }

    public static AudioClip Clip(float seconds, string name = "tone")
    {
        // Counted at 44100 samples a second, fractions dropped: 0.5 s gives 22050 samples.
        var data = new float[(int)(seconds * 44100)];
        for (var i = 0; i < data.Length; i++)
        {
            data[i] = 0.2f * MathF.Sin(i * 0.05f);
        }

        return new AudioClip(name, data);
    }

    public static AudioSource Source(string name = "Speaker")
    {
        var o = new SceneObject(name);
        return o.AddComponent<AudioSource>();
    }
}
