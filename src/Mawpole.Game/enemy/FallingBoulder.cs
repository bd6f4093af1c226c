using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Game.audio;
using Mawpole.Game.core;
using Mawpole.Game.ui;

namespace Mawpole.Game.enemy;

/// <summary>
/// A rock fall above a path: when the story says the boulders fall, the stones resting up the
/// slope (the second child) are gone and lie across the way (the first child), with the crash.
/// </summary>
public sealed class FallingBoulder : Component
{
    public AudioSource source = null!;

    public AudioClip? boulderClip;

    protected override void Start()
    {
        source = GetComponent<AudioSource>()!;
        source?.AddInMusicLibrary();
        EventsManager.Instance?.Subscribe(EventType.OnFallingBoulders, ReplaceBoulder);
    }

    private void ReplaceBoulder()
    {
        source?.XPlayEffect(boulderClip);
        SoundCaptions.Show(SoundCaptions.Boulders, Transform.Position);
        Noises.Make(Transform.Position, Noises.Boulders);
        var children = SceneObject.Children;
        if (children.Count > 0)
        {
            children[0].SetActive(true);
        }

        if (children.Count > 1)
        {
            children[1].SetActive(false);
        }
    }
}
