using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Rendering;
using Mawpole.Game.content;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.scenes;

/// <summary>
/// The gameplay scene's world: the night (sky, moon, fog), the forest floor with its collider
/// "MyTerrain" and the kinds of ground the footsteps hear, the woods of pines, dead trees, fallen
/// logs, bushes, ferns and rocks, the places of the story (<see cref="SitesBuilder"/>), and the
/// unseen walls that keep the player on the map. The heavy data is made on worker threads while
/// this part yields, and kept for the next night (<see cref="NightCache"/>).
/// </summary>
public static class ForestBuilder
{
    /// <summary>Where the forest's layers stand: invisible walls are skipped by rays (footsteps, sight, the interaction ray).</summary>
    public const int WallLayer = LayerMask.IgnoreRaycast;

    /// <summary>The ground materials of one night, by the names the footsteps know.</summary>
    public sealed class Grounds
    {
        public PhysicMaterial Grass { get; } = new(GroundMap.Grass);
        public PhysicMaterial Dirt { get; } = new(GroundMap.Dirt);
        public PhysicMaterial Wood { get; } = new(GroundMap.Wood);
        public PhysicMaterial Rock { get; } = new(GroundMap.Rock);
        public PhysicMaterial ShallowWater { get; } = new(GroundMap.ShallowWater) { dynamicFriction = 0.9f, staticFriction = 0.9f };

        public PhysicMaterial Of(string kind) => kind switch
        {
            GroundMap.Dirt => Dirt,
            GroundMap.Wood => Wood,
            GroundMap.Rock => Rock,
            GroundMap.ShallowWater => ShallowWater,
            _ => Grass,
        };
    }

    /// <summary>The materials the world is drawn with (one set per night).</summary>
    public sealed class Looks(ForestLook look)
    {
        public Material Ground { get; } = new(Shader.Lit, "Ground") { mainTexture = look.Floor };
        public Material Trees { get; } = new(Shader.Lit, "Trees") { mainTexture = look.Bark };
        public Material Leaves { get; } = new(Shader.Lit, "Leaves");
        public Material Stone { get; } = new(Shader.Lit, "Stone") { mainTexture = look.StoneTexture };
        public Material Painted { get; } = new(Shader.Lit, "Painted");
        public Material Props { get; } = new(Shader.Lit, "Props") { mainTexture = look.Boards, textureScale = new Vector2(0.8f, 1.6f) };
        public Material Water { get; } = new(Shader.Lit, "Water") { mainTexture = look.Ripples, color = new Vector4(0.05f, 0.065f, 0.08f, 0.88f), enableInstancing = false };
        public Material MoonGlade { get; } = new(Shader.Unlit, "MoonGlade") { mainTexture = look.Glints, color = new Vector4(0.55f, 0.6f, 0.7f, 0.9f), enableInstancing = false };
        public Material Embers { get; } = new(Shader.Unlit, "Embers") { emission = new Vector3(0.5f, 0.18f, 0.03f) };
        public Material RedLamps { get; } = new(Shader.Unlit, "RedLamps") { color = new Vector4(0.35f, 0.05f, 0.03f, 1f) };
    }

    /// <summary>The gameplay scene's world part.</summary>
    public static IEnumerable<float> Build(GamePlayContext ctx)
    {
        // Start the heavy work at once; the night's objects are cheap and made meanwhile.
        var lookTask = Task.Run(static () => NightCache.Look);
        var dataTask = Task.Run(static () => NightCache.Forest);
        var grounds = new Grounds();
        PlaceNight(ctx);
        yield return 0.02f;

        var waited = 0.02f;
        while (!lookTask.IsCompleted || !dataTask.IsCompleted)
        {
            Task.WaitAll([lookTask, dataTask], 4);
            waited = MathF.Min(0.3f, waited + 0.004f);
            yield return waited;
        }

        var look = lookTask.Result;
        var data = dataTask.Result;
        var looks = new Looks(look);

        foreach (var p in PlaceGround(ctx, data, grounds, looks))
        {
            yield return 0.3f + (0.1f * p);
        }

        foreach (var p in PlacePlants(ctx, data, look, looks, grounds))
        {
            yield return 0.4f + (0.45f * p);
        }

        foreach (var p in SitesBuilder.Build(ctx, data, grounds, looks))
        {
            yield return 0.85f + (0.12f * p);
        }

        PlaceBoundary(ctx);
        PlaceWindthrow(ctx);
        yield return 1f;
    }

    /// <summary>Height of the windthrow's wall above the ground: no jump clears it.</summary>
    public const float WindthrowWallHeight = 6f;

