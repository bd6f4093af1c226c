using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Physics;
using Mawpole.Game.content;
using Mawpole.Game.enemy;
using Mawpole.Game.scenes;
using Mawpole.Game.tools;
using Mawpole.Game.ui;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.Tests.enemy;

/// <summary>
/// The pacing of a hunted night on the small night, with the waypoints on a 3 by 3 grid 40 m
/// apart: a chase that goes on and on is called off and kept off, and a long quiet afterwards
/// brings the monster back to the paths near the player.
/// </summary>
public class PacingDirectorTests
{
    private static readonly Vector3[] Grid =
        [.. from x in new[] { 60f, 100f, 140f } from z in new[] { 60f, 100f, 140f } select new Vector3(x, 0f, z)];

    private float m_Angle;

    /// <summary>The stand-in keeps 25 m ahead of the monster, going round, so the chase never closes.</summary>
    private void KeepAhead(EnemyWorld w)
    {
        m_Angle += 12f * w.Host.FrameTime * MathX.Deg2Rad;
        var m = w.Mawpole.Transform.Position;
        var at = new Vector2(m.X, m.Z) + (new Vector2(MathF.Sin(m_Angle), MathF.Cos(m_Angle)) * 25f);
        at = Vector2.Clamp(at, new Vector2(15f), new Vector2(185f));
        w.Player.Transform.Position = new Vector3(at.X, EnemyWorld.Stand, at.Y);
        Physics.SyncTransforms();
    }

