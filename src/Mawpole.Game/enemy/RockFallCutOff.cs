using Mawpole.Engine.Core;
using Mawpole.Game.core;

namespace Mawpole.Game.enemy;

/// <summary>
/// The rock fall comes down across the path just ahead of a player running from the camp: the
/// thunder of the stones and the dust between the trees send the thing on their heels back into
/// the woods (unless it is already screaming or striking). It counts how often it did.
/// </summary>
public sealed class RockFallCutOff : Component
{
    public int cutOff;

    protected override void Start() => EventsManager.Instance?.Subscribe(EventType.OnFallingBoulders, CutOff);

    private void CutOff()
    {
        if (EnemyManager.Instance is not { } director)
        {
            return;
        }

        if (director.mawpole is { } m && m.SceneObject.ActiveSelf && !m.EnemyIsBusy())
        {
            cutOff++;
        }

        director.WalkAway();
    }
}
