/*
 * Exercises the rifle's rounds, bolt, scope, hits, muzzle effects and its swap with the
 * flashlight. Tests act through ArmedPlayer, or through the whole gameplay scene where the HUD and
 * the on-screen buttons matter, then run the host for frames or seconds and read the state left
 * behind. Waits are built around the bolt: a delay of a second after the shot, then 1.3 s of work,
 * with a margin added so that a check never falls on the boundary. The log and the cursor lock are
 * static state, so the log is cleared before it is counted and the lock is undone after use.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Input;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Rendering;
using Mawpole.Game.content;
using Mawpole.Game.player;
using Mawpole.Game.scenes;

namespace Mawpole.Game.Tests.player;

public class SniperControllerTests
{
    [Fact]
    public void Five_shots_then_only_the_dry_click_and_no_bolt_after_the_last()
    {
        var armed = new ArmedPlayer().TakeRifle();
        var rifle = armed.Rifle;
        var source = rifle.Source!;
        // The bolt sounds on the shared effects source, the shot and the dry click on the rifle's
        // own, so the two are counted apart.
        var bolts = armed.Audio.GetSfxSource();

        for (var shot = 1; shot <= 5; shot++)
        {
            // Emptied before every shot, so the single error counted after the fifth belongs to
            // that shot alone.
            Log.Clear();
            var boltsBefore = bolts.oneShotCount;
            armed.Fire();
            // The magazine starts at 5: 4 rounds are left after the first shot and 0 after the
            // fifth.
            Assert.Equal(5 - shot, rifle.currentBullets);
            Assert.Same(ArmedPlayer.Clips.Shot, source.clip);
            Assert.True(source.isPlaying);
            Assert.Equal(0.5f, source.volume);

            // Stops just after the delay has run out, when the bolt is being worked but is not yet
            // home.
            armed.Host.RunSeconds(SniperController.BoltDelay + 0.1f);
            if (shot < 5)
            {
                Assert.Equal(RifleMotions.Reload, armed.RifleState);
                // More is asked, not exactly one more, so the bolt may be made up of several
                // sounds.
                Assert.True(bolts.oneShotCount > boltsBefore, "the bolt is heard");
                Assert.False(Log.Contains(SniperController.CantReloadError));
            }
            else
            {
                // Nothing left to chamber: no bolt, an error, and ready at once.
                Assert.NotEqual(RifleMotions.Reload, armed.RifleState);
                Assert.Equal(boltsBefore, bolts.oneShotCount);
                Assert.Equal(1, Log.CountOf(SniperController.CantReloadError));
                Assert.False(rifle.isReloading);
                Assert.False(rifle.needToReload);
            }

            // Lets the bolt get home before the next round of the loop, since a shot is ignored
            // while isReloading holds.
            armed.Host.RunSeconds(SniperController.BoltTime + 0.1f);
        }

        Log.Clear();
        // Taken after the last real shot, so the difference below is the dry click alone.
        var oneShots = source.oneShotCount;
        armed.Fire();
        Assert.Equal(0, rifle.currentBullets);
        Assert.Equal(1, Log.CountOf(SniperController.EmptyWarning));
        Assert.Equal(oneShots + 1, source.oneShotCount);
        // The shots left this source at half volume, so the dry click has to set it back to full.
        Assert.Equal(1f, source.volume);
        Assert.False(rifle.isReloading);
    }

    /// <summary>After a shot: the bolt waits a second, then takes 1.3 s; fire is ignored until it is done.</summary>
    [Theory]
    [InlineData(0.3f, true, true, "Shoot")]
    [InlineData(0.98f, true, true, "Idle")]
    [InlineData(1.1f, true, false, "Reload")]
    [InlineData(2.2f, true, false, "Reload")]
    [InlineData(2.4f, false, false, "Idle")]
    public void The_bolt_is_worked_a_second_after_the_shot_and_takes_one_point_three_seconds(float after, bool reloading, bool chamberEmpty, string state)
    {
        var armed = new ArmedPlayer().TakeRifle();
        armed.Fire();
        var fired = Time.time;
        // Stops at the first frame that reaches the wanted time; the 1e-4 keeps rounding from
        // costing one frame more. The rows sit around the two changes: 0.98 is still in the delay,
        // 1.1 and 2.2 are inside the bolt's work, and 2.4 is past its end at 1 + 1.3 = 2.3 s.
        armed.Host.RunUntil(() => Time.time - fired >= after - 1e-4f, 5f);

        Assert.Equal(reloading, armed.Rifle.isReloading);
        Assert.Equal(chamberEmpty, armed.Rifle.needToReload);
        Assert.Equal(state, armed.RifleState);

        // A press now fires only once the bolt is home.
        armed.Fire();
        // The first shot left 4 rounds. While the bolt is out the press is dropped and 4 remain;
        // at 2.4 s it fires and 3 remain.
        Assert.Equal(reloading ? 4 : 3, armed.Rifle.currentBullets);
    }

    [Fact]
    public void The_scope_narrows_the_view_shows_its_reticle_and_running_lowers_it()
    {
        var armed = new ArmedPlayer().TakeRifle();
        var reticle = armed.Rifle.zoomCrosshair!;
        // Searches the interface's draw commands for the reticle's texture, so it tells what
        // reached the screen and not what the rifle says of itself.
        bool ReticleDrawn() => DrawList.Current!.Ui.Commands.Any(c => c.Texture == reticle);

        armed.Zoom();
        Assert.True(armed.Rifle.isZooming);
        Assert.Equal(WeaponsBuilder.ScopeFieldOfView, armed.Eyes.fieldOfView);
        armed.Host.RunFrame();
        Assert.True(ReticleDrawn());
        Assert.Equal(RifleMotions.Zoom, armed.RifleState);
        var r = armed.Rifle.CrosshairRect;
        // The corner that puts a 64 by 48 rectangle in the middle of the screen: at 1280 by 720 it
        // would be (608, 336).
        Assert.Equal(new Vector2((Screen.width - 64) / 2, (Screen.height - 48) / 2), new Vector2(r.X, r.Y));

        // Not drawn while the game is paused.
        Time.timeScale = 0f;
        // Frames still run at a time scale of 0, so the reticle has to be left out on purpose
        // while the scope itself stays up.
        armed.Host.RunFrame();
        Assert.False(ReticleDrawn());
        Time.timeScale = 1f;

        // Zoom is a toggle, so this press lowers the scope only because the pause left it raised.
        armed.Zoom();
        Assert.False(armed.Rifle.isZooming);
        Assert.Equal(PlayerBuilder.FieldOfView, armed.Eyes.fieldOfView);
        Assert.False(ReticleDrawn());

        // Breaking into a run takes the scope down and ignores the zoom button.
        armed.Zoom();
        armed.Host.Input.Hold("Vertical", 1f);
        armed.Host.Input.HoldKey(KeyCode.LeftShift);
        // Both the forward axis and Shift are held, and the scope was up when the run began, so it
        // is the run that lowers it here.
        armed.Host.RunSeconds(0.2f);
        Assert.True(armed.Rifle.isRunning);
        Assert.False(armed.Rifle.isZooming);
        armed.Zoom();
        Assert.False(armed.Rifle.isZooming);
        // The flags turn as soon as the run begins; the pose is given longer to reach Run.
        armed.Host.RunSeconds(0.5f);
        Assert.Equal(RifleMotions.Run, armed.RifleState);
    }

    [Fact]
    public void The_scope_keeps_its_narrow_view_while_the_run_widening_eases_back()
    {
        var armed = new ArmedPlayer().TakeRifle();
        armed.Host.Input.Hold("Vertical", 1f);
        armed.Host.Input.HoldKey(KeyCode.LeftShift);
        // Runs long enough to widen the view. Letting go then and waiting only 0.1 s leaves the
        // widening still easing back when the scope goes up.
        armed.Host.RunSeconds(1.5f);
        armed.Host.Input.ReleaseKey(KeyCode.LeftShift);
        armed.Host.Input.Release("Vertical");
        armed.Host.RunSeconds(0.1f);

        armed.Zoom();
        // Looks at every frame and not just the last, because an easing that wrote over the
        // scope's view would be gone again once it had settled.
        for (var i = 0; i < 60; i++)
        {
            armed.Host.RunFrame();
            Assert.Equal(WeaponsBuilder.ScopeFieldOfView, armed.Eyes.fieldOfView);
        }
    }

    [Fact]
    public void Switching_to_the_flashlight_lowers_the_scope_first_and_is_refused_while_the_bolt_is_worked()
    {
        var armed = new ArmedPlayer();
        Assert.False(armed.RifleInHand);
        Assert.True(armed.Items.flashLight.ActiveSelf);

        armed.TakeRifle();
        Assert.True(armed.RifleInHand);
        Assert.False(armed.Items.flashLight.ActiveSelf);

        armed.Zoom();
        // Read after the zoom, so a sound made by raising the scope is not taken for the click of
        // the swap.
        var clicks = armed.Audio.GetSfxSource().oneShotCount;
        // Called directly, without the key, so what is tested is the swap's own rules and not the
        // reading of input.
        armed.Items.ChangeItem();
        Assert.False(armed.RifleInHand);
        Assert.True(armed.Items.flashLight.ActiveSelf);
        Assert.False(armed.Rifle.isZooming);
        Assert.Equal(PlayerBuilder.FieldOfView, armed.Eyes.fieldOfView);
        Assert.Equal(clicks + 1, armed.Audio.GetSfxSource().oneShotCount);

        // Put away mid-pose, it comes back to its rest pose.
        Assert.Equal(RifleMotions.RestPosition, armed.Items.playerSniper.Transform.LocalPosition);

        armed.TakeRifle();
        armed.Fire();
        // 1.5 s after the shot lies inside the bolt's work, which runs from 1 s to 2.3 s, so the
        // swap is refused. One second more makes 2.5 s and the same call goes through.
        armed.Host.RunSeconds(1.5f);
        armed.Items.ChangeItem();
        Assert.True(armed.RifleInHand, "the bolt is being worked");
        armed.Host.RunSeconds(1f);
        armed.Items.ChangeItem();
        Assert.False(armed.RifleInHand);
    }

    [Fact]
    public void The_switch_key_swaps_items_only_while_the_player_has_control()
    {
        var armed = new ArmedPlayer();
        armed.Player.SetControlState(false, false);
        armed.Host.Input.TapKey(KeyCode.Q);
        armed.Host.RunFrame();
        Assert.False(armed.RifleInHand);

        armed.Player.SetControlState(true, true);
        // Gives a tap remembered from before its chance to act. It would take the rifle here, the
        // next tap would put it away again, and the last check would fail.
        armed.Host.RunFrame();
        armed.Host.Input.TapKey(KeyCode.Q);
        armed.Host.RunFrame();
        Assert.True(armed.RifleInHand);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hit_on_the_monster_or_one_of_its_parts_hurts_it_once(bool onChild)
    {
        var armed = new ArmedPlayer().TakeRifle();
        var target = armed.TargetAhead(30f, onChild);
        armed.Fire();
        armed.Host.RunSeconds(0.5f);
        // Exactly one: a hit on a child that is passed up to its owner must not be counted for
        // both.
        Assert.Equal(1, target.Hits);
    }

    [Theory]
    [InlineData(0f, 3f, 30f)] // off to the side of the view's centre
    [InlineData(0f, 0f, SniperController.Range + 5f)] // out of range
    public void A_miss_hurts_nothing(float up, float side, float ahead)
    {
        var armed = new ArmedPlayer().TakeRifle();
        var target = armed.TargetAhead(ahead);
        target.Transform.Position += new Vector3(side, up, 0f);
        // Physics queries see a moved object only once its transform has been handed over, so
        // without this the round could still meet the target at its old place.
        Physics.SyncTransforms();
        armed.Fire();
        armed.Host.RunSeconds(0.5f);
        Assert.Equal(0, target.Hits);
        // A miss costs a round like a hit: 5 less 1.
        Assert.Equal(4, armed.Rifle.currentBullets);
    }

    [Fact]
    public void A_round_goes_through_invisible_trigger_volumes_but_stops_at_a_wall()
    {
        var armed = new ArmedPlayer().TakeRifle();
        var target = armed.TargetAhead(30f);
        // Placed 10 m ahead of the eyes along +Z, between them and the target at 30 m, so the
        // round has to pass through it.
        var trigger = SceneObject.Create("Trail trigger", armed.Eyes.Transform.Position + new Vector3(0f, 0f, 10f));
        var box = trigger.AddComponent<BoxCollider>();
        box.size = new Vector3(4f, 4f, 2f);
        box.isTrigger = true;
        Physics.SyncTransforms();
        // Has to leave the bolt home again, since the second shot below would otherwise be
        // ignored.
        armed.FireAndWork();
        Assert.Equal(1, target.Hits);

        // At 20 m the wall stands nearer than the target, so the count must stay at the 1 of the
        // first shot.
        var wall = SceneObject.Create("Tree", armed.Eyes.Transform.Position + new Vector3(0f, 0f, 20f));
        wall.AddComponent<BoxCollider>().size = new Vector3(2f, 4f, 1f);
        Physics.SyncTransforms();
        armed.FireAndWork();
        Assert.Equal(1, target.Hits);
    }

    [Fact]
    public void The_muzzle_flashes_lights_up_for_a_moment_and_the_spent_case_flies_with_the_bolt()
    {
        var armed = new ArmedPlayer().TakeRifle();
        var glow = armed.Items.playerSniper.GetComponentInChildren<MuzzleFlashGlow>()!;
        var shell = armed.Items.playerSniper.GetComponent<ShellEjector>()!.shell!;
        Assert.All(armed.Rifle.muzzleFlashes, p => Assert.False(p.IsPlaying));
        // The main flash has to be one of the list, so that the check above has covered it as
        // well.
        Assert.Contains(armed.Rifle.muzzleFlash!, armed.Rifle.muzzleFlashes);

        armed.Fire();
        Assert.True(armed.Rifle.muzzleFlash!.IsPlaying);
        Assert.True(glow.glowLight!.Enabled);
        Assert.True(glow.glowLight.intensity > 0f);
        // No case yet: it leaves with the bolt, not with the shot.
        Assert.Equal(0, shell.ParticleCount);

        armed.Host.RunSeconds(0.2f);
        Assert.False(glow.glowLight.Enabled);

        // 0.2 s have already been run, so they are taken off: counted from the shot, this ends 0.1
        // s after the moment of ejection, at BoltDelay + EjectAt + 0.1.
        armed.Host.RunSeconds(SniperController.BoltDelay - 0.2f + RifleMotions.EjectAt + 0.1f);
        Assert.Equal(1, shell.ParticleCount);
    }

    [Fact]
    public void Put_away_the_counter_shows_no_number_and_the_controls_go()
    {
        var host = ui.GameplayKit.StartPlaying();
        var hud = ui.GameplayKit.Ui;
        var items = host.Find("Player")!.GetComponent<PlayerItemHolder>()!;
        Assert.All(hud.sniperControls, c => Assert.False(c!.SceneObject.ActiveSelf));

        items.ChangeItem();
        // The counter and the controls are read from the HUD, which is given a frame to follow the
        // swap.
        host.RunFrame();
        Assert.Equal("Bullets Left : 5", hud.sniperBullets.text);
        Assert.All(hud.sniperControls, c => Assert.True(c!.SceneObject.ActiveSelf));

        host.Input.TapMouse(0);
        host.RunFrame();
        Assert.Equal("Bullets Left : 5", hud.sniperBullets.text); // the counter moves once the bolt is home
        // Outlasts the second of delay and the 1.3 s of bolt work, 2.3 s together.
        host.RunSeconds(2.5f);
        Assert.Equal("Bullets Left : 4", hud.sniperBullets.text);

        items.ChangeItem();
        host.RunFrame();
        Assert.Equal("Bullets Left : -", hud.sniperBullets.text);
        Assert.All(hud.sniperControls, c => Assert.False(c!.SceneObject.ActiveSelf));
    }

    [Theory]
    [InlineData("PauseButton", false, false)]
    [InlineData("MapButton", false, false)]
    [InlineData("SwitchButton", false, false)]
    [InlineData("FireButton", true, false)]
    [InlineData("ZoomButton", false, true)]
    public void A_click_on_an_on_screen_button_is_the_buttons_and_only_the_fire_disc_fires(string name, bool fires, bool zooms)
    {
        var host = ui.GameplayKit.StartPlaying();
        var items = host.Find("Player")!.GetComponent<PlayerItemHolder>()!;
        items.ChangeItem();
        host.RunFrame();
        var rifle = items.sniper;

        // The buttons drawn for the mouse too, as a player with a touch screen might keep them.
        Game.ui.GameSettings.SetOnScreenControls(Game.ui.OnScreenControlsMode.On);
        // The pointer is set on the middle of the named button and a frame is run before the
        // press, so the click begins with the mouse already over it.
        host.Input.MousePosition = host.Find(name)!.GetComponent<Engine.UI.RectTransform>()!.screenRect.Center;
        host.RunFrame();
        // Held for two frames and released for two, so a button gets its turn whether it acts on
        // the press or on the release.
        host.Input.HoldMouse(0);
        host.RunFrames(2);
        host.Input.ReleaseMouse(0);
        host.RunFrames(2);

        // Only the fire disc may cost a round; on any other button the same mouse press must not
        // reach the trigger as well.
        Assert.Equal(fires ? 4 : 5, rifle.currentBullets);
        Assert.Equal(zooms, rifle.isZooming);
    }

    [Fact]
    public void The_click_that_takes_the_mouse_for_looking_is_not_a_shot()
    {
        var armed = new ArmedPlayer().TakeRifle();
        try
        {
            // The desktop takes the mouse in the frame of the click into the game.
            Screen.cursorLocked = true;
            // No frame has been run since the lock, so this click still counts as the one that
            // took the mouse, and all 5 rounds stay.
            armed.Fire();
            Assert.Equal(5, armed.Rifle.currentBullets);

            // One frame later the lock is no longer new, and the next click is a shot again.
            armed.Host.RunFrame();
            armed.Fire();
            Assert.Equal(4, armed.Rifle.currentBullets);
        }
        finally
        {
            // Undone even when an assertion throws, so that the lock does not outlive this test.
            Screen.cursorLocked = false;
        }
    }

    [Fact]
    public void The_scope_comes_down_to_the_field_of_view_chosen_in_the_options()
    {
        var armed = new ArmedPlayer().TakeRifle();
        Game.ui.GameSettings.SetFieldOfView(75f);
        // Read without running a frame: the option has to reach the camera at once.
        Assert.Equal(75f, armed.Eyes.fieldOfView);
        armed.Zoom();
        Assert.Equal(WeaponsBuilder.ScopeFieldOfView, armed.Eyes.fieldOfView);
        armed.Host.RunFrame();
        armed.Zoom();
        // Lowering the scope must go back to the player's choice, not to the view the player was
        // built with.
        Assert.Equal(75f, armed.Eyes.fieldOfView);
    }
}