    /// <summary>
    /// The unseen wall inside the windthrow's fallen trees and bramble, from ridge to ridge, in
    /// short overlapping pieces that follow the ground; the trail's gap is left to the camp's
    /// thicket. The monster's grid is baked with it, so it goes round by the trail as well.
    /// </summary>
    private static void PlaceWindthrow(GamePlayContext ctx)
    {
        var belt = ctx.Scene.Create("Windthrow");
        belt.Layer = WallLayer;
        foreach (var (a, _, len, dir) in WorldSites.WindthrowSegments())
        {
            var pieces = Math.Max(1, (int)MathF.Ceiling(len / 4f));
            var piece = len / pieces;
            var yaw = MathF.Atan2(dir.X, dir.Y) * MathX.Rad2Deg;
            for (var k = 0; k < pieces; k++)
            {
                var from = a + (dir * (k * piece));
                var to = from + (dir * piece);
                var low = MathF.Min(TerrainShape.Height(from.X, from.Y), TerrainShape.Height(to.X, to.Y));
                var high = MathF.Max(TerrainShape.Height(from.X, from.Y), TerrainShape.Height(to.X, to.Y));
                var mid = (from + to) * 0.5f;
                var wall = new SceneObject("Wall", belt) { Layer = WallLayer };
                var bottom = low - 1.5f;
                var top = high + WindthrowWallHeight;
                wall.Transform.Position = new Vector3(mid.X, (bottom + top) * 0.5f, mid.Y);
                wall.Transform.Rotation = MathX.Euler(0f, yaw, 0f);

                // Each piece reaches past its ends, so the turns of the belt leave no chink.
                wall.AddComponent<BoxCollider>().size = new Vector3(1.4f, top - bottom, piece + 1.2f);
            }
        }

        ctx.Add("Windthrow", belt);
    }

    private static void PlaceNight(GamePlayContext ctx)
    {
        var night = ctx.Scene.Create("Night");
        night.AddComponent<NightSky>();

        // The moon hangs low ahead of the player at the start, behind the trees down the road.
        var moon = new SceneObject("Moon", night);
        moon.Transform.Rotation = MathX.Euler(MoonElevation, MoonAzimuth + 180f, 0f);
        var light = moon.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Vector3(0.5f, 0.6f, 0.85f);
        light.intensity = 0.38f;
        ctx.Add("Moon", moon);
    }

    private static IEnumerable<float> PlaceGround(GamePlayContext ctx, ForestData data, Grounds grounds, Looks looks)
    {
        var terrain = ctx.Scene.Create("MyTerrain");
        var collider = terrain.AddComponent<TerrainCollider>();
        collider.terrainData = data.Terrain;
        collider.sharedMaterial = grounds.Grass;
        ctx.Add("Terrain", terrain);

        for (var cz = 0; cz < ForestData.Chunks; cz++)
        {
            for (var cx = 0; cx < ForestData.Chunks; cx++)
            {
                var chunk = new SceneObject("Ground", terrain);
                var r = chunk.AddComponent<MeshRenderer>();
                r.isStatic = true;
                r.mesh = data.GroundChunk(cx, cz);
                r.sharedMaterial = looks.Ground;
            }

            if (cz % 5 == 4)
            {
                yield return (cz + 1) / (float)ForestData.Chunks * 0.8f;
            }
        }

        foreach (var trail in data.Trails)
        {
            var worn = new SceneObject("TrailSurface", terrain);
            var r = worn.AddComponent<MeshRenderer>();
            r.isStatic = true;
            r.mesh = trail;
            r.sharedMaterial = looks.Ground;
        }

        foreach (var (kind, _, _, triangles) in data.Patches)
        {
            var patch = new SceneObject(kind == GroundMap.Dirt ? "TrailGround" : "StoneGround", terrain);
            var mc = patch.AddComponent<MeshCollider>();
            mc.SetTriangles(triangles);
            mc.sharedMaterial = grounds.Of(kind);
        }

        yield return 1f;
    }

    private static IEnumerable<float> PlacePlants(GamePlayContext ctx, ForestData data, ForestLook look, Looks looks, Grounds grounds)
    {
        var forest = ctx.Scene.Create("Forest");
        ctx.Add("Forest", forest);
        var plants = data.Plants;
        for (var i = 0; i < plants.Count; i++)
        {
            Place(forest, plants[i], look, looks, grounds);
            if (i % 250 == 249)
            {
                yield return i / (float)plants.Count;
            }
        }

        yield return 1f;
    }

