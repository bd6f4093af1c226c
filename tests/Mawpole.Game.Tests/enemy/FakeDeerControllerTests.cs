/*
 * Checks how the roaring creature goes from roaring at intervals to noticing the player and
 * raising OnUnexpectedKillings once. Each test calls Start for an empty scene holding the bus, the
 * player and the creature, then moves the player and steps the host. A bus subscription records
 * when the killings begin, and the tests judge by those times, the deer's detection flag and its
 * AudioSource.
 */
using System.Numerics;
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Game.core;
using Mawpole.Game.enemy;

namespace Mawpole.Game.Tests.enemy;

public class FakeDeerControllerTests
{
    /// <summary>
    /// A power of two, so adding frames in a float loses nothing: the 70 s loop below is exactly
    /// 1120 frames.
    /// </summary>
    private const float Frame = 1f / 16f;
    private const float Roar = 4f;

    private sealed record Woods(HeadlessHost Host, FakeDeerController Deer, SceneObject Player, SceneObject Hint, List<float> KillingsAt);

    private static Woods Start(Vector3 playerAt)
    {
        var host = TestGame.Empty();
        host.FrameTime = Frame;
        var bus = new SceneObject("EventsManager").AddComponent<EventsManager>();
        var player = SceneObject.Create("Player", playerAt);
        player.Tag = "Player";
        var creature = SceneObject.Create("RoaringCreature", Vector3.Zero);
        creature.AddComponent<AudioSource>();
        var hint = new SceneObject("CreatureHint", creature);
        var deer = creature.AddComponent<FakeDeerController>();
        deer.playerTarget = player;
        deer.hintPos = hint;
        // Silent samples, 4 s times the mixer's rate, give isPlaying a known length to follow.
        deer.roarClips = [new AudioClip("Roar", new float[(int)(Roar * AudioMixer.DefaultSampleRate)])];
        var at = new List<float>();
        // The handler and the returned record share one list, so events raised in later frames
        // appear in KillingsAt.
        bus.Subscribe(EventType.OnUnexpectedKillings, () => at.Add(Time.time));
        return new Woods(host, deer, player, hint, at);
    }

    /// <summary>
    /// Worked through, (100, 0, 111.7) is about 149.9 away and counts, while (100, 30, 110) is
    /// about 151.7 away though only 148.7 along the ground.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 149.9f, true)]
    [InlineData(0f, 0f, 150.1f, false)]
    [InlineData(0f, 149.9f, 0f, true)]
    [InlineData(100f, 0f, 111.7f, true)]
    [InlineData(100f, 30f, 110f, false)] // within 150 on the ground, not with the height
    public void It_notices_the_player_inside_150_units_heights_included(float x, float y, float z, bool noticed)
    {
        var w = Start(new Vector3(x, y, z));
        w.Host.RunFrame();
        Assert.Equal(noticed, w.Deer.hasDetectedPlayer);
    }

    [Theory]
    [InlineData(0f, Roar + 4f)] // there from the start: the first roar to its end, then 4 s
    [InlineData(1f, 1f + (Roar - 1f) + 4f)] // arriving mid-roar: the rest of it, then 4 s
    [InlineData(10f, 10f + 3f)] // arriving between roars: 3 s
    public void Once_noticed_it_lets_its_roar_end_then_the_killings_begin(float arrive, float killingsAt)
    {
        // 300 units is out of reach. When arrive is 0 no frame runs before the move below, so the
        // deer never sees the player this far off.
        var w = Start(new Vector3(0f, 0f, 300f));
        if (arrive > 0f)
        {
            w.Host.RunSeconds(arrive);
            Assert.False(w.Deer.hasDetectedPlayer);
        }

        w.Player.Transform.Position = new Vector3(0f, 0f, 20f);
        // Runs 1 s past the expected moment, so a second event close behind the first would also
        // be listed and fail Assert.Single.
        w.Host.RunSeconds(killingsAt - arrive + 1f);

        Assert.True(w.Deer.hasDetectedPlayer);
        var at = Assert.Single(w.KillingsAt);
        Assert.InRange(at, killingsAt - 0.01f, killingsAt + (2f * Frame) + 0.02f); // noticed at the end of the frame it arrives in
        Assert.False(w.Hint.IsAlive); // the marker has done its work
        Assert.False(w.Deer.Enabled);
    }

    [Fact]
    public void It_roars_until_noticed_and_never_again_after()
    {
        var w = Start(new Vector3(0f, 0f, 400f));
        var source = w.Deer.GetComponent<AudioSource>()!;
        w.Host.RunFrame();
        Assert.True(source.isPlaying); // the first roar at once

        // Silent 18 to 23 s after each roar begins, then the next.
        var starts = new List<float>();
        // Starts true because the opening roar is already playing, so only later roars are
        // recorded. At 18 to 23 s apart, three fit in 70 s: at about 18 to 23, 36 to 46 and 54 to
        // 69.
        var was = true;
        for (var t = 0f; t < 70f; t += Frame)
        {
            w.Host.RunFrame();
            if (source.isPlaying && !was)
            {
                starts.Add(Time.time);
            }

            was = source.isPlaying;
        }

        Assert.InRange(starts.Count, 2, 4);
        Assert.All(starts.Zip(starts.Skip(1)), p => Assert.InRange(p.Second - p.First, 18f - Frame, 23f + Frame));

        w.Player.Transform.Position = new Vector3(0f, 0f, 10f);
        // The longest wait is for a roar just begun: 4 s to its end and 4 s more make 8, inside
        // these 9.
        w.Host.RunSeconds(Roar + 5f);
        Assert.Single(w.KillingsAt);

        // Leaving and coming back changes nothing: no roar, no second start of the killings.
        w.Player.Transform.Position = new Vector3(0f, 0f, 400f);
        w.Host.RunSeconds(30f);
        w.Player.Transform.Position = new Vector3(0f, 0f, 10f);
        w.Host.RunSeconds(30f);
        Assert.False(source.isPlaying);
        Assert.Single(w.KillingsAt);
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }

    [Fact]
    public void While_the_game_is_paused_it_notices_nothing()
    {
        var w = Start(new Vector3(0f, 0f, 400f));
        w.Host.RunFrame();
        Time.timeScale = 0f;
        w.Player.Transform.Position = new Vector3(0f, 0f, 10f);
        // Frames still run at time scale 0, and the player is well within reach, so only the pause
        // can keep the flag false.
        w.Host.RunFrames(20);
        Assert.False(w.Deer.hasDetectedPlayer);
        Time.timeScale = 1f;
        w.Host.RunFrame();
        Assert.True(w.Deer.hasDetectedPlayer);
    }
}
