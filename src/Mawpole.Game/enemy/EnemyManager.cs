using System.Numerics;
using Mawpole.Engine.Core;

namespace Mawpole.Game.enemy;

/// <summary>How the rest of the night reaches the monster: bring it out, send it away, ask where it is.</summary>
public sealed class EnemyManager : Component
{
    private static ref EnemyManager? s_Instance => ref W.s_Instance;

    public static EnemyManager? Instance => Singleton.Alive(s_Instance);

    public Enemy mawpole = null!;

    protected override void Awake() => Singleton.TakeIfEmpty(ref s_Instance, this);

    /// <summary>
    /// Brings the monster out, on the hunt or on its patrol. True when it was already out (and
    /// nothing changed); false when this call spawned it.
    /// </summary>
    public bool TryToSpawnMawpole(bool chasePlayer)
    {
        var o = mawpole.SceneObject;
        if (o.ActiveSelf)
        {
            return true;
        }

        o.SetActive(true);
        if (chasePlayer)
        {
            mawpole.ChaseAfterPlayer();
        }
        else
        {
            mawpole.IdleWalk();
        }

        return false;
    }

    /// <summary>Sends the monster off, if it is out (it does not go while it is busy).</summary>
    public void WalkAway()
    {
        if (mawpole.SceneObject.ActiveSelf)
        {
            mawpole.WalkAway();
        }
    }

    public bool EnemyIsActive() => mawpole.SceneObject.ActiveInHierarchy;

    public Vector3 EnemyCurrentPos() => mawpole.Transform.Position;

    private static WorldState W => EngineWorld.Get<WorldState>();

    private sealed class WorldState
    {
        public EnemyManager? s_Instance;
    }
}
