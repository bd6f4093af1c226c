using System.Numerics;
using Mawpole.Engine.Core;

namespace Mawpole.Game.enemy;

/// <summary>
/// Walls that muffle what goes on behind them: a box (in its object's frame) of which a noise
/// inside and an ear outside, or the other way round, are kept apart by <see cref="loss"/>
/// decibels. The cabin has one.
/// </summary>
public sealed class SoundWalls : Component
{
    /// <summary>The registered ones of the running engine (a new engine, a new night, starts the list afresh).</summary>
    private static List<SoundWalls> Registered => EngineWorld.Get<Ears>().All;

    /// <summary>Middle of the room, in the object's frame.</summary>
    public Vector3 centre;

    /// <summary>Half the room's width, height and depth.</summary>
    public Vector3 halfSize = Vector3.One;

    /// <summary>Decibels lost through the walls.</summary>
    public float loss = 20f;

    protected override void OnEnable() => Registered.Add(this);

    protected override void OnDisable() => Registered.Remove(this);

    /// <summary>Whether a point in the world is inside the walls.</summary>
    public bool Contains(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world) - centre;
        return MathF.Abs(local.X) <= halfSize.X && MathF.Abs(local.Y) <= halfSize.Y && MathF.Abs(local.Z) <= halfSize.Z;
    }

    /// <summary>Decibels lost between two points by every set of walls that has one inside and one outside.</summary>
    public static float LossBetween(Vector3 a, Vector3 b)
    {
        var lost = 0f;
        foreach (var walls in Registered)
        {
            if (walls.Contains(a) != walls.Contains(b))
            {
                lost += walls.loss;
            }
        }

        return lost;
    }

    private sealed class Ears
    {
        public readonly List<SoundWalls> All = [];
    }
}
