using Mawpole.Engine.Core;
using Mawpole.Engine.Physics;

namespace Mawpole.Game.enemy;

/// <summary>
/// Ground the monster will not follow the player onto (the jetty, out over the water). Each time
/// the player steps in while it is about, it gives up and runs off into the woods (unless it is
/// already screaming or striking), so a monster patrolling the far trails cannot keep the boat
/// waiting for ever: the boat will not take the player while it is about.
/// </summary>
public sealed class WalkAwayVolume : Component
{
    public string tagToCompare = "Player";

    /// <summary>Times the volume sent the monster away.</summary>
    public int sentAway;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other is null || !other.CompareTag(tagToCompare) || EnemyManager.Instance is not { } director)
        {
            return;
        }

        if (director.mawpole is { } m && m.SceneObject.ActiveSelf && !m.EnemyIsBusy())
        {
            sentAway++;
        }

        director.WalkAway();
    }
}
