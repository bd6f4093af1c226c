using System.Numerics;
using Mawpole.Game.scenes;
using Mawpole.Game.Tests.ui;

namespace Mawpole.Game.Tests.world;

/// <summary>The post at the road's end: where a player walking down the road looks, off the trail, its reflector turned to them.</summary>
public class TrailPostTests
{
    [Fact]
    public void The_post_stands_ahead_at_the_roads_end_off_the_trail_with_its_reflector_up_the_road()
    {
        var host = GameplayKit.StartPlaying();
        var post = host.Find("TrailPost")!;
        var at = WorldSites.Flat(post.Transform.Position);
        var end = WorldSites.Road[^1];
        var down = Vector2.Normalize(end - WorldSites.Road[^2]);

        // Straight on down the road, a few metres past its end.
        Assert.InRange(Vector2.Distance(at, end), 2f, 6f);
        Assert.True(Vector2.Dot(Vector2.Normalize(at - end), down) > 0.99f);

        // Not in the way of the trail that turns off there.
        Assert.True(WorldSites.DistanceToPolyline(at, WorldSites.Trails[0]) > 1.5f, "the post stands on the trail");

        // Its reflector on the side that faces a player coming down the road.
        var reflector = post.Children.Single(c => c.Name == "PostReflector").Transform;
        Assert.True(Vector2.Dot(Vector2.Normalize(WorldSites.Flat(reflector.Forward)), -down) > 0.99f);
    }
}
