/*
 * Times ray casts and walking against the forest that PhysicsForest.Start builds. Setup draws the
 * rays and walkers once from a fixed seed, so both ray benchmarks go through the same set and
 * their hit counts can be compared. The controller benchmark carries state from call to call: it
 * turns the stored walk velocities and moves the walkers on from wherever the last call left them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Physics;

namespace Mawpole.Benchmarks;

/// <summary>
/// 10,000 rays of 50 m at eye height through 8,000 tree trunks on the 1 km terrain, through the
/// grid and, beside it, by testing every collider; and one physics step of 100 walking controllers.
/// </summary>
[MemoryDiagnoser, MinColumn, MedianColumn]
public class PhysicsBenchmarks
{
    private const int Rays = 10_000;

    private HeadlessHost m_Host = null!;
    private PhysicsWorld m_World = null!;
    private Vector3[] m_Origins = null!;
    private Vector3[] m_Directions = null!;
    private CharacterController[] m_Controllers = null!;
    private Vector3[] m_Walk = null!;
    private int m_Round;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = PhysicsForest.Start(out var terrain, out _);
        m_World = GameEngine.Current!.GetSystem<PhysicsWorld>();
        var rand = new Random(5);
        m_Origins = new Vector3[Rays];
        m_Directions = new Vector3[Rays];
        for (var i = 0; i < Rays; i++)
        {
            m_Origins[i] = PhysicsForest.EyeAt(terrain, rand);
            var yaw = (float)rand.NextDouble() * MathF.Tau;
            // The draw maps 0..1 onto -12..8 degrees: 0.6 gives a level ray and anything lower
            // points down.
            var pitch = (((float)rand.NextDouble() * 20f) - 12f) * MathF.PI / 180f; // mostly level, some down at the ground
            m_Directions[i] = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        }

        m_Controllers = new CharacterController[100];
        m_Walk = new Vector3[100];
        for (var i = 0; i < m_Controllers.Length; i++)
        {
            var p = PhysicsForest.EyeAt(terrain, rand, 1.2f);
            var o = SceneObject.Create("walker", p);
            var c = o.AddComponent<CharacterController>();
            c.radius = 0.4f;
            c.height = 1.8f;
            m_Controllers[i] = c;
            var yaw = (float)rand.NextDouble() * MathF.Tau;
            // Horizontal velocity of 4 units a second; the step's factor of 0.02 turns it into
            // 0.08 units a call.
            m_Walk[i] = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw)) * 4f;
        }

        // Settle them onto the ground.
        for (var k = 0; k < 30; k++)
        {
            ControllersStep();
        }
    }

    [Benchmark(Description = "10,000 rays of 50 m through the grid")]
    public int RaysGrid()
    {
        var hits = 0;
        for (var i = 0; i < Rays; i++)
        {
            if (Physics.Raycast(m_Origins[i], m_Directions[i], 50f))
            {
                hits++;
            }
        }

        // Returning the count keeps the casts from being optimised away as unused work.
        return hits;
    }

    [Benchmark(Baseline = true, Description = "baseline: 10,000 rays testing every collider")]
    public int RaysBruteForce()
    {
        var hits = 0;
        for (var i = 0; i < Rays; i++)
        {
            if (m_World.RaycastBruteForce(m_Origins[i], m_Directions[i], 50f, Physics.DefaultRaycastLayers, out _))
            {
                hits++;
            }
        }

        return hits;
    }

    [Benchmark(Description = "100 character controllers, one step")]
    public void ControllersStep()
    {
        // Each round walks a little way and turns, so the walkers wander through the trees.
        m_Round++;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.01f);
        for (var i = 0; i < m_Controllers.Length; i++)
        {
            var c = m_Controllers[i];
            // At 0.01 radians a step a full turn takes about 628 steps, so an unhindered walker
            // circles with a radius of about 8 units and stays near its start.
            m_Walk[i] = Vector3.Transform(m_Walk[i], turn);
            // A grounded walker is still pushed down 0.08 units a step, which keeps it in contact
            // on falling ground; one in the air drops 0.24.
            c.Move((m_Walk[i] + new Vector3(0f, c.isGrounded ? -4f : -12f, 0f)) * 0.02f);
        }
    }
}
