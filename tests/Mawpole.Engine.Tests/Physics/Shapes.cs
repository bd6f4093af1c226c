using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Physics;

namespace Mawpole.Engine.Tests.Physics;

/// <summary>Small worlds for the physics tests: a ground, a box, a wall, a controller.</summary>
internal static class Shapes
{
    public static BoxCollider Box(Vector3 center, Vector3 size, string name = "box", int layer = 0, bool trigger = false)
    {
        var o = SceneObject.Create(name, center);
        o.Layer = layer;
        var b = o.AddComponent<BoxCollider>();
        b.size = size;
        b.isTrigger = trigger;
        return b;
    }

    public static SphereCollider Sphere(Vector3 center, float radius, string name = "sphere", bool trigger = false)
    {
        var o = SceneObject.Create(name, center);
        var s = o.AddComponent<SphereCollider>();
        s.radius = radius;
        s.isTrigger = trigger;
        return s;
    }

    public static CapsuleCollider Capsule(Vector3 center, float radius, float height, string name = "capsule")
    {
        var o = SceneObject.Create(name, center);
        var c = o.AddComponent<CapsuleCollider>();
        c.radius = radius;
        c.height = height;
        return c;
    }

    /// <summary>A height field over [origin.x, origin.x + size] × [origin.z, origin.z + size] from a height function of world (x, z).</summary>
    public static TerrainCollider Terrain(Func<float, float, float> height, float size = 100f, int samples = 101, Vector3 origin = default, string name = "MyTerrain")
    {
        var o = SceneObject.Create(name, origin);
        var t = o.AddComponent<TerrainCollider>();
        t.terrainData = new TerrainData(samples, samples, size, size, (x, z) => height(x + origin.X, z + origin.Z) - origin.Y);
        return t;
    }

    /// <summary>Level ground centred on the origin.</summary>
    public static TerrainCollider Flat(float height = 0f, float size = 100f) =>
        Terrain((_, _) => height, size, 11, new Vector3(-size * 0.5f, 0f, -size * 0.5f));

    /// <summary>Ground rising along +Z at the given angle from z = 0 on (flat before it).</summary>
    public static TerrainCollider Ramp(float degrees, Vector3 origin = default) =>
        Terrain((_, z) => MathF.Max(z, 0f) * MathF.Tan(degrees * MathF.PI / 180f), 60f, 121, origin + new Vector3(-30f, 0f, -30f));

    public static CharacterController Controller(Vector3 position, float radius = 0.4f, float height = 1.8f, string name = "Player")
    {
        var o = SceneObject.Create(name, position);
        o.Tag = "Player";
        var c = o.AddComponent<CharacterController>();
        c.radius = radius;
        c.height = height;
        c.skinWidth = 0.05f;
        return c;
    }

    /// <summary>Position of a controller standing on ground at <paramref name="groundY"/>.</summary>
    public static float StandY(CharacterController c, float groundY) => groundY + (c.height * 0.5f) + c.skinWidth;

    public static Rigidbody Body(Collider c, float mass = 1f)
    {
        var rb = c.SceneObject.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }
}
