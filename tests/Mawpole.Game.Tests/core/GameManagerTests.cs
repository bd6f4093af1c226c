/*
 * Checks how the game manager moves between scenes and survives the moves. A scene change is
 * either plain, taking effect in the next frame, or held until it is explicitly allowed. Tests
 * therefore request a change, run frames on the headless host and then look at the active scene.
 * One manager lives on across scenes and carries a flag from gameplay back to the menu.
 */
using Mawpole.Engine.Core;
using Mawpole.Game.core;
using Mawpole.Game.scenes;

namespace Mawpole.Game.Tests.core;

public class GameManagerTests
{
    [Theory]
    [InlineData(SceneNames.GamePlay)]
    [InlineData(SceneNames.Loading)]
    [InlineData(SceneNames.MainMenu)]
    public void The_frame_rate_is_capped_in_whichever_scene_the_game_starts(string scene)
    {
        var host = TestGame.Start(scene);
        // Waits for both the scene and a manager, for up to 30 seconds of game time, since the cap
        // can only be checked once a manager exists.
        Assert.True(host.RunUntil(() => SceneManager.Active.Name == scene && GameManager.Instance is not null, 30f));
        Assert.Equal(GameManager.FrameRate, Application.targetFrameRate);
    }

    [Fact]
    public void A_held_change_keeps_the_current_scene_running_until_allowed()
    {
        var host = TestGame.Start(SceneNames.MainMenu);
        var gm = GameManager.Instance!;
        gm.ChangeScene(SceneNames.Loading, true);
        // Thirty seconds is ample time for the load, so staying in the menu shows that the hold,
        // not a slow load, keeps the scene back.
        host.RunSeconds(30);
        Assert.Equal(SceneNames.MainMenu, SceneManager.Active.Name);

        gm.AllowNextScene();
        host.RunFrame();
        Assert.Equal(SceneNames.Loading, SceneManager.Active.Name);
        Assert.True(gm.aSync!.IsDone);
    }

    [Fact]
    public void A_plain_change_switches_at_the_next_frame()
    {
        var host = TestGame.Start(SceneNames.MainMenu);
        GameManager.Instance!.ChangeScene(SceneNames.GamePlay, false);
        // The call only requests the change: the old scene stays active until the frame runs, so
        // code after the call still runs in it.
        Assert.Equal(SceneNames.MainMenu, SceneManager.Active.Name);
        host.RunFrame();
        Assert.Equal(SceneNames.GamePlay, SceneManager.Active.Name);
    }

    [Fact]
    public void Returning_to_the_menu_keeps_the_first_manager_and_its_flag()
    {
        var host = TestGame.Start(SceneNames.MainMenu);
        var first = GameManager.Instance!;
        first.FromGameplay = true;
        first.ChangeScene(SceneNames.GamePlay, false);
        host.RunFrame();
        // The menu reads the flag (and clears it) in its first frame: look at it as the menu wakes.
        var seenAtWake = (Manager: (GameManager?)null, Flag: false);
        // Subscribed only after gameplay has loaded, so the menu's load is what it records. The
        // fallback to false makes a missing manager fail the flag check instead of throwing inside
        // the handler.
        SceneManager.sceneLoaded += _ => seenAtWake = (GameManager.Instance, GameManager.Instance?.FromGameplay ?? false);
        first.ChangeScene(SceneNames.MainMenu, false);
        host.RunFrames(2);
        Assert.Same(first, seenAtWake.Manager);
        Assert.True(seenAtWake.Flag);
        Assert.Same(first, GameManager.Instance);
        // Coming back to the menu must not leave a second manager beside the one that was carried
        // over.
        Assert.Single(SceneObject.FindObjectsOfType<GameManager>());
    }

    [Fact]
    public void Allowing_with_no_load_started_warns_and_changes_nothing()
    {
        var host = TestGame.Start(SceneNames.MainMenu);
        // With no pending load there is nothing to release, so the call must neither throw nor
        // switch scenes, and leaves exactly one warning.
        GameManager.Instance!.AllowNextScene();
        host.RunFrame();
        Assert.Equal(SceneNames.MainMenu, SceneManager.Active.Name);
        Assert.Equal(1, Log.Count(LogLevel.Warning));
    }
}
