using System.Numerics;
using Mawpole.Engine.Rendering;

namespace Mawpole.Game.content;

/// <summary>
/// The forest's shared meshes and textures, made once per run and kept (they never change, and a
/// restarted night draws the same woods): every variant of every plant with its far mesh, and the
/// noise textures of ground, bark, stone, boards and water.
/// </summary>
public sealed class ForestLook
{
    /// <summary>The one set of the process, kept by <see cref="NightCache"/>.</summary>
    public static ForestLook Shared => NightCache.Look;

    internal static ForestLook Make() => new();

    /// <summary>Height of each pine variant at scale 1, in metres.</summary>
    public static readonly float[] PineHeights = [17f, 19f, 21f, 23f, 18f, 20f];

    public static readonly float[] DeadHeights = [11f, 13f, 9.5f];

    public (Mesh Near, Mesh Far)[] Pines { get; }

    public (Mesh Near, Mesh Far)[] DeadTrees { get; }

    public (Mesh Near, Mesh Far)[] Logs { get; }

    public (Mesh Near, Mesh Far)[] Rocks { get; }

    public (Mesh Near, Mesh Far)[] Bushes { get; }

    public (Mesh Near, Mesh Far)[] Ferns { get; }

    public (Mesh Near, Mesh Far) Stump { get; }

    public Mesh Reeds { get; }

    public Texture Floor { get; }

    public Texture Bark { get; }

    public Texture StoneTexture { get; }

    public Texture Boards { get; }

    public Texture Ripples { get; }

    /// <summary>Short bright dashes across the water, where the moon catches the ripples.</summary>
    public Texture Glints { get; }

    /// <summary>
    /// The floor's grain without a colour of its own (the ground's vertex colours give grass, dirt
    /// and stone): soft blotches, a fine speckle of needles and grit, and a few dark twigs.
    /// </summary>
    public static Texture GroundTexture(int size, int seed)
    {
        var blotch = ProceduralTextures.Noise(size, seed, new Vector4(0.55f, 0.55f, 0.55f, 1f), Vector4.One, 4, 3, "Blotch");
        var speck = ProceduralTextures.Noise(size, seed + 1, new Vector4(0.6f, 0.6f, 0.6f, 1f), new Vector4(1.15f, 1.15f, 1.15f, 1f), 64, 1, "Speck");
        var tex = new Texture(size, size, "Floor");
        var rnd = new Random(seed);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var v = blotch.GetPixel(x, y).X * speck.GetPixel(x, y).X;
                tex.SetPixel(x, y, new Vector4(v, v * 0.98f, v * 0.95f, 1f));
            }
        }

        for (var i = 0; i < 90; i++)
        {
            var x0 = rnd.Next(size);
            var y0 = rnd.Next(size);
            var a = rnd.NextDouble() * Math.PI;
            var len = 4 + rnd.Next(10);
            for (var k = 0; k < len; k++)
            {
                var px = ((int)(x0 + (Math.Cos(a) * k)) + size) % size;
                var py = ((int)(y0 + (Math.Sin(a) * k)) + size) % size;
                var c = tex.GetPixel(px, py) * 0.45f;
                tex.SetPixel(px, py, c with { W = 1f });
            }
        }

        tex.Apply();
        return tex;
    }

    public static Texture GlintTexture(int size, int seed)
    {
        var tex = new Texture(size, size, "Glints");
        var rnd = new Random(seed);
        for (var i = 0; i < 160; i++)
        {
            var x0 = rnd.Next(size);
            var y0 = rnd.Next(size);
            var len = 3 + rnd.Next(12);
            var bright = 0.5f + ((float)rnd.NextDouble() * 0.5f);
            for (var k = 0; k < len; k++)
            {
                for (var row = 0; row < 3; row++)
                {
                    var a = bright * MathF.Sin(MathF.PI * (k + 0.5f) / len) * (row == 1 ? 1f : 0.5f);
                    var px = (x0 + k) % size;
                    var py = (y0 + row) % size;
                    var old = tex.GetPixel(px, py).W;
                    tex.SetPixel(px, py, new Vector4(1f, 1f, 1f, MathF.Max(old, a)));
                }
            }
        }

        tex.Apply();
        return tex;
    }

    private ForestLook()
    {
        Pines = [.. PineHeights.Select(static (h, i) => (ForestMeshes.Spruce(100 + i, h, false), ForestMeshes.Spruce(100 + i, h, true)))];
        DeadTrees = [.. DeadHeights.Select(static (h, i) => (ProceduralMeshes.DeadTree(200 + i, h, false), ProceduralMeshes.DeadTree(200 + i, h, true)))];
        Logs = [.. Enumerable.Range(0, ForestLayout.LogVariants).Select(static i =>
            (ForestMeshes.FallenLog(300 + i, ForestLayout.LogLength(i), ForestLayout.LogRadius(i), false),
             ForestMeshes.FallenLog(300 + i, ForestLayout.LogLength(i), ForestLayout.LogRadius(i), true)))];
        Rocks = [.. Enumerable.Range(0, ForestLayout.RockVariants).Select(static i => (ProceduralMeshes.Rock(400 + i, 1f, false), ProceduralMeshes.Rock(400 + i, 1f, true)))];
        Bushes = [.. Enumerable.Range(0, ForestLayout.BushVariants).Select(static i => (ForestMeshes.Bush(500 + i, 1.3f, false), ForestMeshes.Bush(500 + i, 1.3f, true)))];
        Ferns = [.. Enumerable.Range(0, ForestLayout.FernVariants).Select(static i => (ForestMeshes.Fern(600 + i, 0.9f, false), ForestMeshes.Fern(600 + i, 0.9f, true)))];
        Stump = (ForestMeshes.Stump(700, 0.3f, false), ForestMeshes.Stump(700, 0.3f, true));
        Reeds = ForestMeshes.Reeds(800, 1.3f);
        Floor = GroundTexture(256, 29);
        Bark = ProceduralTextures.Noise(64, 31, new Vector4(0.62f, 0.6f, 0.58f, 1f), Vector4.One, 8, 3, "Bark");
        StoneTexture = ProceduralTextures.Noise(64, 37, new Vector4(0.6f, 0.6f, 0.6f, 1f), Vector4.One, 4, 3, "Stone");
        Boards = ProceduralTextures.Noise(64, 41, new Vector4(0.7f, 0.68f, 0.66f, 1f), Vector4.One, 16, 2, "Boards");
        Ripples = ProceduralTextures.Noise(64, 43, new Vector4(0.75f, 0.8f, 0.85f, 1f), Vector4.One, 8, 2, "Ripples");
        Glints = GlintTexture(128, 47);
    }
}
