/*
 * Builds a small physics scene in an empty test game and hands its pieces back as one record, so a
 * test can trigger the launcher and then step the host to watch the flight. Start does all the
 * wiring and runs one frame before returning, so the launcher has its body, target, fire and
 * height set before that frame.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Rendering.Particles;
using Mawpole.Game.world;

namespace Mawpole.Game.Tests.world;

/// <summary>
/// A caravan on its launcher the way the camp has it (body with gravity off, the wreck as its
/// first child, the fire unlit), a target point, and optionally flat ground; one physics step a frame.
/// </summary>
internal sealed record LaunchWorld(HeadlessHost Host, ProjectileLauncher Launcher, Rigidbody Body, SceneObject Wreck, ParticleSystem Fire, SceneObject Target)
{
    public static readonly Vector3 CaravanSize = new(2.2f, 2.4f, 5f);

    public static LaunchWorld Start(Vector3 target, float height = 25f, float? groundTop = null)
    {
        var host = TestGame.Empty();
        host.FrameTime = Time.fixedDeltaTime;
        // Without a ground height no floor is made, and the caravan has nothing beneath it to land
        // on.
        if (groundTop is { } top)
        {
            // The slab is 2 m thick and centred 1 m below the requested height, so its upper face
            // lies exactly there: for 0 it spans -2 to 0.
            var ground = SceneObject.Create("Ground", new Vector3(0f, top - 1f, 0f));
            ground.AddComponent<BoxCollider>().size = new Vector3(400f, 2f, 400f);
        }

        var caravan = SceneObject.Create("Caravan", Vector3.Zero);
        var box = caravan.AddComponent<BoxCollider>();
        // Raised by half its height, 1.2 m, so the caravan's origin is at its underside.
        box.center = new Vector3(0f, CaravanSize.Y / 2f, 0f);
        box.size = CaravanSize;
        var body = caravan.AddComponent<Rigidbody>();
        body.mass = 900f;

        // Created before the fire to keep it the first child.
        var wreck = new SceneObject("BrokenCaravan", caravan);
        var hull = wreck.AddComponent<BoxCollider>();
        hull.center = new Vector3(0f, 0.8f, 0f);
        hull.size = new Vector3(2.2f, 1.6f, 5f);
        wreck.AddComponent<Rigidbody>();
        wreck.SetActive(false);

        var fire = new SceneObject("CaravanFire", caravan);
        var particles = fire.AddComponent<ParticleSystem>();
        fire.SetActive(false);

        // Not parented to the caravan, so the target stays put while the caravan flies.
        var point = SceneObject.Create("CaravanTarget", target);
        var launcher = caravan.AddComponent<ProjectileLauncher>();
        launcher.TargetRigidbody = body;
        launcher.TargetPoint = point;
        launcher.FireParticle = particles;
        launcher.Height = height;
        host.RunFrame();
        return new LaunchWorld(host, launcher, body, wreck, particles, point);
    }
}