    /// <summary>One plant, log or rock, with the collider of its trunk or body where the player could bump into it.</summary>
    private static void Place(SceneObject forest, in Plant p, ForestLook look, Looks looks, Grounds grounds)
    {
        (Mesh Near, Mesh Far) mesh;
        Material material;
        var sink = 0.2f;
        var lod = 30f;
        switch (p.Kind)
        {
            case PlantKind.Pine:
                mesh = look.Pines[p.Variant];
                material = looks.Trees;
                break;
            case PlantKind.DeadTree:
                mesh = look.DeadTrees[p.Variant];
                material = looks.Trees;
                break;
            case PlantKind.FallenLog:
                mesh = look.Logs[p.Variant];
                material = looks.Trees;
                sink = 0.12f;
                break;
            case PlantKind.Stump:
                mesh = look.Stump;
                material = looks.Trees;
                sink = 0.05f;
                lod = 20f;
                break;
            case PlantKind.Rock:
                mesh = look.Rocks[p.Variant];
                material = looks.Stone;
                sink = 0.12f * p.Scale.Y;
                lod = 25f;
                break;
            case PlantKind.Bush:
                mesh = look.Bushes[p.Variant];
                material = looks.Leaves;
                sink = 0.1f;
                lod = 22f;
                break;
            case PlantKind.Fern:
                mesh = look.Ferns[p.Variant];
                material = looks.Leaves;
                sink = 0.05f;
                lod = 16f;
                break;
            default:
                mesh = (look.Reeds, look.Reeds);
                material = looks.Leaves;
                sink = 0.05f;
                break;
        }

        var o = new SceneObject(p.Kind.ToString(), forest);
        o.Transform.LocalPosition = p.Position - new Vector3(0f, sink, 0f);
        o.Transform.LocalRotation = MathX.Euler(p.Lean, p.Yaw, p.Lean * 0.5f);
        o.Transform.LocalScale = p.Scale;
        var r = o.AddComponent<MeshRenderer>();
        r.isStatic = true;
        r.mesh = mesh.Near;
        r.lodMesh = ReferenceEquals(mesh.Near, mesh.Far) ? null : mesh.Far;
        r.lodDistance = lod;
        r.sharedMaterial = material;

        switch (p.Kind)
        {
            case PlantKind.Pine:
            {
                var h = ForestLook.PineHeights[p.Variant];
                Trunk(o, h * 0.4f, h * 0.018f);
                break;
            }

            case PlantKind.DeadTree:
            {
                var h = ForestLook.DeadHeights[p.Variant];
                Trunk(o, h * 0.85f, h * 0.026f);
                break;
            }

            case PlantKind.FallenLog:
            {
                var c = o.AddComponent<CapsuleCollider>();
                var radius = ForestLayout.LogRadius(p.Variant);
                c.direction = 0;
                c.radius = radius;
                c.height = ForestLayout.LogLength(p.Variant);
                c.center = new Vector3(0f, radius, 0f);
                c.sharedMaterial = grounds.Wood;
                break;
            }

            case PlantKind.Stump:
                Trunk(o, 0.6f, 0.34f).sharedMaterial = grounds.Wood;
                break;
            case PlantKind.Rock when p.Scale.X > 0.7f:
            {
                var s = o.AddComponent<SphereCollider>();
                s.radius = 0.42f;
                s.center = new Vector3(0f, 0.02f, 0f);
                s.sharedMaterial = grounds.Rock;
                break;
            }
        }
    }

    private static CapsuleCollider Trunk(SceneObject o, float height, float radius)
    {
        var c = o.AddComponent<CapsuleCollider>();
        c.direction = 1;
        c.radius = radius;
        c.height = height;
        c.center = new Vector3(0f, height * 0.5f, 0f);
        return c;
    }

    /// <summary>
    /// Unseen walls just inside the ridge at the map's edge: the ridge shows the player the way
    /// back, the walls make sure of it.
    /// </summary>
    private static void PlaceBoundary(GamePlayContext ctx)
    {
        var edge = ctx.Scene.Create("MapBoundary");
        edge.Layer = WallLayer;
        const float inset = BoundaryInset;
        var size = TerrainShape.Size;
        var walls = new (Vector3 Centre, Vector3 Size)[]
        {
            (new Vector3(inset - 1f, 80f, size / 2f), new Vector3(2f, 200f, size)),
            (new Vector3(size - inset + 1f, 80f, size / 2f), new Vector3(2f, 200f, size)),
            (new Vector3(size / 2f, 80f, inset - 1f), new Vector3(size, 200f, 2f)),
            (new Vector3(size / 2f, 80f, size - inset + 1f), new Vector3(size, 200f, 2f)),
        };
        foreach (var (centre, extent) in walls)
        {
            var wall = new SceneObject("Wall", edge) { Layer = WallLayer };
            wall.Transform.Position = centre;
            wall.AddComponent<BoxCollider>().size = extent;
        }

        ctx.Add("MapBoundary", edge);
    }

    /// <summary>Where the moon hangs: low, a little right of the way the player first looks, over the lake from the jetty.</summary>
    public const float MoonAzimuth = WorldSites.PlayerStartYaw + 15f;

    public const float MoonElevation = 16f;

    /// <summary>How far inside the map's edge the unseen walls stand: up on the ridge, past every trail.</summary>
    public const float BoundaryInset = 28f;
}
