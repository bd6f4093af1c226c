using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Game.enemy;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.Tests.enemy;

public class LineOfSightTests
{
    /// <summary>Eyes at a round spot 3 m up, the body facing +Z, the sight settings at their defaults; the monster stands idle.</summary>
    private static (EnemyWorld World, SceneObject Eyes) Start()
    {
        var w = EnemyWorld.Start(bare: true, waypoints: [EnemyWorld.Centre]);
        var eyes = SceneObject.Create("TestEyes", new Vector3(100f, 3f, 100f));
        var los = w.Eyes;
        los.eyesPoint = eyes;
        los.maxRadius = 10f;
        los.detectRadius = 2f;
        los.maxAngle = 50f;
        w.Mawpole.SetActive(true);
        w.Run(0.2f);
        Assert.Equal(Enemy.Idling, w.Enemy.currentState);
        return (w, eyes);
    }

    /// <summary>Something tagged "Player" floating at the eyes' height, <paramref name="distance"/> away at <paramref name="degrees"/> off the body's facing.</summary>
    private static SceneObject Target(SceneObject eyes, float distance, float degrees, float rise = 0f)
    {
        var dir = Vector3.Transform(Vector3.UnitZ, MathX.Euler(0f, degrees, 0f));
        var at = eyes.Transform.Position + (dir * distance) + new Vector3(0f, rise, 0f);
        var o = EnemyWorld.StandIn(at - new Vector3(0f, EnemyWorld.Stand, 0f));
        Assert.True(Vector3.Distance(o.Transform.Position, at) < 1e-4f);
        return o;
    }

    [Theory]
    [InlineData(9f, 49f, 0f, true)]
    [InlineData(9f, -49f, 0f, true)]
    [InlineData(9f, 51f, 0f, false)]
    [InlineData(10f, 0f, 0f, false)] // the reach is strict: exactly 10 m is out
    [InlineData(9.9f, 0f, 0f, true)]
    [InlineData(1.5f, 180f, 0f, true)] // close enough to be felt, behind
    [InlineData(3f, 180f, 0f, false)]
    [InlineData(1.2f, 90f, -1.2f, true)] // heights count: 1.7 m from the eyes, beside and below
    [InlineData(1.5f, 180f, 1.5f, false)] // 2.1 m from the eyes: out of the near radius
    public void Sightings_by_distance_and_angle(float distance, float degrees, float rise, bool noticed)
    {
        var (w, eyes) = Start();
        w.Eyes.targetPoint = Target(eyes, distance, degrees, rise);
        w.Run(0.2f);
        Assert.Equal(noticed, Log.Contains("Player is being Chased!"));
        Assert.Equal(noticed ? Enemy.Chasing : Enemy.Idling, w.Enemy.currentState);
    }

    [Fact]
    public void A_wall_between_hides_the_player_inside_the_cone()
    {
        var (w, eyes) = Start();
        w.Eyes.targetPoint = Target(eyes, 8f, 10f);
        EnemyWorld.Wall(new Vector3(100.5f, 2.5f, 104f), new Vector3(3f, 5f, 0.3f));
        w.Run(0.5f);
        Assert.False(Log.Contains("Player is being Chased!"));
        Assert.False(w.Eyes.isInLineOfSight(w.Eyes.targetPoint!));
    }

    [Fact]
    public void Its_own_body_never_blocks_its_eyes()
    {
        // The real eyes, in its head; the player stands close behind its legs, so the line from the
        // eyes runs down through its body.
        var w = EnemyWorld.Start(bare: true, waypoints: [EnemyWorld.Centre]);
        w.Mawpole.SetActive(true);
        w.Run(0.2f);
        var los = w.Eyes;
        var target = EnemyWorld.StandIn(EnemyWorld.Centre + new Vector3(0f, 0f, -1.5f));
        los.targetPoint = target;
        var eyes = los.eyesPoint.Transform.Position;
        Assert.True(Vector3.Distance(eyes, target.Transform.Position) < los.detectRadius);
        Assert.True(Engine.Physics.Physics.Linecast(eyes, target.Transform.Position, out var inTheWay));
        Assert.Same(w.Enemy, inTheWay.collider.SceneObject.GetComponentInParent<IDamageable>());

        w.Run(0.2f);
        Assert.True(Log.Contains("Player is being Chased!"));
    }

    [Fact]
    public void Looks_come_every_twentieth_of_a_second_and_stop_while_the_game_is_paused()
    {
        var (w, eyes) = Start();
        var los = w.Eyes;
        var stamps = new List<float>();
        var last = los.freshRate;
        for (var i = 0; i < 60; i++)
        {
            w.Host.RunFrame();
            if (los.freshRate != last)
            {
                stamps.Add(Time.time);
                last = los.freshRate;
            }
        }

        // At 60 frames a second a look comes every third or fourth frame.
        Assert.InRange(stamps.Count, 16, 20);
        Time.timeScale = 0f;
        try
        {
            los.targetPoint = Target(eyes, 5f, 0f);
            w.Run(0.5f);
            Assert.Equal(last, los.freshRate);
            Assert.False(Log.Contains("Player is being Chased!"));
        }
        finally
        {
            Time.timeScale = 1f;
        }

        w.Run(0.1f);
        Assert.True(Log.Contains("Player is being Chased!"));
    }

    [Fact]
    public void The_query_counts_only_the_cone_and_only_the_object_itself()
    {
        var (w, eyes) = Start();
        var los = w.Eyes;
        Assert.False(los.isInLineOfSight(Target(eyes, 1.5f, 180f))); // near but behind: the query has no near radius
        Assert.True(los.isInLineOfSight(Target(eyes, 6f, 20f)));
        var parent = Target(eyes, 7f, -20f);
        var child = new SceneObject("Hand", parent);
        Assert.False(los.isInLineOfSight(child)); // the line hits its parent, not it
    }
}
