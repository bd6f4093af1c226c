using Mawpole.Engine.Core;
using Mawpole.Game.core;

namespace Mawpole.Game.world;

/// <summary>
/// What the blast throws out along the caravan's flight: a heap of burning wreckage that keeps
/// the camp's far side in firelight for the rest of the night. Its first child is the fire, dark
/// until the blast.
/// </summary>
public sealed class BlastEmbers : Component
{
    public bool lit;

    protected override void Start()
    {
        if (SceneObject.Children.Count > 0 && !lit)
        {
            SceneObject.Children[0].SetActive(false);
        }

        EventsManager.Instance?.Subscribe(EventType.OnCarvanBlast, Light);
    }

    public void Light()
    {
        lit = true;
        if (SceneObject.Children.Count > 0)
        {
            SceneObject.Children[0].SetActive(true);
        }
    }
}
