/*
 * Builds simple box versions of the story's places out of scene objects, meshes, colliders and
 * bodies. Prop makes the visible box that the boulders and the caravan are assembled from, while
 * the landing target and the pond have no mesh. Each method parents its object under the one it is
 * given and returns it; the caravan is also registered in the build context.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.Rendering.Particles;
using Mawpole.Game.content;

namespace Mawpole.Game.scenes;

/// <summary>
/// Plain boxes standing in for the world's places when a scene is built without them, so that
/// the story always has its caravan, its pond, its boulders and its figure to work with.
/// </summary>
internal static class StoryStandIns
{
    private static readonly Vector4 Grey = new(0.45f, 0.45f, 0.43f, 1f);
    private static readonly Vector4 Pale = new(0.7f, 0.68f, 0.62f, 1f);

    /// <summary>
    /// The position is the middle of the box's foot, since the mesh is raised by half its height.
    /// Colour goes into the mesh, so props share one material. No collider is added; callers add
    /// their own.
    /// </summary>
    public static SceneObject Prop(SceneObject parent, string name, Vector3 position, Vector3 size, Vector4? color = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = position;
        var b = new MeshBuilder();
        b.Box(new Vector3(0f, size.Y / 2f, 0f), size, color ?? Grey);
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = b.Build(name);
        r.sharedMaterial = StoryBuilder.Looks.Plain;
        return o;
    }

    public static SceneObject Boulders(SceneObject root)
    {
        var o = new SceneObject("Boulders", root);
        o.Transform.Position = TerrainShape.At(WorldSites.Boulders);
        // Prop sets a world position, so the parent's own is passed on rather than zero.
        var fallen = Prop(o, "Fallen", o.Transform.Position, new Vector3(1.5f, 1.2f, 1.5f));
        fallen.AddComponent<BoxCollider>().size = new Vector3(1.5f, 1.2f, 1.5f);
        Prop(o, "Standing", o.Transform.Position + new Vector3(0f, 6f, 6f), new Vector3(1.5f, 1.2f, 1.5f));
        // The fallen boulder, the one with a collider, starts switched off, leaving the standing
        // one in view.
        fallen.SetActive(false);
        return o;
    }

    public static SceneObject Caravan(GamePlayContext ctx, SceneObject root)
    {
        var size = new Vector3(2.3f, 2.4f, 5f);
        var caravan = Prop(root, "Caravan", TerrainShape.At(WorldSites.Caravan) + new Vector3(0f, 0.05f, 0f), size, Pale);
        caravan.AddComponent<BoxCollider>().center = new Vector3(0f, size.Y / 2f, 0f);
        caravan.GetComponent<BoxCollider>()!.size = size;
        var body = caravan.AddComponent<Rigidbody>();
        body.mass = 900f;
        // Without gravity the caravan stays at its start height, 0.05 above the terrain, until
        // something moves it.
        body.useGravity = false;

        // Made before the fire so that it is the caravan's first child; StoryMoments looks up the
        // wreck as Children[0].
        var wreck = Prop(caravan, "BrokenCaravan", caravan.Transform.Position, size * new Vector3(1f, 0.7f, 1f), Grey);
        var hull = wreck.AddComponent<BoxCollider>();
        // Half the wreck's height: 2.4 * 0.7 = 1.68 tall, so the centre is at 0.84.
        hull.center = new Vector3(0f, size.Y * 0.35f, 0f);
        hull.size = size * new Vector3(1f, 0.7f, 1f);
        var wreckBody = wreck.AddComponent<Rigidbody>();
        wreckBody.mass = 250f;
        var wreckFire = new SceneObject("WreckFire", wreck);
        wreckFire.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        wreckFire.AddComponent<ParticleSystem>();
        wreck.SetActive(false);

        var fire = new SceneObject("CaravanFire", caravan);
        fire.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        fire.AddComponent<ParticleSystem>();
        fire.SetActive(false);
        ctx.Add("Caravan", caravan);
        return caravan;
    }

    public static SceneObject Target(SceneObject root)
    {
        var o = new SceneObject("CaravanTarget", root);
        o.Transform.Position = TerrainShape.At(WorldSites.CaravanLanding);
        return o;
    }

    public static SceneObject Water(SceneObject root, Vector3 surface)
    {
        var o = new SceneObject("Pond", root) { Tag = "Water" };
        // The box is 1 high, so lowering its centre by 0.5 puts its top at the surface.
        o.Transform.Position = surface - new Vector3(0f, 0.5f, 0f);
        o.AddComponent<BoxCollider>().size = new Vector3(30f, 1f, 30f);
        return o;
    }
}
