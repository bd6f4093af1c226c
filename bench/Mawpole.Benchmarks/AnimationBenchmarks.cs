/*
 * Builds a headless scene of walking creatures and a particle emitter once, then times single
 * steps of the animation and particle systems against hand-written loops. Setup makes the
 * skeletons with Skeleton, uses the returned bone paths as clip keys in Gait, and flattens the
 * same bones with Collect for the direct-write loop. The benchmarks call the systems themselves
 * instead of running a host frame, so the rest of the engine stays out of the figures. State such
 * as particles and m_Time carries on from one call to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mawpole.Engine.Animation;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Rendering.Particles;
using Mawpole.Engine.Maths;

namespace Mawpole.Benchmarks;

/// <summary>
/// One frame of 50 animated creatures (20 bones each, every bone keyed), walking or held in a
/// cross-fade between walking and running, and one step of a 2,000-particle camp fire; each beside
/// a plain loop doing the least the same work could do, as the floor.
/// </summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    private const int Creatures = 50;
    private const int Bones = 20;
    private const float Frame = 1f / 60f;

    private HeadlessHost m_Host = null!;
    private AnimationSystem m_System = null!;
    private readonly List<Animator> m_Animators = [];
    private ParticleSystem m_Fire = null!;
    private Transform[] m_AllBones = null!;
    private AnimationCurve[] m_Curves = null!;
    private Vector3[] m_Positions = null!;
    private Vector3[] m_Velocities = null!;
    private float m_Time;

    /// <summary>
    /// Receives the step events: the name PlayFootSteps matches the string Gait gives to AddEvent,
    /// so the two must be renamed together.
    /// </summary>
    private sealed class Feet : Component
    {
        public int Steps;

        public void PlayFootSteps() => Steps++;
    }

    /// <summary>Hips, a spine of four, neck, head and jaw, and on each side an arm, forearm and hand, a thigh, shin and foot: 20 bones.</summary>
    private static List<string> Skeleton(SceneObject root)
    {
        var paths = new List<string>();
        // Makes one bone and records its slash-separated path, which starts below the creature's
        // root. An empty parentPath marks a bone directly under the root, so "Hips" gets no
        // leading slash.
        SceneObject Bone(string name, SceneObject parent, string parentPath)
        {
            var o = new SceneObject(name, parent);
            o.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
            paths.Add(parentPath.Length == 0 ? name : parentPath + "/" + name);
            return o;
        }

        var hips = Bone("Hips", root, string.Empty);
        var parent = hips;
        var path = "Hips";
        // Each pass hangs the next bone under the last, so afterwards parent is the head and path
        // ends in "/Head"; the jaw relies on both.
        foreach (var n in new[] { "Spine1", "Spine2", "Spine3", "Spine4", "Neck", "Head" })
        {
            parent = Bone(n, parent, path);
            path += "/" + n;
        }

        var chest = "Hips/Spine1/Spine2/Spine3/Spine4";
        // Works only once the loop above has made the spine. The arms hang from Spine4, the thighs
        // from the hips.
        var chestObj = hips.Transform.Find("Spine1")!.Find("Spine2")!.Find("Spine3")!.Find("Spine4")!.SceneObject;
        foreach (var side in new[] { "L", "R" })
        {
            var a = Bone("Arm" + side, chestObj, chest);
            var f = Bone("Fore" + side, a, chest + "/Arm" + side);
            Bone("Hand" + side, f, chest + "/Arm" + side + "/Fore" + side);
            var t = Bone("Thigh" + side, hips, "Hips");
            var shin = Bone("Shin" + side, t, "Hips/Thigh" + side);
            Bone("Foot" + side, shin, "Hips/Thigh" + side + "/Shin" + side);
        }

        // The count is 1 hips + 6 in the chain + 2 x 6 limb bones + 1 jaw = 20, which must equal
        // Bones or Setup throws.
        Bone("Jaw", parent, path);

        return paths;
    }

    private static MotionClip Gait(string name, List<string> bones, float swing, float length)
    {
        var clip = new MotionClip(name) { WrapMode = WrapMode.Loop };
        for (var i = 0; i < bones.Count; i++)
        {
            var phase = i * 0.37f;
            var keys = new (float, Vector3)[5];
            for (var k = 0; k < 5; k++)
            {
                var t = length * k / 4f;
                // Five keys span one full turn, so the last repeats the first (up to rounding) and
                // the loop closes without a jump. With length 1.1 the keys fall at 0, 0.275, 0.55,
                // 0.825 and 1.1.
                var s = MathF.Sin((k / 4f * MathF.Tau) + phase) * swing;
                keys[k] = (t, new Vector3(s, s * 0.3f, s * 0.1f));
            }

            clip.SetRotationKeys(bones[i], keys);
        }

        clip.SetPositionKeys("Hips", [(0f, new Vector3(0, 1f, 0)), (length / 2f, new Vector3(0, 1.05f, 0)), (length, new Vector3(0, 1f, 0))]);
        // Two steps per cycle, at a quarter and three quarters of the clip: 0.275 and 0.825 for
        // the walk.
        clip.AddEvent(length * 0.25f, "PlayFootSteps");
        clip.AddEvent(length * 0.75f, "PlayFootSteps");
        return clip;
    }

    /// <summary>
    /// Adds all descendants depth first, parent before child, but not o itself, so a creature's
    /// root is not among the bones written by the floor loop.
    /// </summary>
    private static void Collect(SceneObject o, List<Transform> into)
    {
        foreach (var c in o.Children)
        {
            into.Add(c.Transform);
            Collect(c, into);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        m_Host = new HeadlessHost(seed: 1, frameTime: Frame);
        m_Host.Start("Bench", new SceneBuilder("Bench", _ => { }));
        m_System = m_Host.Engine.GetSystem<AnimationSystem>();
        var bones = new List<Transform>();
        for (var c = 0; c < Creatures; c++)
        {
            var root = SceneObject.Create("Creature" + c, new Vector3(c * 3f, 0, 0));
            var paths = Skeleton(root);
            // Built anew for each creature, so no clip or graph is shared between animators. Play
            // and CrossFade pick a state by these trigger names.
            var graph = AnimatorGraph.TriggerStates(
                "Creature",
                0.25f,
                ("isIdle", Gait("idle", paths, 3f, 2f)),
                ("isWalking", Gait("walk", paths, 25f, 1.1f)),
                ("isChasing", Gait("run", paths, 40f, 0.6f)));
            root.AddComponent<Feet>();
            var animator = root.AddComponent<Animator>();
            animator.Graph = graph;
            animator.Play("isWalking");
            m_Animators.Add(animator);
            Collect(root, bones);
        }

        // Frames run before the count is read, so the animators have had a chance to bind. A clip
        // path that matched no bone would otherwise make the benchmark quietly cheaper.
        m_Host.RunFrames(5);
        if (m_Animators.Any(a => a.BoundTransformCount != Bones))
        {
            throw new InvalidOperationException("every creature should have 20 animated bones");
        }

        m_AllBones = [.. bones];
        // Three curves over 0 to 1 that peak at 10, 11 and 12 half way.
        m_Curves = [.. Enumerable.Range(0, 3).Select(i => AnimationCurve.Smooth((0f, 0f), (0.5f, 10f + i), (1f, 0f)))];

        var fire = SceneObject.Create("CampFire", new Vector3(0, 0, 10));
        m_Fire = fire.AddComponent<ParticleSystem>();
        m_Fire.Seed = 3;
        m_Fire.MaxParticles = 2000;
        // At 1,200 a second and lifetimes of 1.2 to 2 s, between 1,440 and 2,400 particles would
        // be alive, so the population sits near the cap of 2,000.
        m_Fire.EmissionRate = 1200f;
        m_Fire.StartLifetime = new ParticleRange(1.2f, 2f);
        m_Fire.StartSpeed = new ParticleRange(0.4f, 1.2f);
        m_Fire.StartSize = new ParticleRange(0.15f, 0.45f);
        m_Fire.StartColor = new ParticleColorRange(new Vector4(1f, 0.55f, 0.15f, 1f), new Vector4(1f, 0.8f, 0.3f, 1f));
        m_Fire.GravityModifier = -0.1f;
        m_Fire.Drag = 0.5f;
        m_Fire.Turbulence = 0.4f;
        m_Fire.AngularVelocity = new ParticleRange(-90f, 90f);
        m_Fire.Shape.Type = ParticleShapeType.Cone;
        m_Fire.Shape.Rotation = new Vector3(-90, 0, 0);
        m_Fire.Shape.Radius = 0.4f;
        m_Fire.SimulationSpace = ParticleSimulationSpace.World;
        m_Fire.SizeOverLife = AnimationCurve.Smooth((0f, 0.6f), (0.3f, 1f), (1f, 0.1f));
        m_Fire.ColorOverLife = Gradient.FadeInOut(Vector4.One, 0.1f, 0.5f);
        // Longer than the longest lifetime of 2 s, so births and deaths are already under way when
        // timing starts.
        m_Fire.FastForward(3f);

        m_Positions = new Vector3[2000];
        m_Velocities = new Vector3[2000];
        for (var i = 0; i < m_Velocities.Length; i++)
        {
            m_Velocities[i] = new Vector3(0, 1, 0);
        }
    }

    /// <summary>The same creatures, each held half way into a very long fade from walking to running.</summary>
    [GlobalSetup(Target = nameof(AnimatorsCrossFading))]
    public void SetupCrossFade()
    {
        // A setup with a Target takes the place of the general one for that benchmark, so the
        // scene has to be built from here.
        Setup();
        foreach (var a in m_Animators)
        {
            // Far longer than the benchmark runs, so the fade cannot finish and turn the
            // measurement into plain running.
            a.CrossFade("isChasing", 1e6f);
        }

        m_Host.RunFrames(5);
        if (m_Animators.Any(a => !a.IsInTransition))
        {
            throw new InvalidOperationException("every creature should be cross-fading");
        }
    }

    [Benchmark(Description = "50 animators x 20 bones, walking: one frame")]
    public void AnimatorsWalking() => m_System.AfterUpdate(Frame, Frame);

    [Benchmark(Description = "50 animators x 20 bones, mid cross-fade: one frame")]
    public void AnimatorsCrossFading() => m_System.AfterUpdate(Frame, Frame);

    [Benchmark(Baseline = true, Description = "floor: 1,000 bones, 3 curves each, written directly")]
    public void DirectBoneWrites()
    {
        // Wraps time into 0 up to 1, the range the curves are keyed over.
        m_Time = (m_Time + Frame) % 1f;
        var bones = m_AllBones;
        for (var i = 0; i < bones.Length; i++)
        {
            // Evaluated afresh for each bone, 3,000 evaluations a call, although m_Time is the
            // same for all. Moving them out of the loop would lower the floor.
            bones[i].LocalRotation = MathX.Euler(m_Curves[0].Evaluate(m_Time), m_Curves[1].Evaluate(m_Time), m_Curves[2].Evaluate(m_Time));
        }
    }

    [Benchmark(Description = "camp fire, 2,000 particles: one step")]
    public void FireStep() => m_Fire.Step(Frame);

    [Benchmark(Description = "floor: 2,000 positions moved by velocity")]
    public void PlainParticleLoop()
    {
        var p = m_Positions;
        var v = m_Velocities;
        for (var i = 0; i < p.Length; i++)
        {
            p[i] += v[i] * Frame;
        }
    }
}
