using System.Numerics;
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Physics;
using Mawpole.Game.content;
using Mawpole.Game.core;
using Mawpole.Game.enemy;
using Mawpole.Game.player;
using Mawpole.Game.scenes;
using Mawpole.Game.Tests.ui;
using Mawpole.Game.ui;
using Mawpole.Game.world;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.Tests.world;

/// <summary>
/// The real gameplay scene with the story's sounds swapped for silent clips of known lengths, so
/// that its steps can be timed to the frame; and ways to put the player somewhere on the ground.
/// </summary>
internal static class StoryKit
{
    public const float Frame = GameplayKit.Frame;

    public const float Killing = 6f;
    public const float WalkAway = 7f;
    public const float Scream = 2.5f;
    public const float Shout = 2.5f;
    public const float Radio = 9f;
    public const float Blast = 5.5f;

    /// <summary>The gameplay scene at the moment the player has control, the story's clips silent and timed.</summary>
    public static HeadlessHost StartPlaying()
    {
        var host = GameplayKit.Start(_ =>
        {
            GamePlayHandler.Instance!.ShowControls = false;
            var k = Killings;
            k.MP_Killing = GameplayKit.Silence("Killing", Killing);
            k.MP_WalkAway = GameplayKit.Silence("WalkAway", WalkAway);
            k.MP_Scream = GameplayKit.Silence("Scream", Scream);
            k.FemaleShout = GameplayKit.Silence("FemaleShout", Shout);
            k.RadioClip = GameplayKit.Silence("Radio", Radio);
            k.CarBlast = GameplayKit.Silence("CarBlast", Blast);
            Deer.roarClips = [GameplayKit.Silence("Roar", 4f)];
            foreach (var o in SceneObject.FindObjectsOfType<BrokenCarvan>(includeInactive: true))
            {
                o.FireClip = GameplayKit.Silence("Fire", 6f);
                o.CarCrash1 = GameplayKit.Silence("CarCrash1", 3f);
                o.CarCrash2 = GameplayKit.Silence("CarCrash2", 1.5f);
            }

        });
        host.RunUntil(() => UIManager.Instance!.canOpenMenu, GameplayKit.PlayStarts + 1f);
        return host;
    }

    public static UnexpectedKillings Killings => SceneObject.FindObjectOfType<UnexpectedKillings>()!;

    public static FakeDeerController Deer => SceneObject.FindObjectOfType<FakeDeerController>()!;

    public static SceneObject Player => SceneObject.FindWithTag("Player")!;

    public static string Subtitle => SubtitlesManager.Instance!.textPopup.text;

    public static float SubtitleAlpha => SubtitlesManager.Instance!.subtitleGroup.alpha;

    /// <summary>Puts the player standing on the ground (or the test floor) at <paramref name="where"/>, and keeps them there.</summary>
    public static void Put(HeadlessHost host, Vector2 where)
    {
        var ground = TerrainShape.Height(where.X, where.Y);
        Floor(where, 6f);
        var p = Player;
        p.Transform.Position = new Vector3(where.X, ground + 1f, where.Y);
        Physics.SyncTransforms();
        host.RunFrame();
    }

    /// <summary>Where the world has not laid its ground (a bare scene), a slab of it to stand or land on.</summary>
    public static void Floor(Vector2 where, float size)
    {
        if (SceneObject.Find("MyTerrain") is null)
        {
            var slab = SceneObject.Create("TestFloor", TerrainShape.At(where) - new Vector3(0f, 0.5f, 0f));
            slab.AddComponent<BoxCollider>().size = new Vector3(size, 1f, size);
        }
    }

    /// <summary>Turns the player to look flat towards <paramref name="where"/>.</summary>
    public static void Face(Vector2 where)
    {
        var p = Player;
        var d = where - Flat(p.Transform.Position);
        p.Transform.Rotation = MathX.Euler(0f, MathF.Atan2(d.X, d.Y) * MathX.Rad2Deg, 0f);
        var fpc = p.GetComponent<FirstPersonController>()!;
        fpc.m_MouseLook.Init(p.Transform, fpc.playerCam!.Transform);
    }

    /// <summary>A point <paramref name="metres"/> from <paramref name="from"/> towards <paramref name="to"/>.</summary>
    public static Vector2 Along(Vector2 from, Vector2 to, float metres) => from + (Vector2.Normalize(to - from) * metres);

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
