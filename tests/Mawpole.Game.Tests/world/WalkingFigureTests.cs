/*
 * Drives one WalkingFigure by hand in an otherwise empty test game: the player is first kept far
 * off, then moved near, and the figure is checked standing, partway along its route, and after the
 * route's end.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Game.content;
using Mawpole.Game.world;

namespace Mawpole.Game.Tests.world;

public class WalkingFigureTests
{
    [Fact]
    public void The_figure_stands_until_the_player_comes_near_then_walks_its_way_and_is_gone()
    {
        var host = TestGame.Empty();
        host.FrameTime = 0.05f;
        // About 141 m from the figure's start, 100 m along each axis.
        var player = SceneObject.Create("Player", new Vector3(600f, 0f, 600f));
        var start = new Vector2(500f, 500f);
        var figure = SceneObject.Create("MawpoleWalk", TerrainShape.At(start));
        var walk = figure.AddComponent<WalkingFigure>();
        walk.watcher = player;
        walk.route = [new Vector2(490f, 500f), new Vector2(490f, 480f)];
        host.RunSeconds(10f);
        Assert.False(walk.IsWalking);
        Assert.Equal(start, new Vector2(figure.Transform.Position.X, figure.Transform.Position.Z));

        player.Transform.Position = new Vector3(530f, 0f, 500f); // 30 m off
        host.RunSeconds(4f);
        Assert.True(walk.IsWalking);
        var at = figure.Transform.Position;
        // Only X is measured, so this holds while four seconds of walking fit in the 10 m first
        // leg; the 10% either way leaves room for the start.
        Assert.InRange(500f - at.X, 4f * walk.speed * 0.9f, 4f * walk.speed * 1.1f);
        Assert.Equal(TerrainShape.Height(at.X, at.Z), at.Y, 3); // on the ground
        Assert.True(Vector3.Dot(figure.Transform.Forward, -Vector3.UnitX) > 0.99f); // facing its way

        // The route is 10 m and then 20 m, so this is time for all of it, on top of the four
        // seconds already walked.
        host.RunSeconds(30f / walk.speed);
        Assert.False(figure.ActiveSelf);
        Assert.True(Vector2.Distance(new Vector2(figure.Transform.Position.X, figure.Transform.Position.Z), new Vector2(490f, 480f)) < 0.5f);
    }
}
