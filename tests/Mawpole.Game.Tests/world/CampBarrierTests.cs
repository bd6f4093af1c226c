using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Physics;
using Mawpole.Game.scenes;
using Mawpole.Game.Tests.ui;
using Mawpole.Game.world;

namespace Mawpole.Game.Tests.world;

/// <summary>
/// The way out of the camp toward the rock fall, shut by the thicket of fallen trees until the
/// caravan's blast: a player who has the key and tries to get by it (at a run, jumping, at either
/// end where it meets the windthrow, or well along the belt) stays on the camp's side; once it is
/// gone the trail is open.
/// </summary>
public class CampBarrierTests
{
    private static Vector2 Along => Vector2.Normalize(WorldSites.Trails[2][1] - WorldSites.Trails[2][0]);

    /// <summary>How far past the line of the thicket and the windthrow a point lies, toward the shed (negative on the camp's side).</summary>
    private static float Past(Vector3 p)
    {
        var at = WorldSites.Flat(p);
        var line = WorldSites.Windthrow;
        var best = float.MaxValue;
        var past = 0f;
        for (var i = 0; i + 1 < line.Length; i++)
        {
            var a = line[i];
            var ab = line[i + 1] - a;
            var t = Math.Clamp(Vector2.Dot(at - a, ab) / ab.LengthSquared(), 0f, 1f);
            var d = Vector2.Distance(at, a + (ab * t));
            if (d < best)
            {
                best = d;
                var side = Cross(ab, at - a);
                past = MathF.Sign(side) == MathF.Sign(Cross(ab, WorldSites.Shed - a)) ? d : -d;
            }
        }

        return past;

        static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);
    }

    /// <summary>
    /// From 8 m in front of the thicket the bot runs for a point 12 m beyond its line, <paramref name="across"/>
    /// metres to the side of the trail (the thicket reaches 7 m to either side), steering with the
    /// mouse and, if asked, jumping all the way.
    /// </summary>
    [Theory]
    [InlineData(6.5f, false)]
    [InlineData(6.5f, true)]
    [InlineData(-6.5f, false)]
    [InlineData(-6.5f, true)]
    [InlineData(9f, true)]
    [InlineData(-9f, true)]
    [InlineData(30f, true)]
    [InlineData(-30f, true)]
    public void The_thicket_and_the_windthrow_hold_a_runner_at_the_camp_until_the_blast(float across, bool jump)
    {
        var (bot, block) = StandInFront(across);
        var furthest = RunFor(bot, Goal(across), jump, 12f);
        Assert.True(block.ActiveInHierarchy);
        Assert.True(furthest > -3f, $"the run never came up to the barrier ({furthest:0.0} m short of its line)");
        Assert.True(furthest < 1.2f, $"the player got {furthest:0.0} m past the thicket's line, at {bot.Feet}");
    }

    [Fact]
    public void Once_the_thicket_is_gone_the_trail_leads_on_past_it()
    {
        var (bot, block) = StandInFront(0f);
        block.SetActive(false); // as the blast does
        var furthest = RunFor(bot, Goal(0f), jump: false, 8f);
        Assert.True(furthest > 8f, $"only {furthest:0.0} m past where the thicket stood");
    }

    private static Vector2 Goal(float across) => WorldSites.BlockAt + (Along * 12f) + (WorldSites.BlockAcross * across);

    private static (PlaythroughBot Bot, SceneObject Block) StandInFront(float across)
    {
        var host = GameplayKit.StartPlaying();
        var block = SceneObject.FindObjectOfType<UnexpectedKillings>()!.BlockPath;
        var bot = new PlaythroughBot(host);
        var start = WorldSites.BlockAt - (Along * 8f) + (WorldSites.BlockAcross * MathF.Sign(across) * MathF.Min(MathF.Abs(across), 6f));
        StoryKit.Put(host, start);
        StoryKit.Face(Goal(across));
        host.RunSeconds(0.5f);
        Assert.True(Past(bot.Feet) < -6f);
        return (bot, block);
    }

    /// <summary>Runs (and jumps) toward the goal through the bound keys; returns the furthest the feet got past the thicket's line.</summary>
    private static float RunFor(PlaythroughBot bot, Vector2 goal, bool jump, float seconds)
    {
        var input = bot.Host.Input;
        var furthest = float.MinValue;
        input.HoldButton("Run");
        for (var t = 0f; t < seconds; t += bot.Host.FrameTime)
        {
            bot.TurnTowards(new Vector3(goal.X, PlaythroughBot.Eyes.Position.Y, goal.Y), yawOnly: true);
            input.Hold("Vertical", 1f);
            if (jump && (int)(t / 0.5f) != (int)((t + bot.Host.FrameTime) / 0.5f))
            {
                input.TapButton("Jump");
            }

            bot.Host.RunFrame();
            furthest = MathF.Max(furthest, Past(bot.Feet));
        }

        input.Release("Vertical");
        input.Release("Run");
        input.Release("Mouse X");
        input.Release("Mouse Y");
        return furthest;
    }
}
