/*
 * Drives a timeline player whose tracks switch an object on and off, move a transform, play sounds
 * and call back at set times. Ending builds one ten-second timeline with all four kinds, and each
 * test plays it through host frames or one direct Step, then compares the objects, the recorded
 * sound calls and the cue list with the play time. Play applies time 0 at once, Stop rewinds to 0,
 * and reaching the end either stops or loops, depending on AtEnd.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Effects;

namespace Mawpole.Engine.Tests.Effects;

public class TimelineTests
{
    /// <summary>An audio stand-in: the timeline only needs Play() and Stop().</summary>
    private sealed class FakeSource
    {
        /// <summary>
        /// Kept in call order, so a test can tell a stop after the second sound from one after the
        /// first.
        /// </summary>
        public List<string> Calls { get; } = [];

        public void Play() => Calls.Add("Play");

        public void Stop() => Calls.Add("Stop");
    }

    /// <summary>
    /// Ten seconds: the cut-scene camera is on from 0 to 8, the boat rows from (0,0,0) to (0,0,20)
    /// between 1 and 9, oars splash at 2 and 6, a call at 5.
    /// </summary>
    private static (TimelinePlayer Player, SceneObject Camera, SceneObject Boat, FakeSource Oars, List<float> Calls) Ending()
    {
        var root = new SceneObject("EndingCutscene");
        var cam = new SceneObject("CutsceneCamera", root);
        // Starts off, so the camera being on can only be the player's doing.
        cam.SetActive(false);
        var boat = new SceneObject("Boat");
        var player = root.AddComponent<TimelinePlayer>();
        player.Duration = 10f;
        player.AddActivationTrack(cam).Active(0f, 8f);
        var path = player.AddTransformTrack(boat.Transform);
        // Without smoothing the boat moves in a straight line, which keeps the expected positions
        // simple to work out.
        path.Smooth = false;
        path.Key(1f, Vector3.Zero, Vector3.Zero).Key(9f, new Vector3(0, 0, 20), new Vector3(0, 90, 0));
        var oars = new FakeSource();
        // The lengths decide what a stop has to silence: the first sound runs from 2 to 3, the
        // second from 6 to 9.
        player.AddAudioTrack().Sound(2f, oars, length: 1f).Sound(6f, oars, length: 3f);
        var calls = new List<float>();
        player.AddCallTrack().Cue(5f, () => calls.Add(Time.time));
        return (player, cam, boat, oars, calls);
    }

    /// <summary>
    /// The boat covers 20 units in the 8 s from 1 to 9, or 2.5 a second: at 5.5 that is 4.5 × 2.5 =
    /// 11.25. Before the first key it rests at 0, and after the last at 20.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true, 0f, 0)]
    [InlineData(1.5f, true, 1.25f, 0)]
    [InlineData(2.5f, true, 3.75f, 1)]
    [InlineData(5.5f, true, 11.25f, 1)]
    [InlineData(8.5f, false, 18.75f, 2)]
    [InlineData(9.5f, false, 20f, 2)]
    public void Tracks_follow_the_play_time(float seconds, bool cameraOn, float boatZ, int splashes)
    {
        var host = TestWorld.Start(frameTime: 0.05f);
        var (player, cam, boat, oars, calls) = Ending();
        player.Play();
        Assert.True(cam.ActiveSelf); // time 0 is applied at once
        host.RunSeconds(seconds);
        Assert.Equal(seconds, player.Time, 3);
        Assert.Equal(cameraOn, cam.ActiveSelf);
        Assert.Equal(boatZ, boat.Transform.Position.Z, 3);
        Assert.Equal(splashes, oars.Calls.Count(c => c == "Play"));
        Assert.Equal(seconds > 5f ? 1 : 0, calls.Count);
    }

    [Fact]
    public void Playing_to_the_end_stops_once_and_reports_it()
    {
        var host = TestWorld.Start(frameTime: 0.1f);
        var (player, _, boat, oars, calls) = Ending();
        var ends = 0;
        var stops = 0;
        player.PlayedToEnd += _ => ends++;
        player.Stopped += _ => stops++;
        player.Play();
        host.RunSeconds(9.85f);
        Assert.True(player.IsPlaying);
        // Runs well past the end, so an ending or a stop reported twice would show in the counts.
        host.RunSeconds(3f);
        Assert.Equal(TimelineState.Stopped, player.State);
        Assert.Equal(1, ends);
        Assert.Equal(1, stops);
        Assert.Single(calls);
        Assert.Equal(["Play", "Play"], oars.Calls); // both splashes had ended: nothing to stop
        // The last key's rotation stays in place after the player has stopped.
        Assert.Equal(90f, boat.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Stopping_mid_sound_stops_it_and_play_starts_again_from_the_beginning()
    {
        var host = TestWorld.Start(frameTime: 0.1f);
        var (player, cam, _, oars, calls) = Ending();
        player.Play();
        // 6.5 lies inside the second sound, so Stop must reach the source once; the first sound
        // ended at 3 and needs none.
        host.RunSeconds(6.5f);
        player.Stop();
        Assert.Equal(["Play", "Play", "Stop"], oars.Calls);
        Assert.Equal(0f, player.Time);

        // Switched off by hand, so the next check shows that Play applies time 0 again.
        cam.SetActive(false);
        player.Play();
        Assert.True(cam.ActiveSelf);
        host.RunSeconds(5.5f);
        // The cue at 5 fires once in each run, the first lasting 6.5 s and the second 5.5 s.
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void Game_time_pauses_it_and_unscaled_time_does_not()
    {
        var host = TestWorld.Start(frameTime: 0.1f);
        var (player, _, _, _, _) = Ending();
        var (other, _, _, _, _) = Ending();
        // Both players share one world and one clock, so this setting alone accounts for the
        // different times.
        other.UseUnscaledTime = true;
        player.Play();
        other.Play();
        Time.timeScale = 0f;
        host.RunSeconds(2f);
        Time.timeScale = 1f;
        Assert.Equal(0f, player.Time);
        Assert.Equal(2f, other.Time, 3);
    }

    [Fact]
    public void A_looping_timeline_fires_its_cues_every_round_even_in_one_long_step()
    {
        TestWorld.Start();
        var (player, _, _, oars, calls) = Ending();
        var ends = 0;
        player.PlayedToEnd += _ => ends++;
        player.AtEnd = TimelineEnd.Loop;
        player.Play();
        // Steps directly, with no host frame: 25 s passes the end at 10 and 20 and lands at 5 in
        // the third round. The cue at exactly 5 counts as reached.
        player.Step(25f);
        Assert.Equal(2, ends);
        Assert.Equal(3, calls.Count);        // at 5, 15 and 25
        Assert.Equal(5f, player.Time, 3);
        Assert.Equal(5, oars.Calls.Count(c => c == "Play")); // 2, 6, 12, 16, 22
    }
}
