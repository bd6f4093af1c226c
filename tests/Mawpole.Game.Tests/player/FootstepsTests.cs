/*
 * Checks which clip a footstep plays, and when it plays none, on a player standing or walking on
 * test ground in a headless host. The walking tests build host, ground and player in that order,
 * hold the forward axis, and let Steps run the frames and gather one entry per step. The remaining
 * tests call PlayFootSteps or PlaySound themselves, so step timing plays no part, or look at how
 * the player's source is listed with the audio manager. Results are read back from the clip left
 * on the audio source, which is why several tests depend on it being null beforehand.
 */
using System.Numerics;
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Input;
using Mawpole.Engine.Physics;
using Mawpole.Game.player;
using Mawpole.Game.scenes;

namespace Mawpole.Game.Tests.player;

public class FootstepsTests
{
    /// <summary>The clip of each footstep while walking (null where a step played nothing).</summary>
    private static List<AudioClip?> Steps(HeadlessHost host, FirstPersonController fpc, float seconds)
    {
        var steps = new List<AudioClip?>();
        // A change in NextStep is the sign that a step was taken, so a silent step is counted too.
        var next = fpc.NextStep;
        // Counts 60 frames to the second: 12 seconds runs 720 frames.
        for (var i = 0; i < (int)(seconds * 60f); i++)
        {
            // Cleared before each frame, so a step that plays nothing is recorded as null and not
            // as the clip of the step before.
            fpc.Source!.clip = null;
            host.RunFrame();
            if (fpc.NextStep != next)
            {
                next = fpc.NextStep;
                steps.Add(fpc.Source.clip);
            }
        }

        return steps;
    }

    /// <summary>
    /// Clip names start with the ground's name in lower case, so "ShallowWater" gives
    /// "shallowwater"; the tests cut the name at the underscore to tell which ground sounded.
    /// </summary>
    private static Dictionary<string, AudioClip[]> Sounds(params (string Ground, int Count)[] grounds) =>
        grounds.ToDictionary(g => g.Ground, g => PlayerWorld.Clips(g.Ground.ToLowerInvariant(), g.Count));

    /// <summary>
    /// With two clips the order is forced: from [a, b] the first step must play b, which moves to
    /// slot 0, so the next must play a. Larger counts leave a choice, but the clip just played
    /// stays out of it.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(true, 3)]
    [InlineData(true, 6)]
    [InlineData(false, 2)]
    [InlineData(false, 4)]
    public void The_same_clip_never_sounds_twice_in_a_row_and_slot_0_is_never_drawn(bool staticSteps, int count)
    {
        var host = PlayerWorld.Start();
        var grass = new PhysicMaterial("Grass");
        PlayerWorld.Ground(material: grass);
        var clips = new PlayerClips(Sounds(("Grass", count)), null, null, null);
        var fpc = PlayerWorld.Player(host, clips: clips, grounds: new() { ["Grass"] = grass });
        fpc.m_StaticFootsteps = staticSteps;
        // Static footsteps draw from the controller's own list, the others from the list of the
        // matching ground entry, so the same checks are made on whichever list is in use.
        var list = staticSteps ? fpc.m_FootstepSounds : fpc.GetComponent<Footsteps>()!.dynamicFootsteps[0].m_FootstepSounds;
        // Taken before walking, because playing a step reorders the list.
        var firstSlot0 = list[0];

        host.Input.Hold("Vertical", 1f);
        var steps = Steps(host, fpc, 12f);

        Assert.InRange(steps.Count, 20, 30); // about two a second
        Assert.All(steps, s => Assert.NotNull(s));
        Assert.NotSame(firstSlot0, steps[0]);
        for (var i = 1; i < steps.Count; i++)
        {
            Assert.NotSame(steps[i - 1], steps[i]);
        }

        // Every clip takes its turn, and the last one played sits in slot 0.
        Assert.Equal(count, steps.Distinct().Count());
        Assert.Same(steps[^1], list[0]);
        // The list must still hold each clip once: a swap keeps them, while a plain overwrite of
        // slot 0 would lose one.
        Assert.Equal(count, list.Distinct().Count());
    }

    [Theory]
    [InlineData("Grass", "grass")]
    [InlineData("Wood", "wood")]
    [InlineData("ShallowWater", "shallowwater")]
    [InlineData("Rock", null)] // a ground without footsteps of its own is silent
    [InlineData(null, null)] // so is a ground without a material
    public void Footsteps_sound_like_the_ground_underfoot(string? ground, string? expected)
    {
        var host = PlayerWorld.Start();
        // The ground is recognised by its material object, so the same instances go to both the
        // ground and the player.
        var materials = PlayerClips.Grounds.ToDictionary(g => g, g => new PhysicMaterial(g));
        PlayerWorld.Ground(material: ground is null ? null : materials[ground]);
        var clips = new PlayerClips(Sounds(("Grass", 3), ("Wood", 3), ("ShallowWater", 3)), null, null, null);
        var fpc = PlayerWorld.Player(host, clips: clips, grounds: materials);
        Assert.False(fpc.m_StaticFootsteps);

        host.Input.Hold("Vertical", 1f);
        var steps = Steps(host, fpc, 4f);
        // The count holds for the silent grounds as well, which shows that steps were taken there
        // and just made no sound.
        Assert.InRange(steps.Count, 7, 12);
        foreach (var s in steps)
        {
            // For a null clip the whole chain gives null, which matches the silent cases.
            Assert.Equal(expected, s?.name.Split('_')[0]);
        }
    }

