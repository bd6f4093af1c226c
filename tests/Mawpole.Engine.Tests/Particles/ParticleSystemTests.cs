/*
 * Checks particle systems by simulating them for a set time and comparing counts, positions and
 * looks with values worked out by hand. Emitter builds a system whose particles outlive most
 * tests, and each test then overrides just the settings it is about. TestWorld.Start fixes the
 * frame time, and in one test the seed, which makes the counts predictable; the host's run methods
 * advance the simulation, while Emit, Clear and Stop act at once.
 */
using System.Numerics;
using Mawpole.Engine.Animation;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering.Particles;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.Tests.Particles;

public class ParticleSystemTests
{
    /// <summary>
    /// A lifetime of 100 s means that nothing dies during a short run, so the count equals the
    /// number born unless a test sets its own lifetime.
    /// </summary>
    private static ParticleSystem Emitter(string name = "Fire", Vector3 at = default)
    {
        var o = SceneObject.Create(name, at);
        var ps = o.AddComponent<ParticleSystem>();
        ps.StartLifetime = 100f;
        ps.StartSpeed = 1f;
        return ps;
    }

    [Theory]
    [InlineData(8f, 100f, 2f, 16)]     // 8 a second for 2 s
    [InlineData(20f, 1.5f, 5f, 30)]    // steady state: rate x lifetime
    [InlineData(4f, 0.25f, 3f, 1)]
    [InlineData(1000f, 100f, 1f, 50)]  // capped by MaxParticles
    [InlineData(0f, 100f, 1f, 0)]
    public void The_rate_and_lifetime_give_the_count(float rate, float lifetime, float seconds, int expected)
    {
        // A sixteenth of a second is exact in binary, so rate times time adds up without rounding
        // and the counts can be compared exactly: 8 a second gives half a particle per frame and
        // 16 after 2 s.
        var host = TestWorld.Start(frameTime: 1f / 16f);
        var ps = Emitter();
        ps.EmissionRate = rate;
        ps.StartLifetime = lifetime;
        ps.MaxParticles = 50;
        host.RunSeconds(seconds);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void The_rate_is_spread_over_a_long_frame_so_nothing_clumps()
    {
        var host = TestWorld.Start(frameTime: 0.1f);
        var ps = Emitter();
        ps.EmissionRate = 100f;
        ps.StartSpeed = 10f;
        // With a point shape and a speed of 10, a particle's distance from the origin is ten times
        // its age. One 0.1 s frame at 100 a second bears ten particles, which must therefore lie
        // spread between 0 and 1 m and not all at one distance.
        ps.Shape.Type = ParticleShapeType.Point;
        host.RunFrame();
        var distances = ps.Particles.ToArray().Select(p => p.Position.Length()).Order().ToArray();
        Assert.Equal(10, distances.Length);
        Assert.InRange(distances[0], 0.01f, 0.1f);  // born late in the step
        Assert.InRange(distances[^1], 0.9f, 1f);    // born early in it
    }

    [Theory]
    [InlineData(false, 1.75f, 110)] // 50 at 0, then 30 at 1.0 and 30 at 1.5
    [InlineData(false, 0.9f, 50)]
    [InlineData(false, 5f, 110)]    // one cycle only
    [InlineData(true, 3.25f, 190)]  // the next two-second cycle: 50 at 2.0 and 30 at 3.0
    [InlineData(true, 4.25f, 270)]
    public void Bursts_fire_at_their_times_in_each_cycle(bool looping, float seconds, int expected)
    {
        // The times checked fall between bursts, so small rounding in the sum of 0.05 s steps
        // cannot move a burst across the check. For example, 4.25 s is two full cycles of 110 plus
        // the 50 at 4.0.
        var host = TestWorld.Start(frameTime: 0.05f);
        var ps = Emitter();
        ps.EmissionRate = 0f;
        ps.Duration = 2f;
        ps.Looping = looping;
        // Raised well above the largest expected count, so the cap cannot hide a missing or extra
        // burst.
        ps.MaxParticles = 10_000;
        ps.Bursts.Add(new ParticleBurst(0f, 50));
        ps.Bursts.Add(new ParticleBurst(1f, 30, Cycles: 2, Interval: 0.5f));
        host.RunSeconds(seconds);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void A_single_cycle_ends_when_its_last_particle_dies()
    {
        var host = TestWorld.Start(frameTime: 0.05f);
        var ps = Emitter("Flash");
        ps.Looping = false;
        ps.Duration = 0.1f;
        ps.EmissionRate = 0f;
        ps.StartLifetime = new ParticleRange(1f, 2f);
        ps.Bursts.Add(new ParticleBurst(0f, 100));
        // The shortest life is 1 s, so all 100 are still alive, while the 0.1 s cycle is long
        // over. The system counts as playing until the last one dies, though it no longer emits.
        host.RunSeconds(0.9f);
        Assert.Equal(100, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        // Now at 2.1 s, past the longest life of 2 s.
        host.RunSeconds(1.2f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.isPlaying);
        Assert.False(ps.IsShowing);
    }

    [Theory]
    [InlineData(ParticleStop.LetFade, 10, 10)]
    [InlineData(ParticleStop.ClearNow, 0, 0)]
    public void Stop_ends_emission_and_optionally_clears(ParticleStop behavior, int right, int later)
    {
        var host = TestWorld.Start(frameTime: 1f / 16f);
        var ps = Emitter();
        ps.EmissionRate = 8f;
        ps.StartLifetime = 10f;
        // 8 a second for 1.25 s gives 10 particles, the oldest about 1.25 s old. They are still
        // within their 10 s after two more seconds and gone after another ten.
        host.RunSeconds(1.25f);
        Assert.Equal(10, ps.ParticleCount);
        ps.Stop(how: behavior);
        // An explicit Stop ends playing at once, even with particles still fading, unlike a single
        // cycle that runs out by itself.
        Assert.False(ps.IsPlaying);
        Assert.Equal(right, ps.ParticleCount);
        host.RunSeconds(2f);
        Assert.Equal(later, ps.ParticleCount); // live particles go on until their time is up
        host.RunSeconds(10f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Play_Emit_and_Clear_with_and_without_children()
    {
        var host = TestWorld.Start();
        var muzzle = Emitter("Muzzle");
        muzzle.PlayOnEnable = false;
        var sparks = new SceneObject("Sparks", muzzle.SceneObject).AddComponent<ParticleSystem>();
        sparks.PlayOnEnable = false;
        // PlayOnEnable is cleared only after the component has been added, so the explicit Stop
        // keeps the test from depending on whether adding it had started play.
        muzzle.Stop();
        host.RunFrame();
        Assert.False(muzzle.IsPlaying);

        // Play and Clear reach child systems unless told otherwise; each is tried first without
        // children and then with the default.
        muzzle.Play(withChildren: false);
        Assert.True(muzzle.IsPlaying);
        Assert.False(sparks.IsPlaying);
        muzzle.Play();
        Assert.True(sparks.IsPlaying);

        sparks.Emit(7);
        Assert.Equal(7, sparks.ParticleCount);
        muzzle.Clear(withChildren: false);
        Assert.Equal(7, sparks.ParticleCount);
        muzzle.Clear();
        Assert.Equal(0, sparks.ParticleCount);
    }

    [Fact]
    public void World_space_particles_stay_behind_a_moving_emitter_and_local_ones_follow_it()
    {
        var host = TestWorld.Start(frameTime: 0.05f);
        var world = Emitter("Trail");
        world.SimulationSpace = ParticleSimulationSpace.World;
        var local = Emitter("Glow");
        // Zero speed, a point shape and no steady emission leave one particle at the emitter's
        // origin, so only the move that follows can set the two systems apart.
        foreach (var ps in new[] { world, local })
        {
            ps.StartSpeed = 0f;
            ps.EmissionRate = 0f;
            ps.Shape.Type = ParticleShapeType.Point;
            ps.Emit(1);
            ps.Transform.Position = new Vector3(10, 0, 0);
        }

        host.RunFrame();
        Assert.Equal(0f, world.Particles[0].Position.X, 4);
        // A local particle's stored position does not change; the render matrix carries it along
        // to x = 10. World positions need no such step, hence the identity matrix below.
        Assert.Equal(0f, Vector3.Transform(local.Particles[0].Position, local.RenderMatrix).X - 10f, 4);
        Assert.Equal(Matrix4x4.Identity, world.RenderMatrix);
    }

    [Fact]
    public void Gravity_size_and_colour_over_life_shape_each_particle()
    {
        var host = TestWorld.Start(frameTime: 1f / 60f);
        var ps = Emitter("Ember");
        ps.EmissionRate = 0f;
        ps.StartSpeed = 0f;
        ps.StartLifetime = 2f;
        ps.StartSize = 0.4f;
        ps.StartColor = new Vector4(1f, 0.5f, 0.2f, 1f);
        ps.GravityModifier = 1f;
        ps.Shape.Type = ParticleShapeType.Point;
        ps.SizeOverLife = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        ps.ColorOverLife = Gradient.Blend(Vector4.One, new Vector4(1f, 1f, 1f, 0f));
        ps.Emit(1);
        // One second is half of the 2 s life, so both curves are read at 0.5: size 0.4 × 0.5 = 0.2
        // and alpha 1 × 0.5 = 0.5. Green stays at 0.5 because the gradient changes only alpha.
        host.RunSeconds(1f);
        var p = ps.Particles[0];
        // The exact fall is about 4.9 m; the range allows for the error of moving in steps of a
        // sixtieth of a second.
        Assert.InRange(p.Position.Y, -5.1f, -4.8f);   // half of g t^2
        Assert.Equal(0.5f, p.NormalizedAge, 2);
        Assert.Equal(0.2f, p.Size, 2);
        Assert.Equal(0.5f, p.Color.W, 2);
        Assert.Equal(0.5f, p.Color.Y, 3);

        // Replacing the keys of the same curve object must show in the next frame, 0.4 × 2 = 0.8,
        // so values sampled from the old keys may not be kept.
        ps.SizeOverLife.Keys = [new CurveKey(0f, 2f), new CurveKey(1f, 2f)]; // edited in place
        host.RunFrame();
        Assert.Equal(0.8f, ps.Particles[0].Size, 3);
    }

    [Theory]
    [InlineData(ParticleShapeType.Cone)]
    [InlineData(ParticleShapeType.Sphere)]
    [InlineData(ParticleShapeType.Hemisphere)]
    [InlineData(ParticleShapeType.Box)]
    public void Shapes_keep_particles_inside_their_bounds(ParticleShapeType type)
    {
        var host = TestWorld.Start();
        var ps = Emitter();
        ps.StartSpeed = 0f;
        ps.EmissionRate = 0f;
        ps.Shape.Type = type;
        ps.Shape.Radius = 2f;
        ps.Shape.BoxSize = new Vector3(2, 4, 6);
        // The cap is raised before Emit so that all 500 fit. No frame is run, so the positions
        // tested are those at birth.
        ps.MaxParticles = 500;
        ps.Emit(500);
        foreach (var p in ps.Particles)
        {
            switch (type)
            {
                case ParticleShapeType.Box:
                    // The limits are half the box size on each axis. A cone is born on a flat disc
                    // at z = 0, and the extra 0.0001 on the radii absorbs rounding.
                    Assert.True(MathF.Abs(p.Position.X) <= 1f && MathF.Abs(p.Position.Y) <= 2f && MathF.Abs(p.Position.Z) <= 3f);
                    break;
                case ParticleShapeType.Cone:
                    Assert.True(p.Position.Z == 0f && new Vector2(p.Position.X, p.Position.Y).Length() <= 2.0001f);
                    break;
                default:
                    Assert.True(p.Position.Length() <= 2.0001f);
                    Assert.True(type != ParticleShapeType.Hemisphere || p.Position.Y >= 0f);
                    break;
            }
        }
    }

    [Fact]
    public void The_same_game_seed_repeats_a_fire_exactly_and_another_seed_does_not()
    {
        // Repeats the whole run from a new start, with random speeds, lifetimes and turbulence, so
        // any draw that does not come from the seed breaks the exact comparison. An own seed of 0
        // leaves the choice to the game's seed.
        Vector3[] Run(int seed, uint own)
        {
            var host = TestWorld.Start(seed: seed, frameTime: 1f / 30f);
            var ps = Emitter("CampFire", new Vector3(3, 0, 4));
            ps.Seed = own;
            ps.EmissionRate = 60f;
            ps.StartSpeed = new ParticleRange(0.5f, 2f);
            ps.StartLifetime = new ParticleRange(0.5f, 1.5f);
            ps.Turbulence = 0.5f;
            host.RunSeconds(2f);
            return ps.Particles.ToArray().Select(p => p.Position).ToArray();
        }

        Assert.Equal(Run(1, 0), Run(1, 0));
        Assert.NotEqual(Run(1, 0), Run(2, 0));
        Assert.Equal(Run(1, 42), Run(2, 42)); // an explicit seed ignores the game's
    }

    [Fact]
    public void An_inactive_system_is_not_stepped_and_starts_afresh_when_active_again()
    {
        var host = TestWorld.Start(frameTime: 1f / 16f);
        var ps = Emitter();
        ps.EmissionRate = 8f;
        var system = GameEngine.Current!.GetSystem<ParticleSimulationSystem>();
        host.RunSeconds(1f);
        Assert.Equal(8, ps.ParticleCount);
        ps.SceneObject.SetActive(false);
        // The simulation system lists only active emitters. The switched-off one keeps its 8
        // particles frozen through the next second and drops them on reactivation, before any
        // frame runs.
        Assert.Equal(0, system.Count);
        host.RunSeconds(1f);
        Assert.Equal(8, ps.ParticleCount);
        ps.SceneObject.SetActive(true);
        Assert.Equal(0, ps.ParticleCount);
        // Half a second at 8 a second gives 4; emission that resumed where it left off would show
        // 12.
        host.RunSeconds(0.5f);
        Assert.Equal(4, ps.ParticleCount);

        var visible = new List<ParticleSystem>();
        system.CollectVisible(visible);
        Assert.Equal([ps], visible);
    }

    [Fact]
    public void Systems_without_an_image_draw_a_soft_dot_and_the_flame_is_brightest_low_in_the_middle()
    {
        TestWorld.Start();
        var ps = Emitter();
        // With no texture set, the system falls back to the one shared dot and does not make its
        // own copy.
        Assert.Same(ParticleTextures.SoftDot, ps.EffectiveTexture);
        var dot = ParticleTextures.SoftDot;
        Assert.True(dot.GetPixel(32, 32).W > 0.95f);
        Assert.Equal(0f, dot.GetPixel(0, 0).W);

        ps.Texture = ParticleTextures.Flame;
        var flame = ps.EffectiveTexture;
        // Compares alpha within the image, not with fixed values: (32, 40) must beat a point in
        // the same column and one in the same row, so the flame can be retuned without breaking
        // this.
        Assert.True(flame.GetPixel(32, 40).W > flame.GetPixel(32, 8).W);
        Assert.True(flame.GetPixel(32, 40).W > flame.GetPixel(10, 40).W);
    }
}
