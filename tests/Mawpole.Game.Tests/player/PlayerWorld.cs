using System.Numerics;
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Physics;
using Mawpole.Game.player;
using Mawpole.Game.scenes;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.Tests.player;

/// <summary>Small worlds for the player: flat ground, ramps, a ledge, a wall, and the real player object on them.</summary>
internal static class PlayerWorld
{
    public static HeadlessHost Start(float frameTime = 1f / 60f)
    {
        var host = TestGame.Empty();
        host.FrameTime = frameTime;
        return host;
    }

    /// <summary>A box whose top is at <paramref name="top"/>, centred on (x, z).</summary>
    public static BoxCollider Ground(float top = 0f, Vector2 centre = default, Vector2 size = default, PhysicMaterial? material = null, string name = "Ground")
    {
        size = size == default ? new Vector2(200f, 200f) : size;
        var o = SceneObject.Create(name, new Vector3(centre.X, top - 1f, centre.Y));
        var b = o.AddComponent<BoxCollider>();
        b.size = new Vector3(size.X, 2f, size.Y);
        b.sharedMaterial = material;
        return b;
    }

    /// <summary>Ground rising along +Z at <paramref name="degrees"/> from z = 0, flat before.</summary>
    public static TerrainCollider Ramp(float degrees)
    {
        var o = SceneObject.Create("MyTerrain", new Vector3(-50f, 0f, -50f));
        var t = o.AddComponent<TerrainCollider>();
        var slope = MathF.Tan(degrees * MathX.Deg2Rad);
        t.terrainData = new TerrainData(201, 201, 100f, 100f, (x, z) => MathF.Max(z - 50f, 0f) * slope);
        return t;
    }

    public static BoxCollider Wall(float z, string name = "Wall")
    {
        var o = SceneObject.Create(name, new Vector3(0f, 2f, z + 0.25f));
        var b = o.AddComponent<BoxCollider>();
        b.size = new Vector3(20f, 4f, 0.5f);
        return b;
    }

    /// <summary>Where the player's origin rests on ground at <paramref name="groundY"/>.</summary>
    public static float StandY(float groundY = 0f) => groundY + (PlayerBuilder.Height * 0.5f) + PlayerBuilder.SkinWidth;

    public static AudioClip Clip(string name, float seconds = 0.5f) => new(name, new float[(int)(seconds * AudioMixer.DefaultSampleRate)]);

    public static AudioClip[] Clips(string prefix, int count) =>
        [.. Enumerable.Range(1, count).Select(i => Clip($"{prefix}_{i}"))];

    /// <summary>The game's player, standing at (x, z) facing +Z, with the given sounds and grounds.</summary>
    public static FirstPersonController Player(HeadlessHost host, Vector3? at = null, PlayerClips? clips = null, Dictionary<string, PhysicMaterial>? grounds = null)
    {
        var player = PlayerBuilder.Create(at ?? new Vector3(0f, StandY(), 0f), 0f, clips ?? PlayerClips.None, grounds ?? []);
        var fpc = player.GetComponent<FirstPersonController>()!;
        host.RunSeconds(0.5f); // wakes, starts, lands (with its dip) and settles
        return fpc;
    }

    public static CharacterController Cc(this FirstPersonController fpc) => fpc.GetComponent<CharacterController>()!;

    public static Vector2 Flat(this Vector3 v) => new(v.X, v.Z);
}