    [Fact]
    public void Stepping_from_the_grass_onto_the_jetty_changes_the_sound()
    {
        var host = PlayerWorld.Start();
        var grass = new PhysicMaterial("Grass");
        var wood = new PhysicMaterial("Wood");
        PlayerWorld.Ground(0f, new Vector2(0f, -40f), new Vector2(100f, 100f), grass, "Shore");
        PlayerWorld.Ground(0f, new Vector2(0f, 35f), new Vector2(4f, 50f), wood, "Jetty");
        var clips = new PlayerClips(Sounds(("Grass", 3), ("Wood", 3)), null, null, null);
        var fpc = PlayerWorld.Player(host, clips: clips, grounds: new() { ["Grass"] = grass, ["Wood"] = wood });

        host.Input.Hold("Vertical", 1f);
        // Running covers more ground, so the player gets from grass to wood within the three
        // seconds.
        host.Input.HoldKey(KeyCode.LeftShift);
        // A step without a clip would throw here, so both grounds must sound at every step.
        var names = Steps(host, fpc, 3f).Select(s => s!.name.Split('_')[0]).ToList();
        Assert.Equal("grass", names[0]);
        Assert.Equal("wood", names[^1]);
        var firstWood = names.IndexOf("wood");
        // The sound changes once: no grass step may follow the first wood one. The check above has
        // already shown that "wood" is in the list.
        Assert.All(names.Skip(firstWood), n => Assert.Equal("wood", n));
    }

    [Fact]
    public void Ground_farther_than_the_player_height_plays_nothing()
    {
        var host = PlayerWorld.Start();
        var grass = new PhysicMaterial("Grass");
        PlayerWorld.Ground(material: grass);
        var clips = new PlayerClips(Sounds(("Grass", 3)), null, null, null);
        var fpc = PlayerWorld.Player(host, clips: clips, grounds: new() { ["Grass"] = grass });
        var footsteps = fpc.GetComponent<Footsteps>()!;

        footsteps.playerHeight = 0.9f; // the ground is 0.95 m below the player's middle
        // Called directly, with no step needed. At 0.9 the ground at 0.95 is out of reach; at 1 it
        // is within reach and the same call plays.
        footsteps.PlayFootSteps();
        Assert.Null(fpc.Source!.clip);

        footsteps.playerHeight = 1f;
        footsteps.PlayFootSteps();
        Assert.StartsWith("grass_", fpc.Source.clip!.name, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_ground_with_fewer_than_two_clips_warns_and_stays_silent(int count)
    {
        var host = PlayerWorld.Start();
        var mud = new PhysicMaterial("Mud");
        PlayerWorld.Ground(material: mud);
        var fpc = PlayerWorld.Player(host);
        var footsteps = fpc.GetComponent<Footsteps>()!;
        // The material matches the ground, so the entry is found and the clip count alone keeps it
        // silent. Slot 0 is never drawn, so a single clip leaves nothing to choose from.
        footsteps.dynamicFootsteps = [new DynamicFootSteps { physicMaterial = mud, m_FootstepSounds = PlayerWorld.Clips("mud", count) }];
        // Cleared so that the count below comes from the two calls alone.
        Log.Clear();

        footsteps.PlayFootSteps();
        footsteps.PlayFootSteps();
        // The warning comes with each call, not just the first.
        Assert.Equal(2, Log.CountOf("Atleast two footsteps are required for physicsMat : Mud"));
        Assert.Null(fpc.Source!.clip);
    }

    [Fact]
    public void An_empty_slot_plays_nothing()
    {
        var host = PlayerWorld.Start();
        var source = new SceneObject("Source").AddComponent<AudioSource>();
        host.RunFrame();
        var a = PlayerWorld.Clip("a");
        // Of two slots just the second can be drawn, so the empty one is certain to be picked. The
        // list must then stay as it was, with the null not swapped into slot 0.
        var steps = new DynamicFootSteps { physicMaterial = new PhysicMaterial("Grass"), m_FootstepSounds = [a, null] };
        steps.PlaySound(source);
        Assert.Null(source.clip);
        Assert.Same(a, steps.m_FootstepSounds[0]);
        Assert.Null(steps.m_FootstepSounds[1]);
    }

    [Fact]
    public void The_footstep_source_joins_the_audio_managers_library()
    {
        var host = PlayerWorld.Start();
        new SceneObject("AudioManager").AddComponent<Game.audio.AudioManager>();
        PlayerWorld.Ground();
        var fpc = PlayerWorld.Player(host);
        var tracks = Game.audio.AudioManager.Instance!.AudioTracks;
        Assert.Single(tracks, t => t.source == fpc.Source);
        // Switching the player off and on must not list its source a second time.
        fpc.SceneObject.SetActive(false);
        fpc.SceneObject.SetActive(true);
        host.RunFrame();
        Assert.Single(tracks, t => t.source == fpc.Source);
    }
}