    private static (EnemyWorld World, PacingDirector Pacing) HuntedNight()
    {
        var w = EnemyWorld.Start(bare: true, waypoints: Grid, frameTime: 1f / 30f);
        GameSettings.SetDifficulty(Difficulty.Hunted);
        var pacing = EnemyBuilder.AddPacing(w.Director);
        w.Host.RunFrame();
        return (w, pacing);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_long_chase_is_called_off_after_40_s_of_high_menace_but_not_while_the_player_is_at_the_boat(bool atTheBoat)
    {
        var (w, pacing) = HuntedNight();
        if (atTheBoat)
        {
            // The whole small night counts as the boat's reach.
            pacing.boatFrom = pacing.boatTo = new Vector2(100f, 100f);
            pacing.boatRadius = 300f;
        }

        Assert.Equal(PacingPhase.Waiting, pacing.phase);
        KeepAhead(w);
        w.Spawn(chase: true);
        var start = Time.time;
        var high = float.NaN;
        var sent = w.RunUntil(() =>
        {
            KeepAhead(w);
            if (float.IsNaN(high) && pacing.menace >= PacingDirector.HighMenace)
            {
                high = Time.time;
            }

            return pacing.sentAway > 0;
        }, 70f);

        if (atTheBoat)
        {
            Assert.False(sent);
            Assert.True(pacing.Held);
            Assert.Equal(Enemy.Chasing, w.Enemy.currentState);
            Assert.Equal(1f, pacing.menace);
            return;
        }

        Assert.True(sent);
        Assert.InRange(high - start, 3f, 8f); // the chase drives menace up within seconds
        Assert.InRange(Time.time - high, pacing.peakSeconds - 0.1f, pacing.peakSeconds + 0.2f);
        Assert.Equal(PacingPhase.Relaxing, pacing.phase);
        Assert.InRange(pacing.relaxFor, 30f, 45f);
        Assert.True(w.Enemy.IsFleeing);
        Assert.StartsWith("menace 1.00  relaxing", FPSDisplay.PacingLine());
    }

    [Fact]
    public void Sent_away_it_stays_away_for_the_relax_and_after_a_three_minute_lull_walks_the_waypoints_nearest_the_player()
    {
        var (w, pacing) = HuntedNight();
        KeepAhead(w);
        w.Spawn(chase: true);
        Assert.True(w.RunUntil(() =>
        {
            KeepAhead(w);
            return pacing.sentAway > 0;
        }, 70f));

        // The player hides in the south-west corner; the monster runs off and is gone.
        var hide = new Vector3(60f, EnemyWorld.Stand, 55f);
        w.Player.Transform.Position = hide;
        Physics.SyncTransforms();
        Assert.True(w.RunUntil(() => !w.Mawpole.ActiveSelf, 60f));
        var relaxEnds = Time.time - pacing.phaseTime + pacing.relaxFor;
        Assert.True(w.RunUntil(() => pacing.phase != PacingPhase.Relaxing, 50f));
        Assert.InRange(Time.time, relaxEnds - 0.1f, relaxEnds + 0.1f);
        Assert.Equal(PacingPhase.Building, pacing.phase);
        Assert.False(w.Mawpole.ActiveSelf);

        // Menace drains away; three minutes of quiet after that, it comes back near.
        Assert.True(w.RunUntil(() => pacing.menace < PacingDirector.LowMenace, 40f));
        var quiet = Time.time;
        Assert.True(w.RunUntil(() => pacing.phase == PacingPhase.Seeking, 200f));
        Assert.InRange(Time.time - quiet, pacing.lullSeconds - 0.1f, pacing.lullSeconds + 0.1f);
        Assert.Equal(1, pacing.broughtNear);
        Assert.True(w.Mawpole.ActiveSelf);
        Assert.True(w.Enemy.PatrolsNearby);
        Assert.True(Vector3.Distance(w.Mawpole.Transform.Position, hide) >= pacing.bringDistance);

        // It keeps to the four waypoints round the player's corner, never further off than the farthest of them.
        var farthest = Grid.OrderBy(p => Vector3.DistanceSquared(p, hide)).Take(pacing.nearWaypoints).Max(p => Vector3.Distance(p, hide));
        Assert.False(w.RunUntil(() => Vector3.Distance(w.Mawpole.Transform.Position, hide) > farthest + 2f, 60f));
        Assert.True(w.Mawpole.ActiveSelf);
        Assert.StartsWith("menace", FPSDisplay.PacingLine());
        Assert.Contains("seeking", FPSDisplay.PacingLine());
    }

    [Fact]
    public void While_it_is_kept_away_the_spawn_volumes_leave_it_be_and_stay_armed_for_after()
    {
        var (w, pacing) = HuntedNight();
        var volume = EnemyBuilder.CreateSpawnTrigger("Spawn_Test", new Vector3(60f, 2f, 150f), EnemyBuilder.SpawnVolumeSize, false, []);
        w.Bus.Trigger(Game.core.EventType.OnFemaleGettingKilled);
        KeepAhead(w);
        w.Spawn(chase: true);
        Assert.True(w.RunUntil(() =>
        {
            KeepAhead(w);
            return pacing.sentAway > 0;
        }, 70f));
        Assert.True(w.RunUntil(() => !w.Mawpole.ActiveSelf, 60f));

        // In and out of the volume, again and again, while the relax lasts: nothing comes.
        void Pass()
        {
            w.Player.Transform.Position = new Vector3(60f, EnemyWorld.Stand, 150f);
            Physics.SyncTransforms();
            w.Host.RunFrames(3);
            w.Player.Transform.Position = new Vector3(60f, EnemyWorld.Stand, 180f);
            Physics.SyncTransforms();
            w.Host.RunFrames(3);
        }

        while (pacing.phase == PacingPhase.Relaxing)
        {
            Pass();
            Assert.False(w.Mawpole.ActiveSelf);
            Assert.False(volume.isTriggered);
        }

        // After it, the volume works as ever.
        for (var i = 0; i < 20 && !volume.isTriggered; i++)
        {
            Pass();
        }

        Assert.True(volume.isTriggered);
        Assert.True(w.Mawpole.ActiveSelf);
    }

    [Fact]
    public void On_the_story_night_the_gauge_stays_still_and_the_display_has_no_pacing_line()
    {
        var w = EnemyWorld.Start(bare: true, waypoints: Grid, frameTime: 1f / 30f);
        var pacing = EnemyBuilder.AddPacing(w.Director);
        KeepAhead(w);
        w.Spawn(chase: true);
        w.RunUntil(() =>
        {
            KeepAhead(w);
            return false;
        }, 50f);
        Assert.Equal(0f, pacing.menace);
        Assert.Equal(PacingPhase.Waiting, pacing.phase);
        Assert.Equal(0, pacing.sentAway);
        Assert.Equal(Enemy.Chasing, w.Enemy.currentState);
        Assert.Null(FPSDisplay.PacingLine());
    }
}
