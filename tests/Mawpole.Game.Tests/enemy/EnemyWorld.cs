using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Navigation;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Rendering;
using Mawpole.Game.core;
using Mawpole.Game.enemy;
using Mawpole.Game.scenes;
using Mawpole.Game.ui;

namespace Mawpole.Game.Tests.enemy;

/// <summary>
/// A small night for the monster: 200 m of flat ground with its navigation grid, a wall, three
/// waypoints (A west, B east, C behind the wall), the monster in the middle facing north (+Z),
/// the death camera, the director, the event bus and, when asked, the real player and the game's
/// screens.
/// </summary>
internal sealed class EnemyWorld
{
    public static readonly Vector3 Centre = new(100f, 0f, 100f);
    public static readonly Vector3 A = new(70f, 0f, 70f);
    public static readonly Vector3 B = new(130f, 0f, 70f);
    public static readonly Vector3 C = new(100f, 0f, 140f);

    /// <summary>The wall stands across the way north, 20 m wide, from z = 120.</summary>
    public const float WallZ = 120f;

    private EnemyWorld(HeadlessHost host, Enemy enemy, SceneObject player, EnemyManager director, EventsManager bus)
    {
        Host = host;
        Enemy = enemy;
        Player = player;
        Director = director;
        Bus = bus;
    }

    public HeadlessHost Host { get; }

    public Enemy Enemy { get; }

    public SceneObject Player { get; }

    public EnemyManager Director { get; }

    public EventsManager Bus { get; }

    public SceneObject Mawpole => Enemy.SceneObject;

    public LineOfSight Eyes => Mawpole.GetComponent<LineOfSight>()!;

    public NavAgent Agent => Mawpole.GetComponent<NavAgent>()!;

    public EnemyKillCam KillCam => Enemy.killCam;

    public Camera DeathCam => KillCam.deathCam;

    /// <summary>
    /// Builds the night. The player is the game's own (standing still) unless <paramref name="bare"/>:
    /// then a tagged capsule stands in, far off. The monster is left switched off, as in the game.
    /// </summary>
    public static EnemyWorld Start(Vector3? playerAt = null, bool withScreens = false, bool bare = false, Vector3[]? waypoints = null, float frameTime = 1f / 60f, Action? beforeBake = null)
    {
        var host = TestGame.Empty();
        host.FrameTime = frameTime;
        var scene = SceneManager.Active;
        var bus = new SceneObject("EventsManager").AddComponent<EventsManager>();

        var ground = new SceneObject("MyTerrain");
        var terrain = ground.AddComponent<TerrainCollider>();
        terrain.terrainData = new TerrainData(101, 101, 200f, 200f, (_, _) => 0f);
        Wall(new Vector3(100f, 2f, WallZ + 0.25f), new Vector3(20f, 4f, 0.5f));
        beforeBake?.Invoke();
        var surface = ground.AddComponent<NavMeshSurface>();
        surface.settings = new NavMeshBuildSettings { agentRadius = 0.5f, agentHeight = 2f, cellSize = 0.5f };
        surface.BuildNavMesh();

        var at = playerAt ?? new Vector3(190f, 0f, 190f);
        SceneObject player;
        if (bare)
        {
            player = StandIn(at);
        }
        else
        {
            player = PlayerBuilder.Create(at + new Vector3(0f, Stand, 0f), 180f, PlayerClips.None, new Dictionary<string, PhysicMaterial>());
        }

        if (withScreens)
        {
            foreach (var _ in GameplayUiBuilder.Build(new GamePlayContext(scene)))
            {
            }
        }

        var wps = EnemyBuilder.CreateWaypoints(waypoints ?? [A, B, C]);
        var enemy = EnemyBuilder.CreateMawpole(Centre, 0f, player, EnemyBuilder.MawpoleClips.None, wps);
        EnemyBuilder.CreateKillCam(enemy, player.GetComponentInChildren<Camera>(true));
        var director = new SceneObject("EnemyManager").AddComponent<EnemyManager>();
        director.mawpole = enemy;
        host.RunFrame();
        return new EnemyWorld(host, enemy, player, director, bus);
    }

    /// <summary>Where the player's body sits above the ground it stands on.</summary>
    public const float Stand = (PlayerBuilder.Height * 0.5f) + PlayerBuilder.SkinWidth;

    public static BoxCollider Wall(Vector3 centre, Vector3 size, string name = "Wall")
    {
        var o = SceneObject.Create(name, centre);
        var b = o.AddComponent<BoxCollider>();
        b.size = size;
        return b;
    }

    /// <summary>A capsule tagged as the player, standing at (x, z) on the ground or floating where put.</summary>
    public static SceneObject StandIn(Vector3 at)
    {
        var o = SceneObject.Create("Player", at + new Vector3(0f, Stand, 0f));
        o.Tag = "Player";
        var cc = o.AddComponent<CharacterController>();
        cc.height = PlayerBuilder.Height;
        cc.radius = PlayerBuilder.Radius;
        cc.skinWidth = PlayerBuilder.SkinWidth;
        return o;
    }

    /// <summary>Brings the monster out as the story would: on its patrol, or hunting.</summary>
    public EnemyWorld Spawn(bool chase = false)
    {
        Director.TryToSpawnMawpole(chase);
        return this;
    }

    public void Run(float seconds) => Host.RunSeconds(seconds);

    public bool RunUntil(Func<bool> condition, float maxSeconds) => Host.RunUntil(condition, maxSeconds);

    /// <summary>Every object under <paramref name="o"/>, parents first.</summary>
    public static IEnumerable<SceneObject> Descendants(SceneObject o)
    {
        foreach (var c in o.Children)
        {
            yield return c;
            foreach (var d in Descendants(c))
            {
                yield return d;
            }
        }
    }

    /// <summary>Flat distance from the monster to a point.</summary>
    public float FlatDistanceTo(Vector3 p)
    {
        var m = Mawpole.Transform.Position;
        return Vector2.Distance(new Vector2(m.X, m.Z), new Vector2(p.X, p.Z));
    }
}
