/*
 * Plays the gameplay scene on a headless host and checks the night's larger moments: the intro,
 * pausing, winning, the map and a restart. GameplayKit.Start gives a night at the first frame of
 * its intro, and StartPlaying one to act on at once; the tests then step frames and read the live
 * objects through GameplayKit.Ui, GameplayKit.Handler and EventsManager.Instance. Those lookups
 * return the current night's objects, so a test that reloads the scene must keep the old ones in
 * locals first. Moments are checked against windows a frame or two wide, because a change is seen
 * at the end of a frame.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Effects;
using Mawpole.Game.audio;
using Mawpole.Game.core;
using Mawpole.Game.scenes;
using Mawpole.Game.Tests.ui;
using Mawpole.Game.ui;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.Tests.core;

public class GamePlayHandlerTests
{
    private const float Frame = GameplayKit.Frame;

    [Fact]
    public void The_intro_keeps_the_screen_black_through_the_car_then_fades_hands_over_and_opens_the_controls()
    {
        var host = GameplayKit.Start();
        var t0 = Time.time; // the handler started in this frame
        var ui = GameplayKit.Ui;
        var black = ui.blackCanvas;
        var events = EventsManager.Instance!;
        var player = GameplayKit.Handler.firstPerson;
        float Now() => Time.time - t0;

        // At the car, facing down the road.
        Assert.NotNull(player);
        Assert.True(Vector3.Distance(WorldSites.PlayerStart, player.Transform.Position) < 0.05f);
        // The angle is compared as a wrapped difference, so that 359.99 and 0 degrees count as
        // neighbours.
        Assert.InRange(MathF.Abs(MathX.DeltaAngle(player.Transform.EulerAngles.Y, WorldSites.PlayerStartYaw)), 0f, 0.01f);

        Assert.True(GameplayKit.Handler.FromStart);
        Assert.True(GameplayKit.Handler.ShowControls);
        Assert.True(AudioManager.Instance!.GetMusicSource().isPlaying);
        Assert.Equal(GamePlayHandler.MusicVolume, AudioManager.Instance.GetMusicSource().volume);
        Assert.Equal(1, AudioManager.Instance.GetSfxSource().oneShotCount); // the car pulling up

        var lastOpaque = 0f;
        // NaN means not seen yet. It also fails Assert.InRange, so a moment that never comes fails
        // the test instead of passing with a default of 0.
        var cleared = float.NaN;
        var handedOver = float.NaN;
        var fading = new List<float>();
        // The loop runs two frames past 13 s so that a hand-over at the late edge of its window is
        // still caught.
        while (Now() < 13f + (2 * Frame))
        {
            host.RunFrame();
            // The black canvas has three phases: active and opaque, active with alpha (color.W)
            // below 1, then inactive. lastOpaque is overwritten until the fade begins, while
            // cleared keeps the first inactive frame.
            if (black.SceneObject.ActiveSelf && black.color.W >= 1f)
            {
                lastOpaque = Now();
            }
            else if (black.SceneObject.ActiveSelf)
            {
                fading.Add(black.color.W);
            }
            else if (float.IsNaN(cleared))
            {
                cleared = Now();
            }

            // The first frame that sees the event must already have controls, menu and player
            // switched on together; all frames before it must have them off. Once handedOver is
            // set, neither branch runs again.
            if (float.IsNaN(handedOver) && events.isEventTriggered(EventType.OnGamePlayStart))
            {
                handedOver = Now();
                Assert.True(ui.MobileControls.SceneObject.ActiveSelf);
                Assert.True(ui.canOpenMenu);
                Assert.True(player.CanControl);
            }
            else if (float.IsNaN(handedOver))
            {
                Assert.False(ui.MobileControls.SceneObject.ActiveSelf);
                Assert.False(ui.canOpenMenu);
                Assert.False(player.CanControl);
            }
        }

        // Black until 8 s, a fade of 4 s to 12 s, then one more second before play starts at 13 s.
        Assert.InRange(lastOpaque, 8f - Frame, 8f + Frame);
        Assert.InRange(cleared, 12f, 12f + Frame);
        Assert.InRange(handedOver, 13f, 13f + Frame);
        // Zip pairs each alpha with the next one, which must be strictly lower. The count is
        // needed because All passes on an empty list, as it would if the black vanished in one
        // step.
        Assert.True(fading.Count > 50 && fading.Zip(fading.Skip(1)).All(p => p.Second < p.First), "the black clears steadily");

        // Eight seconds into play the controls panel comes up and holds the game still.
        Assert.False(ui.ControlsPanel.ActiveSelf);
        var shown = GameplayKit.TimeWhen(host, () => ui.ControlsPanel.ActiveSelf, 10f);
        // Play starts at 13 s and the panel follows 8 s later, hence 21 s.
        Assert.InRange(shown - t0, 21f, 21f + Frame);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(Screen.cursorLocked);
        Assert.True(Screen.cursorVisible);
    }

    [Theory]
    [InlineData(3f, 5f)]  // paused in the black: everything after comes later by the pause
    [InlineData(10f, 2f)] // paused mid-fade
    public void Pausing_during_the_intro_holds_it_where_it_is(float pauseAt, float pauseFor)
    {
        var host = GameplayKit.Start();
        // The unscaled clock keeps running at time scale 0, so the pause counts in the elapsed
        // time measured below.
        var t0 = Time.unscaledTime;
        host.RunSeconds(pauseAt);
        var alpha = GameplayKit.Ui.blackCanvas.color.W;
        Time.timeScale = 0f;
        host.RunSeconds(pauseFor);
        // Exact equality is meant: no part of the fade may advance while the time scale is 0.
        Assert.Equal(alpha, GameplayKit.Ui.blackCanvas.color.W);
        Time.timeScale = 1f;

        var handedOver = GameplayKit.TimeWhen(host, () => EventsManager.Instance!.isEventTriggered(EventType.OnGamePlayStart), 30f);
        // The intro must finish late by the length of the pause: with a pause of 5 s, play starts
        // 5 s after its usual time.
        Assert.InRange(handedOver - t0, GameplayKit.PlayStarts + pauseFor - Frame, GameplayKit.PlayStarts + pauseFor + (2 * Frame));
    }

    [Fact]
    public void Without_the_controls_flag_play_starts_and_no_panel_follows()
    {
        // The callback runs when the handler already exists but before the intro has played, so
        // the flag is down by the time the panel would be due.
        var host = GameplayKit.Start(_ => GamePlayHandler.Instance!.ShowControls = false);
        // The panel would come 8 s into play, so 12 s leaves 4 s to notice one that should not be
        // there.
        host.RunSeconds(GameplayKit.PlayStarts + 12f);
        Assert.True(GameplayKit.Ui.canOpenMenu);
        Assert.False(GameplayKit.Ui.ControlsPanel.ActiveSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>The ending shortened to 10 s: the menu comes 9 s after the glide starts, 3 s before the ending would end.</summary>
    [Fact]
    public void Winning_glides_into_the_ending_and_returns_to_the_menu_before_it_ends()
    {
        var host = GameplayKit.StartPlaying();
        var handler = GameplayKit.Handler;
        var ui = GameplayKit.Ui;
        var ending = handler.endingCutcam;
        ending.Duration = 10f;
        var cutCam = ending.SceneObject.Children[0];
        // The cut-scene camera's own pose has to be read before GameWon, which moves that camera
        // to the player's eyes.
        var pose = (cutCam.Transform.Position, cutCam.Transform.Rotation);
        var player = handler.firstPerson.SceneObject;
        var eyes = player.Children[0].Transform;
        // Copied now because GameWon switches the player off; the glide must begin exactly at this
        // view.
        var eyesAt = (eyes.Position, eyes.Rotation);
        var music = AudioManager.Instance!.GetMusicSource();

        var won = Time.time;
        handler.GameWon();
        Assert.False(ui.canOpenMenu);
        Assert.False(ui.MobileControls.SceneObject.ActiveSelf);
        Assert.False(ui.MainCanvas.Enabled);
        Assert.False(player.ActiveSelf);
        Assert.True(cutCam.ActiveSelf);
        Assert.True(Vector3.Distance(eyesAt.Position, cutCam.Transform.Position) < 1e-3f);
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(eyesAt.Rotation, cutCam.Transform.Rotation)) > 0.9999f);

        // The glide: two seconds to the cut-scene's own first pose, then the cut-scene plays.
        host.RunSeconds(1f);
        var midway = Vector3.Distance(cutCam.Transform.Position, pose.Position);
        // Halfway through the two seconds the camera must have covered at least half the distance
        // without having arrived.
        Assert.InRange(midway, 0.01f, Vector3.Distance(eyesAt.Position, pose.Position) * 0.5f);
        Assert.False(ending.IsPlaying);
        host.RunSeconds(1f + Frame);
        Assert.True(ending.IsPlaying);
        Assert.InRange(ending.Time, 0f, 2 * Frame);
        Assert.True(Vector3.Distance(cutCam.Transform.Position, pose.Position) < 0.05f, "the glide ends where the cut-scene begins");

        host.RunSeconds(3f);
        Assert.Equal(0f, music.volume);

        var menu = GameplayKit.TimeWhen(host, () => SceneManager.Active.Name == SceneNames.MainMenu, 10f);
        // Nine seconds from winning to the menu: 2 s of glide and 7 s of the 10 s ending.
        Assert.InRange(Time.time - won, 9f, 9f + (2 * Frame));
        Assert.False(float.IsNaN(menu));
        // One log line shows that the finish ran a single time.
        Assert.Equal(1, Log.CountOf("Game is Finished!"));
    }

    [Fact]
    public void The_map_marker_lies_flat_where_the_player_stands_and_points_their_way()
    {
        var host = GameplayKit.StartPlaying();
        var handler = GameplayKit.Handler;
        var marker = new SceneObject("Marker").Transform;
        var mapCam = new SceneObject("MapCam");
        handler.PlayerMarker = marker;
        handler.MinimapCam = mapCam.AddComponent<Engine.Rendering.Camera>();
        var body = handler.firstPerson.Transform;

        // Two places and two headings on either side of zero, so a marker left over from the first
        // opening fails the second round.
        foreach (var (x, yaw) in new[] { (10f, 30f), (-4f, -100f) })
        {
            body.Position = WorldSites.PlayerStart + new Vector3(x, 0f, 2f);
            body.Rotation = MathX.Euler(0f, yaw, 0f);
            GameplayKit.Ui.OpenMap();
            Assert.True(mapCam.ActiveSelf);
            Assert.True(Vector3.Distance(body.Position, marker.Position) < 1e-4f);
            Assert.True(MathF.Abs(marker.Forward.Y + 1f) < 1e-4f, "the marker lies flat, facing down at the map");
            Assert.True(Vector3.Dot(marker.Up, body.Forward) > 0.9999f, "and its top points where the player looks");
            host.RunFrame();
            GameplayKit.Ui.CloseMap();
            Assert.False(mapCam.ActiveSelf);
            Assert.Equal(1f, Time.timeScale);
        }
    }

    [Fact]
    public void A_restart_builds_the_night_afresh()
    {
        var host = GameplayKit.StartPlaying();
        var oldUi = GameplayKit.Ui;
        var oldHandler = GameplayKit.Handler;
        var oldEvents = EventsManager.Instance!;
        // Restarting from a paused game is the harder case: the time scale must be back at 1 at
        // once, or the new intro would stand still.
        oldUi.PauseGame();
        host.RunFrame();

        oldUi.RestartGame();
        Assert.Equal(1f, Time.timeScale);
        // The scene is replaced while frames run, so the old objects are checked after these two.
        host.RunFrames(2);

        Assert.Equal(SceneNames.GamePlay, SceneManager.Active.Name);
        Assert.False(oldUi.IsAlive);
        Assert.False(oldHandler.IsAlive);
        Assert.NotSame(oldUi, GameplayKit.Ui);
        Assert.NotSame(oldHandler, GameplayKit.Handler);
        Assert.NotSame(oldEvents, EventsManager.Instance);
        // The new bus must not remember the old night's start event, or play would count as begun
        // during the intro.
        Assert.False(EventsManager.Instance!.isEventTriggered(EventType.OnGamePlayStart));
        Assert.False(GameplayKit.Ui.canOpenMenu);
        Assert.False(GameplayKit.Ui.PausePanel.ActiveSelf);
        Assert.True(GameplayKit.Ui.blackCanvas.SceneObject.ActiveSelf);
        // Exactly one of each shows that the old scene's objects are gone and nothing was built
        // twice.
        Assert.Single(SceneObject.FindObjectsOfType<UIManager>());
        Assert.Single(SceneObject.FindObjectsOfType<TimelinePlayer>());

        // And it plays through its intro again.
        var again = GameplayKit.TimeWhen(host, () => GameplayKit.Ui.canOpenMenu, 20f);
        Assert.False(float.IsNaN(again));
    }
}
