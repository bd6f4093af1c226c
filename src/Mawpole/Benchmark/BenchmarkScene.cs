/*
 * Builds the forest the renderer is measured on: terrain chunks, trees, rocks, moon, two fires, a
 * walking camera with a flashlight, and a map camera with its overlay. Build is an iterator, so
 * each part is made only as the caller asks for the next progress value, which rises from 0
 * towards 1. Ground height, tree density and the path come from BenchmarkForest, so objects sit on
 * the same terrain the chunks are made from. A single seeded Random places trees and then rocks,
 * which makes the order of its calls part of the scene's layout.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.Maths;

namespace Mawpole.Benchmark;

/// <summary>
/// A night forest of the game's scale for measuring the renderer: 1 km of terrain in chunks,
/// 8,000 trees, 500 rocks, two fires, the moon and a flashlight on a camera that walks a loop.
/// </summary>
internal sealed class BenchmarkScene : ISceneBuilder
{
    public const string SceneName = "Benchmark";
    public const int TreeCount = 8000;
    public const int RockCount = 500;
    /// <summary>
    /// Terrain is laid in whole chunks only. A side of 1000 m gives 25 by 25, or 625 chunks; a size
    /// that is not a multiple of this would leave a strip along the far edges without ground.
    /// </summary>
    public const float ChunkSize = 40f;
    public const float TerrainStep = 2f;

    public string Name => SceneName;

    public IEnumerable<float> Build(Scene scene)
    {
        RenderSettings.Reset();
        // The fixed seed repeats the same forest on each run. Adding, dropping or reordering a
        // call on rnd shifts everything placed after it, and new timings then no longer compare
        // with old ones.
        var rnd = new Random(BenchmarkForest.Seed);

        var ground = new Material(Shader.Lit, "Ground")
        {
            mainTexture = ProceduralTextures.ForestFloor(256, BenchmarkForest.Seed),
        };
        var terrain = scene.Create("Terrain");
        var chunks = (int)(BenchmarkForest.Size / ChunkSize);
        for (var cz = 0; cz < chunks; cz++)
        {
            for (var cx = 0; cx < chunks; cx++)
            {
                var mesh = ProceduralMeshes.TerrainChunk(BenchmarkForest.Height, BenchmarkForest.GroundColor, cx * ChunkSize, cz * ChunkSize,
                    ChunkSize, TerrainStep);
                var chunk = new SceneObject($"Chunk {cx},{cz}", terrain);
                var r = chunk.AddComponent<MeshRenderer>();
                r.isStatic = true;
                r.mesh = mesh;
                r.sharedMaterial = ground;
            }

            // Terrain takes the first half of the progress: with 25 rows the first yields 0.02 and
            // the last 0.5.
            yield return 0.5f * (cz + 1) / chunks;
        }

        var bark = new Material(Shader.Lit, "Tree");
        // Near and far versions share a seed so that they show the same tree when the renderer
        // swaps them. ToArray builds each mesh once, and thousands of trees then share these few.
        var pines = Enumerable.Range(0, 4).Select(i => (Near: ProceduralMeshes.Pine(100 + i, 16f, false), Far: ProceduralMeshes.Pine(100 + i, 16f, true))).ToArray();
        var dead = Enumerable.Range(0, 2).Select(i => (Near: ProceduralMeshes.DeadTree(200 + i, 12f, false), Far: ProceduralMeshes.DeadTree(200 + i, 12f, true))).ToArray();
        var trees = scene.Create("Trees");
        var placed = 0;
        // Counts trees that were placed, not tries, so the total is exact however many points are
        // refused. It ends only if Density is above zero over some of the area.
        while (placed < TreeCount)
        {
            var x = (float)rnd.NextDouble() * BenchmarkForest.Size;
            var z = (float)rnd.NextDouble() * BenchmarkForest.Size;
            // Keeps a point with a chance equal to its density: at 0.25 about one in four
            // survives, and at 1 or more all do, because NextDouble stays below 1.
            if (rnd.NextDouble() > BenchmarkForest.Density(x, z))
            {
                continue;
            }

            // About one tree in ten is dead.
            var isDead = rnd.NextDouble() < 0.1;
            var kind = isDead ? dead[rnd.Next(dead.Length)] : pines[rnd.Next(pines.Length)];
            var tree = new SceneObject("Tree", trees);
            // The trunk is sunk 0.2 below the ground height at its centre, so its base does not
            // hang in the air on a slope.
            tree.Transform.LocalPosition = new Vector3(x, BenchmarkForest.Height(x, z) - 0.2f, z);
            // Leans up to 2.5 degrees either way about X and Z, with any heading about Y.
            tree.Transform.LocalRotation = MathX.Euler(((float)rnd.NextDouble() - 0.5f) * 5f, (float)rnd.NextDouble() * 360f, ((float)rnd.NextDouble() - 0.5f) * 5f);
            var s = 0.75f + ((float)rnd.NextDouble() * 0.55f);
            // Width runs from 0.75 to 1.3. Height is that times 0.9 to 1.15, so it lies between
            // 0.675 and 1.495 of the mesh.
            tree.Transform.LocalScale = new Vector3(s, s * (0.9f + ((float)rnd.NextDouble() * 0.25f)), s);
            var r = tree.AddComponent<MeshRenderer>();
            r.isStatic = true;
            r.mesh = kind.Near;
            r.lodMesh = kind.Far;
            r.sharedMaterial = bark;
            placed++;
        }

        yield return 0.8f;

        var stone = new Material(Shader.Lit, "Rock")
        {
            mainTexture = ProceduralTextures.Noise(64, BenchmarkForest.Seed, new Vector4(0.55f, 0.55f, 0.55f, 1f), new Vector4(1f, 1f, 1f, 1f), 4, 3, "Stone"),
        };
        var rockKinds = Enumerable.Range(0, 3).Select(i => (Near: ProceduralMeshes.Rock(300 + i, 1.6f, false), Far: ProceduralMeshes.Rock(300 + i, 1.6f, true))).ToArray();
        var rocks = scene.Create("Rocks");
        for (var i = 0; i < RockCount; i++)
        {
            float x, z;
            // Draws both coordinates again until the rock is at least 2.5 from the path, which
            // keeps rocks out of the walking camera's way.
            do
            {
                x = (float)rnd.NextDouble() * BenchmarkForest.Size;
                z = (float)rnd.NextDouble() * BenchmarkForest.Size;
            }
            while (BenchmarkForest.DistanceToPath(x, z) < 2.5f);

            var kind = rockKinds[rnd.Next(rockKinds.Length)];
            var rock = new SceneObject("Rock", rocks);
            rock.Transform.LocalPosition = new Vector3(x, BenchmarkForest.Height(x, z) - 0.15f, z);
            rock.Transform.LocalRotation = MathX.Euler(0f, (float)rnd.NextDouble() * 360f, 0f);
            // One number sets all three axes, so a rock keeps its proportions at a scale from 0.4
            // to 2.
            rock.Transform.LocalScale = new Vector3(0.4f + ((float)rnd.NextDouble() * 1.6f));
            var r = rock.AddComponent<MeshRenderer>();
            r.isStatic = true;
            r.mesh = kind.Near;
            r.lodMesh = kind.Far;
            r.sharedMaterial = stone;
        }

        var moon = scene.Create("Moon");
        moon.Transform.Rotation = MathX.Euler(38f, -35f, 0f);
        var moonLight = moon.AddComponent<Light>();
        moonLight.type = LightType.Directional;
        moonLight.color = new Vector3(0.55f, 0.64f, 0.9f);
        moonLight.intensity = 0.32f;

        // Phase 0.013 lies a fifth of the way into the 0.065 stretch that BenchmarkRunner walks,
        // so this fire is passed while measuring. The second, at 0.37, lies beyond that stretch.
        PlaceFire(scene, 0.013f, 5f, 1);
        PlaceFire(scene, 0.37f, -6f, 2);

        var eye = scene.Create("BenchmarkCamera");
        eye.Tag = "MainCamera";
        var cam = eye.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 300f;
        var walk = eye.AddComponent<BenchmarkWalk>();
        // Puts the camera on the path at phase 0 right away, so it has a valid pose before its
        // first Update.
        walk.Place();

        // A child of the camera, so the beam follows the walk and the sweep of the head from a
        // point a little right of and below the eye.
        var torch = new SceneObject("Flashlight", eye);
        torch.Transform.LocalPosition = new Vector3(0.25f, -0.3f, 0.2f);
        torch.Transform.LocalRotation = MathX.Euler(-1f, -2f, 0f);
        var spot = torch.AddComponent<Light>();
        spot.type = LightType.Spot;
        spot.color = new Vector3(1f, 0.88f, 0.68f);
        spot.intensity = 3.4f;
        spot.range = 30f;
        spot.spotAngle = 46f;
        spot.innerSpotAngle = 18f;

        // BenchmarkRunner switches this object and "Overlay" off by name before measuring. Rename
        // them in both places, because its lookup passes over a name it does not find.
        var mapEye = scene.Create("MapCamera");
        var mapCam = mapEye.AddComponent<Camera>();
        mapCam.targetTexture = new RenderTexture(256, 256, "Map");
        mapCam.fieldOfView = 50f;
        mapCam.farClipPlane = 200f;
        mapCam.fog = false;
        mapCam.clearFlags = CameraClearFlags.SolidColor;
        mapCam.backgroundColor = new Vector4(0.02f, 0.025f, 0.04f, 1f);
        var overlay = scene.Create("Overlay").AddComponent<BenchmarkOverlay>();
        overlay.MapCamera = mapCam;
        overlay.Walker = walk;
        yield return 1f;
    }

    /// <summary>
    /// Sets a campfire beside the path: positive sideways moves it away from the path's centre,
    /// negative towards it. The Y of these 2D points is the world's Z.
    /// </summary>
    private static void PlaceFire(Scene scene, float phase, float sideways, int seed)
    {
        var p = BenchmarkForest.PathPoint(phase);
        // The path point must differ from the centre, or normalizing a zero vector gives NaN and
        // the fire has no usable position.
        var outward = Vector2.Normalize(p - BenchmarkForest.PathCenter);
        var at = p + (outward * sideways);
        var ground = BenchmarkForest.Height(at.X, at.Y);
        var fire = scene.Create("Campfire");
        fire.Transform.Position = new Vector3(at.X, ground, at.Y);

        var b = new MeshBuilder();
        for (var i = 0; i < 8; i++)
        {
            // Eight stones 45 degrees apart on a circle of radius 0.7; stone 1 lands at about
            // (0.495, 0.495).
            var a = i / 8f * MathF.Tau;
            b.Box(new Vector3(MathF.Cos(a) * 0.7f, 0.1f, MathF.Sin(a) * 0.7f), new Vector3(0.3f, 0.22f, 0.3f), new Vector4(0.3f, 0.3f, 0.3f, 1f));
        }

        var stones = fire.AddComponent<MeshRenderer>();
        stones.isStatic = true;
        stones.mesh = b.Build("FireStones");
        stones.sharedMaterial = new Material(Shader.Lit, "FireStones");

        var embers = new SceneObject("Embers", fire);
        var eb = new MeshBuilder();
        eb.Frustum(Vector3.Zero, new Vector3(0f, 0.7f, 0f), 0.45f, 0f, 6, new Vector4(1f, 0.45f, 0.1f, 1f), new Vector4(1f, 0.8f, 0.3f, 1f));
        var emberRenderer = embers.AddComponent<MeshRenderer>();
        emberRenderer.mesh = eb.Build("Flames");
        emberRenderer.sharedMaterial = new Material(Shader.Unlit, "Flames") { emission = new Vector3(0.4f, 0.15f, 0.02f) };

        var glow = new SceneObject("FireLight", fire);
        glow.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var light = glow.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Vector3(1f, 0.55f, 0.22f);
        light.range = 14f;
        var flicker = glow.AddComponent<FireFlicker>();
        // The light's intensity is not set here because FireFlicker overwrites it at each Update,
        // working from BaseIntensity.
        flicker.Light = light;
        flicker.BaseIntensity = 2.2f;
        flicker.Seed = seed;
    }
}
