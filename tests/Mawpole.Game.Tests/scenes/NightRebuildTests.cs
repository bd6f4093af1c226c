using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Input;
using Mawpole.Engine.Navigation;
using Mawpole.Game.core;
using Mawpole.Game.scenes;
using Mawpole.Game.Tests.ui;
using Mawpole.Game.Tests.world;
using Mawpole.Game.ui;
using static Mawpole.Game.Tests.world.StoryKit;

namespace Mawpole.Game.Tests.scenes;

/// <summary>
/// A night played and then built again (RESTART on the pause panel, TRY AGAIN after a death)
/// builds its world from what the first build made and kept: what a night did to the monster's
/// grid (the thicket shutting the trail out of the camp, the blast clearing it) must not carry
/// over into the next.
/// </summary>
public class NightRebuildTests
{
    /// <summary>Every cell's walkable surface height over the map (NaN where the monster cannot walk).</summary>
    private static float[] Cells(NavMeshData grid)
    {
        var cs = grid.cellSize;
        var n = (int)(Mawpole.Game.content.TerrainShape.Size / cs);
        var cells = new float[n * n];
        for (var iz = 0; iz < n; iz++)
        {
            for (var ix = 0; ix < n; ix++)
            {
                cells[(iz * n) + ix] = grid.SampleHeight((ix + 0.5f) * cs, (iz + 0.5f) * cs);
            }
        }

        return cells;
    }

    /// <summary>Whether the monster could walk from the camp to the shed, through the thicket's gap.</summary>
    private static NavMeshPathStatus CampToShed()
    {
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(TerrainShape(WorldSites.Trails[2][0]), TerrainShape(WorldSites.Shed + new Vector2(0f, 6f)), NavMesh.AllAreas, path));
        return path.status;

        static Vector3 TerrainShape(Vector2 at) => Mawpole.Game.content.TerrainShape.At(at);
    }

    private static bool OpenAtTheThicket(NavMeshData grid) =>
        !float.IsNaN(grid.SampleHeight(WorldSites.BlockAt.X, WorldSites.BlockAt.Y));

    /// <summary>The night as played: to the clearing, on to the camp and the body, then the blast that clears the thicket.</summary>
    private static void PlayToTheBlast(HeadlessHost host)
    {
        var bot = new PlaythroughBot(host);
        var k = Killings;
        bot.Do("walk down the road and the first trail to the clearing", () =>
            bot.WalkThrough([.. WorldSites.Road.Skip(2), .. WorldSites.Trails[0].Skip(1)], within: 2.5f));
        var body = Flat(k.DeadBody.Transform.Position);
        bot.Do("follow the trail to the camp and go up to the body", () =>
        {
            bot.WalkThrough(WorldSites.Trails[1].Skip(1).SkipLast(1), within: 2.5f);
            bot.WalkTo(Along(body, WorldSites.Trails[1][^2], 3f), 1f, run: false);
        });
        bot.Do("wait for the blast", () => bot.WaitFor("the thicket cleared", () => !k.BlockPath.ActiveInHierarchy, 60f));
    }

    /// <summary>RESTART on the pause panel, then on to the moment the new night hands over control.</summary>
    private static void Restart(HeadlessHost host)
    {
        host.Input.TapKey(KeyCode.Escape);
        host.RunFrame();
        Assert.True(UIManager.Instance!.PausePanel.ActiveSelf);
        host.RunSeconds(10f); // an interstitial over the panel closes by itself headless
        var played = SceneManager.Active;
        MenuTestKit.Click(host, MenuTestKit.ButtonNamed("RESTART"));
        Assert.True(host.RunUntil(() => SceneManager.Active != played && UIManager.Instance is { canOpenMenu: true }, GameplayKit.PlayStarts + 2f),
            "the restarted night never handed over control");
    }

    /// <summary>Caught by the monster after the blast, then TRY AGAIN on the level-failed screen, on to control again.</summary>
    private static void CaughtAndTryAgain(HeadlessHost host)
    {
        var bot = new PlaythroughBot(host);
        var played = SceneManager.Active;
        bot.Do("stand while it comes", () => bot.WaitFor("the blow", () => UIManager.Instance!.GameOverPanel.ActiveSelf, 60f));
        bot.Do("try again", () =>
        {
            host.RunSeconds(1.5f);
            MenuTestKit.Click(host, UIManager.Instance!.tryAgainButton!);
            bot.WaitFor("control again", () => SceneManager.Active != played && UIManager.Instance is { canOpenMenu: true } && GamePlayHandler.Instance!.firstPerson.CanControl, 20f);
        });
    }

    /// <summary>
    /// Restarted from the pause panel with the thicket still standing: the new night starts with
    /// the trail shut and the grid cell for cell as the first night started, and its own blast
    /// opens the way. Caught after that blast, TRY AGAIN brings back the night of the blast: the
    /// way open, the grid as that night had it after the blast. Restarted from there, the trail is
    /// shut again and the grid as at the first start.
    /// </summary>
    [ForestFact]
    public void Nights_restarted_and_tried_again_start_on_the_grid_their_world_stands_on_and_nothing_else()
    {
        var host = StartPlaying();
        var first = NavMesh.activeData!;
        var atStart = Cells(first);
        Assert.False(OpenAtTheThicket(first), "the thicket does not shut the monster's way out of the camp");
        Assert.Equal(NavMeshPathStatus.Partial, CampToShed());

        Restart(host);
        var second = NavMesh.activeData!;
        Assert.NotSame(first, second);
        Assert.True(atStart.AsSpan().SequenceEqual(Cells(second)), "the night restarted before the blast is not on the grid the first night started on");

        PlayToTheBlast(host);
        Assert.Same(second, NavMesh.activeData);
        Assert.True(OpenAtTheThicket(second), "the blast left the monster's way shut");
        Assert.Equal(NavMeshPathStatus.Complete, CampToShed());
        var afterBlast = Cells(second);

        CaughtAndTryAgain(host);
        var retried = NavMesh.activeData!;
        Assert.NotSame(second, retried);
        Assert.False(Killings.BlockPath.ActiveInHierarchy);
        Assert.Equal(NavMeshPathStatus.Complete, CampToShed());
        Assert.True(afterBlast.AsSpan().SequenceEqual(Cells(retried)), "the night tried again at the blast is not on the grid its night had after the blast");

        Restart(host);
        Assert.False(OpenAtTheThicket(NavMesh.activeData!), "the blast of the night before carried over");
        Assert.Equal(NavMeshPathStatus.Partial, CampToShed());
        Assert.True(atStart.AsSpan().SequenceEqual(Cells(NavMesh.activeData!)), "the night restarted after the blast is not on the grid the first night started on");
    }
}
