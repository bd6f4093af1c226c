/*
 * Drops a caravan wreck onto a tagged slab and checks its crash sounds, fire loop and particles.
 * Start builds the ground and the wreck, assigns the clips and then switches the wreck on, and the
 * tests let it fall from a chosen height. The height decides how hard it lands, and the tag
 * decides whether it meets ground or water.
 */
using System.Numerics;
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Rendering.Particles;
using Mawpole.Game.world;

namespace Mawpole.Game.Tests.world;

public class BrokenCarvanTests
{
    private sealed record Wreck(HeadlessHost Host, BrokenCarvan Broken, AudioSource Source, ParticleSystem OwnFire, ParticleSystem CarriedFire, AudioClip Fire, AudioClip Crash1, AudioClip Crash2);

    /// <summary>
    /// Builds a silent clip, since only its length matters: the sample count is the seconds times
    /// the mixer's rate.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * AudioMixer.DefaultSampleRate)]);

    /// <summary>The wreck <paramref name="drop"/> metres above a slab tagged <paramref name="groundTag"/>, switched on as the landing does.</summary>
    private static Wreck Start(float drop, string groundTag = "Untagged")
    {
        var host = TestGame.Empty();
        // One frame per physics step, so contacts and sounds advance together.
        host.FrameTime = Time.fixedDeltaTime;
        var ground = SceneObject.Create("Ground", new Vector3(0f, -1f, 0f));
        ground.Tag = groundTag;
        ground.AddComponent<BoxCollider>().size = new Vector3(40f, 2f, 40f);

        // The hull's bottom is level with the object's origin (0.8 - 1.6 / 2 = 0) and the slab's
        // top is at 0, so the drop is the real gap plus 1 cm.
        var wreck = SceneObject.Create("BrokenCaravan", new Vector3(0f, drop + 0.01f, 0f));
        var hull = wreck.AddComponent<BoxCollider>();
        hull.center = new Vector3(0f, 0.8f, 0f);
        hull.size = new Vector3(2.2f, 1.6f, 5f);
        var reach = wreck.AddComponent<BoxCollider>();
        reach.isTrigger = true;
        reach.center = hull.center;
        // Adding 0.8 to the size makes the trigger reach 0.4 m past the hull on each side, so it
        // meets the ground before the hull does.
        reach.size = hull.size + new Vector3(0.8f, 0.8f, 0.8f);
        wreck.AddComponent<Rigidbody>();
        var source = wreck.AddComponent<AudioSource>();
        // The order of these two children matters: the wreck's own fire has to be the first child.
        var own = new SceneObject("WreckFire", wreck).AddComponent<ParticleSystem>();
        var carried = new SceneObject("CaravanFire", wreck).AddComponent<ParticleSystem>();
        var broken = wreck.AddComponent<BrokenCarvan>();
        broken.FireClip = Clip("Fire", 6f);
        broken.CarCrash1 = Clip("CarCrash1", 3f);
        broken.CarCrash2 = Clip("CarCrash2", 1.5f);
        // Switched off for a frame and then on, so the switch-on happens with the clips already
        // assigned.
        wreck.SetActive(false);
        host.RunFrame();
        wreck.SetActive(true);
        return new Wreck(host, broken, source, own, carried, broken.FireClip, broken.CarCrash1, broken.CarCrash2);
    }

    [Fact]
    public void Switched_on_at_the_landing_it_crashes_once_at_low_volume()
    {
        // No frame runs after the switch-on, so this crash cannot come from a collision.
        var w = Start(drop: 30f);
        Assert.Equal(0.3f, w.Source.volume);
        Assert.Equal(1, w.Source.oneShotCount);
        Assert.False(w.Source.isPlaying);
        Assert.Same(w.Broken.GetComponent<Rigidbody>(), w.Broken.rb);
    }

    [Theory]
    [InlineData(4f, true)] // about 9 m/s at the ground
    [InlineData(0.05f, false)] // set down gently
    public void A_hard_knock_is_a_crash_a_gentle_one_sets_the_fire_roaring(float drop, bool hard)
    {
        var w = Start(drop);
        w.Host.RunSeconds(2f);
        if (hard)
        {
            Assert.Equal(0.5f, w.Source.volume);
            Assert.InRange(w.Source.pitch, 0.8f, 1.2f);
            Assert.False(w.Source.isPlaying); // the crash is a one-shot; no fire loop from a hard knock
            Assert.Equal(2, w.Source.oneShotCount); // the landing crash still ringing, and this one
        }
        else
        {
            Assert.True(w.Source.isPlaying);
            Assert.Same(w.Fire, w.Source.clip);
            Assert.True(w.Source.loop);
            Assert.Equal(1f, w.Source.pitch);
            Assert.Equal(0.3f, w.Source.volume); // left as it was
        }

        Assert.False(w.Broken.isInWater);
        Assert.True(w.OwnFire.IsEmitting);
    }

    [Fact]
    public void Each_gentle_knock_starts_the_fire_sound_again_from_the_beginning()
    {
        var w = Start(0.05f);
        w.Host.RunSeconds(3f);
        Assert.True(w.Source.time > 2f);
        // Lifts the wreck 5 cm, so it falls back in about 0.1 s as a second gentle knock. A loop
        // that ran on would stand past 2 s, not under 0.4 s.
        w.Broken.GetComponent<Rigidbody>()!.position += new Vector3(0f, 0.05f, 0f);
        w.Host.RunSeconds(0.3f);
        Assert.True(w.Source.isPlaying);
        Assert.InRange(w.Source.time, 0f, 0.4f);
    }

    [Fact]
    public void In_the_water_its_fire_and_sound_stop_for_good()
    {
        var w = Start(drop: 1f, groundTag: "Water");
        w.Host.RunSeconds(1f);
        Assert.True(w.Broken.isInWater);
        Assert.False(w.OwnFire.IsEmitting);
        Assert.True(w.CarriedFire.IsEmitting); // only the first child's own fire, not the others
        Assert.False(w.Source.isPlaying);

        // Later knocks change nothing.
        var rb = w.Broken.GetComponent<Rigidbody>()!;
        // A 3 m fall lands at over 7 m/s within the 2 s. On dry ground such a knock would raise
        // the volume to 0.5, so 0.3 shows it was ignored.
        rb.position += new Vector3(0f, 3f, 0f);
        w.Host.RunSeconds(2f);
        Assert.False(w.Source.isPlaying);
        Assert.Equal(0.3f, w.Source.volume);
    }
}
