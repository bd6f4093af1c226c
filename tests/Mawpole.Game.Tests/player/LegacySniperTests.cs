/*
 * Plays the old rifle through simulated mouse, keys and pad, and checks its rounds, reloading and
 * zoom. Start adds the rifle to an ArmedPlayer, and Tap presses a button or key and runs the
 * frames that let the rifle answer. The rifle needs a reload after each shot, so tests that fire
 * again must first press reload and wait out ReloadTime.
 */
using Mawpole.Engine.Core;
using Mawpole.Engine.Input;
using Mawpole.Game.player;
using Mawpole.Game.scenes;

namespace Mawpole.Game.Tests.player;

public class LegacySniperTests
{
    private static (ArmedPlayer Armed, LegacySniper Legacy) Start()
    {
        var armed = new ArmedPlayer();
        var legacy = WeaponsBuilder.CreateLegacySniper(armed.Player.SceneObject);
        // Gives the new rifle a frame before a test reads or drives it.
        armed.Host.RunFrame();
        return (armed, legacy);
    }

    private static void Tap(ArmedPlayer armed, int mouse = -1, KeyCode key = KeyCode.None)
    {
        // Mouse button 0 is the fire button, so -1 stands for no button.
        if (mouse >= 0)
        {
            armed.Host.Input.TapMouse(mouse);
        }

        if (key != KeyCode.None)
        {
            armed.Host.Input.TapKey(key);
        }

        armed.Host.RunFrame();
        armed.Host.RunFrame();
    }

    [Fact]
    public void Ten_shots_each_reloaded_with_R_then_reloading_is_refused_for_good()
    {
        var (armed, legacy) = Start();
        Assert.Equal(10, legacy.bulletsLeft);
        for (var shot = 1; shot <= 10; shot++)
        {
            Tap(armed, mouse: 0);
            Assert.Equal(10 - shot, legacy.bulletsLeft);
            Assert.True(legacy.needToReload);

            // Fire waits for the reload.
            Tap(armed, mouse: 0);
            Assert.Equal(10 - shot, legacy.bulletsLeft);
            // The tenth shot is left without a reload, so the rifle still needs one when the
            // refusal is checked below.
            if (shot < 10)
            {
                Tap(armed, key: KeyCode.R);
                Assert.True(legacy.isReloading);
                // The extra 0.05 seconds carries the run past the end of the reload.
                armed.Host.RunSeconds(LegacySniper.ReloadTime + 0.05f);
                Assert.False(legacy.isReloading);
                Assert.False(legacy.needToReload);
            }
        }

        Log.Clear();
        Tap(armed, key: KeyCode.R);
        Tap(armed, key: KeyCode.R);
        // Each press is refused with its own error, so two presses log two.
        Assert.Equal(2, Log.CountOf(SniperController.CantReloadError));
        Assert.True(legacy.needToReload);
        Tap(armed, mouse: 0);
        Assert.Equal(0, legacy.bulletsLeft);
        // Firing with no rounds and a reload still due is ignored without the empty warning.
        Assert.Equal(0, Log.CountOf(SniperController.EmptyWarning));
    }

    /// <summary>The pad alone works the old rifle: right trigger fires, Y reloads, left trigger zooms; and R moved to T reloads on T only.</summary>
    [Fact]
    public void The_pad_and_a_moved_reload_key_work_the_old_rifle_through_its_bindings()
    {
        var (armed, legacy) = Start();
        var input = armed.Host.Input;
        input.RightTrigger = 1f;
        // The trigger is an axis and not a key, so it is held for two frames and let go by hand;
        // one pull spends one round, 10 to 9.
        armed.Host.RunFrames(2);
        input.RightTrigger = 0f;
        Assert.Equal(9, legacy.bulletsLeft);
        Tap(armed, key: KeyCode.JoystickY);
        Assert.True(legacy.isReloading);
        armed.Host.RunSeconds(LegacySniper.ReloadTime + 0.05f);

        input.LeftTrigger = 1f;
        armed.Host.RunFrames(2);
        input.LeftTrigger = 0f;
        Assert.True(legacy.isZooming);

        Game.ui.GameSettings.Bind("Reload", KeyCode.T);
        // A shot has to be spent first, since without one R would do nothing whatever the binding.
        Tap(armed, mouse: 0);
        Tap(armed, key: KeyCode.R);
        Assert.False(legacy.isReloading);
        Tap(armed, key: KeyCode.T);
        Assert.True(legacy.isReloading);
    }

    [Fact]
    public void R_without_a_spent_shot_does_nothing_and_running_ignores_fire_reload_and_zoom()
    {
        var (armed, legacy) = Start();
        Tap(armed, key: KeyCode.R);
        Assert.False(legacy.isReloading);

        armed.Host.Input.Hold("Vertical", 1f);
        armed.Host.Input.HoldKey(KeyCode.LeftShift);
        // Time for the run to register, as isRunning must be true before the taps mean anything.
        armed.Host.RunSeconds(0.2f);
        Assert.True(legacy.isRunning);
        Tap(armed, mouse: 0);
        Tap(armed, mouse: 1);
        Assert.Equal(10, legacy.bulletsLeft);
        Assert.False(legacy.isZooming);
    }

    [Fact]
    public void Its_shot_hurts_what_it_hits_by_the_rifles_rule_and_works_while_paused()
    {
        var (armed, legacy) = Start();
        var target = armed.TargetAhead(400f, onChild: true);
        // With time stopped, the hit and the zoom below must both come without scaled time
        // passing.
        Time.timeScale = 0f;
        try
        {
            Tap(armed, mouse: 0);
            Assert.Equal(1, target.Hits);
            Tap(armed, mouse: 1);
            Assert.True(legacy.isZooming);
            Assert.Equal(WeaponsBuilder.ScopeFieldOfView, armed.Eyes.fieldOfView);
        }
        finally
        {
            // timeScale is static, so it is put back even when an assert fails; otherwise later
            // tests would run with time stopped.
            Time.timeScale = 1f;
        }
    }
}
