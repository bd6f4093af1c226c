/*
 * Checks that the touch controls, sound captions and crosshair give way when something else takes
 * the whole screen. The first test makes sure all three are showing, brings up one such moment and
 * expects all three gone. The second follows a staged death from the kill camera to the game-over
 * panel. The two canvases are judged by whether they are enabled, the crosshair by what was drawn,
 * so a frame must have run before it is asked about.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Input;
using Mawpole.Engine.Services.Ads;
using Mawpole.Engine.Rendering;
using Mawpole.Game.player;
using Mawpole.Game.scenes;
using Mawpole.Game.ui;
using Mawpole.Game.world;

namespace Mawpole.Game.Tests.ui;

public class HudVisibilityTests
{
    public enum Moment
    {
        Pause,
        Map,
        Controls,
        Scope,
        HintAd,
    }

    /// <summary>The crosshair's dot or ring, drawn small in the middle of the screen this frame.</summary>
    private static bool CrosshairDrawn() =>
        DrawList.Current!.Ui.Commands.Any(c =>
            (c.Texture == GameplayArt.Disc || c.Texture == GameplayArt.Ring)
            && c.Rect.Width < 40f
            && Vector2.Distance(c.Rect.Center, new Vector2(Screen.width * 0.5f, Screen.height * 0.5f)) < 2f);

    /// <summary>
    /// Gathers the three parts into one tuple, so that a failed comparison shows which of them is
    /// wrong.
    /// </summary>
    private static (bool Touch, bool Captions, bool Crosshair) Hud()
    {
        var captions = SoundCaptions.Instance!.GetComponent<Engine.UI.Canvas>()!;
        return (GameplayKit.Ui.MobileControls.Enabled, captions.Enabled, CrosshairDrawn());
    }

    /// <summary>
    /// Brings the moment about as a player would and returns once it is on screen. The controls
    /// panel cannot be called up here: it comes by itself, and only if play was started with it
    /// switched on.
    /// </summary>
    private static void Begin(HeadlessHost host, Moment moment)
    {
        switch (moment)
        {
            case Moment.Pause:
                host.Input.TapKey(KeyCode.Escape);
                break;
            case Moment.Map:
                host.Input.TapKey(KeyCode.M);
                break;
            case Moment.Controls:
                Assert.True(host.RunUntil(() => GameplayKit.Ui.ControlsPanel.ActiveSelf, 10f));
                break;
            case Moment.Scope:
                host.Input.TapKey(KeyCode.Q);
                host.RunSeconds(1.5f); // the rifle comes up
                host.Input.TapMouse(1);
                host.RunSeconds(0.5f);
                // Without this check a scope that failed to open would look like a fault in the
                // hud.
                Assert.True(SceneObject.FindObjectOfType<SniperController>()!.isZooming);
                break;
            case Moment.HintAd:
                Assert.True(HintManager.Instance!.hintButton.Click());
                Assert.True(host.RunUntil(() => AdSystem.Current.FullScreen is not null, 3f));
                break;
        }

        // Gives the hud two frames to react before it is read.
        host.RunFrames(2);
    }

    [Theory]
    [InlineData(Moment.Pause)]
    [InlineData(Moment.Map)]
    [InlineData(Moment.Controls)]
    [InlineData(Moment.Scope)]
    [InlineData(Moment.HintAd)]
    public void The_hud_steps_aside_while_something_has_the_whole_screen(Moment moment)
    {
        var host = GameplayKit.StartPlaying(showControls: moment == Moment.Controls);
        // The hint's ad has to stay open while the hud is read, so it must not close by itself.
        HouseAds.AutoDismiss = false;
        GameSettings.SetSoundCaptions(true);
        // A caption is put up first, so that the captions are showing before the moment begins.
        SoundCaptions.Show(SoundCaptions.Roar, Vector3.Zero);
        host.RunFrames(2);
        // The starting state is checked because three false values later would prove nothing if a
        // part had never been on.
        Assert.Equal((true, true, true), Hud());

        Begin(host, moment);
        Assert.Equal((false, false, false), Hud());
    }

    [Fact]
    public void The_hud_stays_away_through_the_death_camera_and_the_level_failed_screen()
    {
        // The night staged as the desktop's "--scene MawpoleDeathCam" plays it: the monster three metres away, coming.
        TestGame.Fresh();
        var host = new HeadlessHost(1);
        host.Start("MawpoleDeathCam", [.. GameScenes.All, .. MawpoleStage.All]);
        Assert.True(host.RunUntil(() => UIManager.Instance is { canOpenMenu: true }, 60f));
        var ui = GameplayKit.Ui;
        // The kill camera may still be inactive at this point, so inactive objects are included in
        // the search.
        var killCam = SceneObject.FindObjectsOfType<Mawpole.Game.enemy.EnemyKillCam>(includeInactive: true).Single();
        Assert.True(host.RunUntil(() => killCam.deathCam.SceneObject.ActiveInHierarchy, 20f), "the monster never caught the player");
        host.RunFrames(2);
        Assert.True(HudVisibility.Hidden);
        Assert.False(ui.MobileControls.Enabled);
        Assert.False(CrosshairDrawn());

        // The hud is checked again here, because the change from the camera to the panel must not
        // bring it back.
        Assert.True(host.RunUntil(() => ui.GameOverPanel.ActiveSelf, 20f));
        host.RunFrames(2);
        Assert.True(HudVisibility.Hidden);
        Assert.False(CrosshairDrawn());
    }
}
