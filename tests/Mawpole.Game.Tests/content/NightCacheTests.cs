using Mawpole.Engine.Core;
using Mawpole.Engine.Navigation;
using Mawpole.Engine.Physics;
using Mawpole.Game.content;

namespace Mawpole.Game.Tests.content;

/// <summary>
/// The navigation grids kept for the process: two builds asking for the same grid at once bake it
/// once and each gets a grid of its own, and only a few differently baked grids are kept.
/// </summary>
public class NightCacheTests
{
    /// <summary>A small sloping ground of its own width, so that its key is one no night asks for.</summary>
    private static (NavMeshBakeKey Key, Func<NavMeshData> Bake) Ground(float width, Action? onBake = null)
    {
        var ground = new SceneObject("Ground " + width).AddComponent<TerrainCollider>();
        ground.terrainData = new TerrainData(9, 9, width, 8f, static (x, _) => 0.05f * x);
        var settings = new NavMeshBuildSettings();
        var key = NavMeshBakeKey.Of(ground, [], settings);
        return (key, () =>
        {
            onBake?.Invoke();
            return NavMeshBuilder.Build(ground, [], settings);
        });
    }

    [Fact]
    public async Task Two_builds_asking_for_the_same_grid_at_once_bake_it_once_and_each_gets_its_own()
    {
        TestGame.Empty();
        var bakes = 0;
        using var secondAsks = new ManualResetEventSlim();
        var (key, bake) = Ground(8.25f, () =>
        {
            Interlocked.Increment(ref bakes);
            secondAsks.Wait(TimeSpan.FromSeconds(10));
        });

        var first = Task.Run(() => NightCache.NavigationGrid(key, bake));
        var second = Task.Run(() =>
        {
            secondAsks.Set();
            return NightCache.NavigationGrid(key, bake);
        });
        var grids = await Task.WhenAll(first, second);

        Assert.Equal(1, bakes);
        Assert.NotSame(grids[0], grids[1]);
        Assert.Equal(grids[0].walkableCellCount, grids[1].walkableCellCount);
        Assert.True(grids[0].walkableCellCount > 0);
    }

    [Fact]
    public void Past_a_few_grids_the_one_used_longest_ago_goes_and_is_baked_again_when_asked_for()
    {
        TestGame.Empty();
        var bakes = 0;
        var grounds = Enumerable.Range(0, NightCache.GridsKept + 1).Select(i => Ground(9.5f + i, () => bakes++)).ToList();
        foreach (var (key, bake) in grounds)
        {
            NightCache.NavigationGrid(key, bake);
        }

        Assert.Equal(grounds.Count, bakes);
        Assert.InRange(NightCache.GridCount, 1, NightCache.GridsKept);
        NightCache.NavigationGrid(grounds[^1].Key, grounds[^1].Bake);
        Assert.Equal(grounds.Count, bakes);
        NightCache.NavigationGrid(grounds[0].Key, grounds[0].Bake);
        Assert.Equal(grounds.Count + 1, bakes);
    }
}
