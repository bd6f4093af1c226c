using System.Numerics;
using Mawpole.Engine.Animation;
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Navigation;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Rendering;
using Mawpole.Game.content;
using Mawpole.Game.content.sounds;
using Mawpole.Game.enemy;
using Mawpole.Game.player;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.scenes;

/// <summary>
/// The monster and what goes with it: the Mawpole itself (kept out of play until the story brings
/// it out), its waypoints along the trails, the death camera, the director the rest of the night
/// talks to, and the spawn volumes at the approaches to the sites. Publishes "Mawpole",
/// "MawpoleWaypoints", "EnemyKillCam", "EnemyManager" and "EnemySpawnTriggers".
/// </summary>
public static class EnemyBuilder
{
    // ---- the monster's authored values (the rest keep the component's defaults) ----

    /// <summary>Close enough to grab: long arms, a lunge.</summary>
    public const float AttackRange = 3.5f;

    /// <summary>Its eyes reach into the dark a little beyond the flashlight's beam.</summary>
    public const float SightRange = 30f;

    /// <summary>From its eyes, high up: a player crouched right behind its legs is still noticed.</summary>
    public const float NoticeRadius = 4f;

    /// <summary>
    /// It runs 90 to 180 m off before it vanishes, and comes back as far: well out of the fog's
    /// reach, and a path of that length is planned within the monster's frame.
    /// </summary>
    public const float FleeRadius = 90f;

    /// <summary>
    /// After the blast it comes out this far from the player, out along the caravan's flight and in
    /// front of the wreckage burning there: about six seconds' run, with the scream and the sting
    /// at the start.
    /// </summary>
    public const float ArrivalDistance = 30f;

    public const float AgentAcceleration = 8f;
    public const float AgentTurnRate = 120f;

    /// <summary>Where it waits, out of sight in the trees east of the camp, facing the fire.</summary>
    public static Vector2 Lair => WorldSites.KillingSite + new Vector2(36f, 18f);

    // ---- waypoints ----

    /// <summary>Spacing of the waypoints along the trails.</summary>
    public const float WaypointSpacing = 32f;

    /// <summary>Out along one side of the trails and back along the other, a few metres into the trees.</summary>
    public const float OutwardOffset = -3f;

    public const float ReturnOffset = 5f;

    // ---- the death camera ----
    public const float DeathCamGlide = 2f;
    public const float DeathCamTurn = 4f;
    public const float DeathCamRange = 1.9f;
    public static readonly Vector3 DeathCamOffset = new(0f, 2.25f, 0f);

    // ---- spawn volumes ----
    public static readonly Vector3 SpawnVolumeSize = new(12f, 6f, 12f);

    /// <summary>Where the spawn volumes stand (trail, segment, share of the segment) and whether each starts a chase.</summary>
    public static IReadOnlyList<(string Name, int Trail, int Segment, float Along, bool Chase)> SpawnPoints { get; } =
    [
        ("Spawn_CampEdge", 1, 2, 0.45f, false),
        ("Spawn_RockFall", 2, 2, 0.6f, false),
        ("Spawn_ShedApproach", 2, 3, 0.55f, true),
        ("Spawn_CabinTrail", 3, 1, 0.5f, false),
        ("Spawn_CabinApproach", 3, 2, 0.6f, true),
        ("Spawn_LakeTrail", 4, 1, 0.5f, false),
        ("Spawn_JettyApproach", 4, 2, 0.55f, true),
    ];

    /// <summary>The gameplay scene's part: after the world, the player and the game's screens.</summary>
    public static IEnumerable<float> Build(GamePlayContext ctx)
    {
        EnsureNavigation(ctx);
        yield return 0.3f;

        var player = ctx.Find("Player");
        var sounds = SoundLibrary.Sounds;
        var clips = new MawpoleClips(sounds.MonsterSteps(), sounds.ChaseMusic, sounds.MonsterScream, sounds.Roars().FirstOrDefault(), sounds.SpawnSounds()) { Sting = sounds.ArrivalSting };

        var waypoints = CreateWaypoints(TrailWaypoints());
        ctx.Add("MawpoleWaypoints", waypoints);

        var mawpole = CreateMawpole(TerrainShape.At(Lair), YawToward(Lair, WorldSites.KillingSite), player, clips, waypoints);
        ctx.Add("Mawpole", mawpole.SceneObject);
        yield return 0.7f;

        var playerCam = ctx.Find("PlayerCamera")?.GetComponent<Camera>();
        var killCam = CreateKillCam(mawpole, playerCam);
        ctx.Add("EnemyKillCam", killCam.SceneObject);

        var director = new SceneObject("EnemyManager");
        var manager = director.AddComponent<EnemyManager>();
        manager.mawpole = mawpole;
        ctx.Add("EnemyManager", director);
        AddPacing(manager);
        if (ctx.Find("Cabin") is { } cabin)
        {
            AddCabinWalls(cabin);
        }

        var triggers = new SceneObject("EnemySpawnTriggers");
        foreach (var (name, trail, segment, along, chase) in SpawnPoints)
        {
            var line = WorldSites.Trails[trail];
            var at = Vector2.Lerp(line[segment], line[segment + 1], along);
            CreateSpawnTrigger(name, TerrainShape.At(at) + new Vector3(0f, (SpawnVolumeSize.Y * 0.5f) - 1f, 0f), SpawnVolumeSize, chase, clips.Spawn, triggers);
        }

        ctx.Add("EnemySpawnTriggers", triggers);
        ctx.Add("JettyWalkAway", CreateJettyWalkAway().SceneObject);
        yield return 1f;
    }

    /// <summary>
    /// The monster walks the navigation grid of the terrain. The world bakes it when it has one;
    /// otherwise it is baked here from the terrain and every collider standing on it, once for
    /// every world built the same way (<see cref="NightCache"/>): a night rebuilt shares it, and
    /// what the night closes on it stays with that night.
    /// </summary>
    private static void EnsureNavigation(GamePlayContext ctx)
    {
        foreach (var o in ctx.Scene.AllObjects())
        {
            if (o.GetComponent<NavMeshSurface>() is { navMeshData: not null })
            {
                return;
            }
        }

        if (ctx.Find("Terrain") is not { } terrain || terrain.GetComponentInChildren<TerrainCollider>(true) is not { } collider)
        {
            return;
        }

        var surface = collider.SceneObject.AddComponent<NavMeshSurface>();
        surface.settings = new NavMeshBuildSettings
        {
            agentRadius = 0.5f,
            agentHeight = 2f,
            cellSize = 0.5f,
            minSurfaceHeight = WorldSites.WaterLevel,
        };
        var obstacles = NavMeshBuilder.StaticColliders(ctx.Scene, collider);
        var key = NavMeshBakeKey.Of(collider, obstacles, surface.settings);
        var settings = surface.settings;
        surface.navMeshData = NightCache.NavigationGrid(key, () => NavMeshBuilder.Build(collider, obstacles, settings));
    }

    /// <summary>Points along the trails, out along one side and back along the other, so the patrol goes round.</summary>
    public static List<Vector3> TrailWaypoints()
    {
        var outward = new List<Vector3>();
        var back = new List<Vector3>();
        for (var t = 1; t < WorldSites.Trails.Length; t++)
        {
            var line = WorldSites.Trails[t];
            for (var s = 0; s + 1 < line.Length; s++)
            {
                var a = line[s];
                var b = line[s + 1];
                var len = Vector2.Distance(a, b);
                var dir = (b - a) / MathF.Max(len, 1e-3f);
                var side = new Vector2(dir.Y, -dir.X);
                var steps = Math.Max(1, (int)MathF.Round(len / WaypointSpacing));
                for (var k = 0; k < steps; k++)
                {
                    var p = Vector2.Lerp(a, b, (k + 0.5f) / steps);
                    outward.Add(TerrainShape.At(p + (side * OutwardOffset)));
                    back.Add(TerrainShape.At(p + (side * ReturnOffset)));
                }
            }
        }

        back.Reverse();
        return [.. outward, .. back];
    }

    public static SceneObject CreateWaypoints(IEnumerable<Vector3> points, SceneObject? parent = null)
    {
        var root = new SceneObject("MawpoleWaypoints", parent);
        var i = 0;
        foreach (var p in points)
        {
            var wp = new SceneObject($"Waypoint_{++i:00}", root);
            wp.Transform.Position = p;
        }

        return root;
    }

    /// <summary>The sounds the monster makes.</summary>
    public sealed record MawpoleClips(AudioClip[] Steps, AudioClip? Chase, AudioClip? Scream, AudioClip? IdleWalk, AudioClip[] Spawn)
    {
        /// <summary>The score's sting when it first shows itself.</summary>
        public AudioClip? Sting { get; init; }

        public static MawpoleClips None { get; } = new([], null, null, null, []);
    }

    /// <summary>
    /// The Mawpole, standing at <paramref name="feet"/>, switched off until something brings it
    /// out. Its agent, animator and sound come before its behaviour, so that all are there when it
    /// wakes; its colliders are on its own layer, which only its eyes see through.
    /// </summary>
    public static Enemy CreateMawpole(Vector3 feet, float yaw, SceneObject? player, MawpoleClips clips, SceneObject? waypointParent, SceneObject? parent = null)
    {
        var o = new SceneObject("Mawpole", parent);
        o.SetActive(false);
        o.Transform.Position = feet;
        o.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        var layer = MawpoleLayer.Ensure();
        o.Layer = layer;

        var agent = o.AddComponent<NavAgent>();
        agent.radius = 0.5f;
        agent.height = MawpoleBody.Height;
        agent.acceleration = AgentAcceleration;
        agent.angularSpeed = AgentTurnRate;
        agent.stoppingDistance = 0f;

        var anim = o.AddComponent<Animator>();
        anim.Graph = MawpoleMotion.Graph();

        // Its steps carry through the woods; its music fades with distance, gone by the time it is 65 m off.
        var source = o.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.spatialBlend = 0.85f;
        source.rolloffMode = AudioRolloffMode.Linear;
        source.minDistance = 4f;
        source.maxDistance = 80f;
        source.dopplerLevel = 0f;

        // The chase music comes from it too, on a source of its own: music, not one of its sounds.
        var chase = new SceneObject("ChaseMusic", o).AddComponent<AudioSource>();
        chase.playOnAwake = false;
        chase.spatialBlend = source.spatialBlend;
        chase.rolloffMode = source.rolloffMode;
        chase.minDistance = source.minDistance;
        chase.maxDistance = source.maxDistance;
        chase.dopplerLevel = 0f;

        // The body up to the shoulders; the head that hangs out in front has a collider of its own.
        var body = o.AddComponent<CapsuleCollider>();
        body.center = new Vector3(0f, 1.6f, 0.15f);
        body.radius = 0.38f;
        body.height = 3.2f;

        var joints = MawpoleBody.Build(o);
        foreach (var j in joints.Values)
        {
            j.Layer = layer;
        }

        var headBox = joints["Head"].AddComponent<SphereCollider>();
        headBox.center = new Vector3(0f, 0.15f, 0.02f);
        headBox.radius = 0.17f;

        var shake = o.AddComponent<CameraShakerCalling>();
        shake.magnitude = 1.6f;
        shake.roughness = 3f;
        shake.fadein = 0.05f;
        shake.fadeout = 0.6f;

        // Ahead of its behaviour: it must stand where it comes out before it starts to move.
        var voice = new SceneObject("MawpoleVoice", o);
        voice.Transform.LocalPosition = new Vector3(0f, MawpoleBody.Height - 0.4f, 0f);
        var throat = voice.AddComponent<AudioSource>();
        throat.playOnAwake = false;
        throat.spatialBlend = 1f;
        throat.rolloffMode = AudioRolloffMode.Linear;
        throat.minDistance = 6f;
        throat.maxDistance = 120f;
        throat.dopplerLevel = 0f;
        var arrival = o.AddComponent<MawpoleArrival>();
        arrival.player = player;
        arrival.blastSite = TerrainShape.At(WorldSites.Caravan);
        arrival.fire = TerrainShape.At(StoryBuilder.EmbersAt);
        arrival.arrivalDistance = ArrivalDistance;
        arrival.voice = throat;
        arrival.screamClip = clips.Scream;
        arrival.stingClip = clips.Sting;

        var enemy = o.AddComponent<Enemy>();
        enemy.playerTarget = player!;
        enemy.camShake = shake;
        enemy.attackRange = AttackRange;
        enemy.fleeRadius = FleeRadius;
        enemy.footSteps = clips.Steps;
        enemy.chaseClip = clips.Chase;
        enemy.screamClip = clips.Scream;
        enemy.idleWalkClip = clips.IdleWalk;
        enemy.waypointParent = waypointParent;

        var eyes = o.AddComponent<LineOfSight>();
        eyes.eyesPoint = joints[MawpoleBody.EyesName];
        eyes.targetPoint = player;
        eyes.maxRadius = SightRange;
        eyes.detectRadius = NoticeRadius;

        // Its ears: they only listen on a hunted night.
        o.AddComponent<Hearing>();
        return enemy;
    }

    /// <summary>
    /// The death camera: an inactive camera set like the player's eyes, with a light of its own
    /// (the flashlight is gone with the player's body) held low, so the face above is lit from
    /// underneath; it glides up in front of the monster.
    /// </summary>
    public static EnemyKillCam CreateKillCam(Enemy mawpole, Camera? playerCam, SceneObject? parent = null)
    {
        var o = new SceneObject("EnemyKillCam", parent);
        var camObject = new SceneObject("DeathCam", o);
        camObject.SetActive(false);
        var cam = camObject.AddComponent<Camera>();
        cam.fieldOfView = playerCam?.fieldOfView ?? PlayerBuilder.FieldOfView;
        cam.nearClipPlane = 0.05f;
        cam.farClipPlane = playerCam?.farClipPlane ?? 400f;
        cam.clearFlags = playerCam?.clearFlags ?? CameraClearFlags.Skybox;
        cam.backgroundColor = playerCam?.backgroundColor ?? new Vector4(0f, 0f, 0f, 1f);
        cam.depth = (playerCam?.depth ?? 0f) + 1f;
        camObject.AddComponent<AudioListener>();

        var lamp = new SceneObject("DeathCamLight", camObject);
        lamp.Transform.LocalPosition = new Vector3(0.2f, -1.1f, 0.2f);
        lamp.Transform.LocalRotation = MathX.Euler(-32f, -4f, 0f);
        var light = lamp.AddComponent<Light>();
        light.type = LightType.Spot;
        light.color = PlayerBuilder.FlashlightColor;
        light.intensity = PlayerBuilder.FlashlightIntensity * 0.6f;
        light.range = PlayerBuilder.FlashlightRange;
        light.spotAngle = PlayerBuilder.FlashlightAngle + 10f;
        light.innerSpotAngle = PlayerBuilder.FlashlightInnerAngle;

        var killCam = o.AddComponent<EnemyKillCam>();
        killCam.deathCam = cam;
        killCam.playerCam = playerCam!;
        killCam.enemyBase = mawpole.SceneObject;
        killCam.enemyEyes = mawpole.SceneObject.GetComponent<LineOfSight>()!.eyesPoint;
        killCam.posLerpSpeed = DeathCamGlide;
        killCam.rotLerpSpeed = DeathCamTurn;
        killCam.animRange = DeathCamRange;
        killCam.posOffset = DeathCamOffset;
        mawpole.killCam = killCam;
        return killCam;
    }

    /// <summary>What paces the hunt on a hunted night, beside the director; it leaves the player be at the boat.</summary>
    public static PacingDirector AddPacing(EnemyManager manager)
    {
        var pacing = manager.SceneObject.AddComponent<PacingDirector>();
        pacing.director = manager;
        pacing.boatFrom = WorldSites.JettyShore;
        pacing.boatTo = WorldSites.JettyEnd;
        pacing.boatRadius = BoatCalm;
        return pacing;
    }

    /// <summary>How far around the jetty the player counts as at the boat.</summary>
    public const float BoatCalm = 15f;

    /// <summary>The cabin's log walls muffle what is done inside them (the door, in the front wall, is outside).</summary>
    public static SoundWalls AddCabinWalls(SceneObject cabin)
    {
        var walls = cabin.AddComponent<SoundWalls>();
        var height = PropMeshes.CabinFloor + PropMeshes.CabinWallHeight;
        walls.centre = new Vector3(0f, height / 2f, 0f);
        walls.halfSize = new Vector3((PropMeshes.CabinWidth / 2f) - 0.15f, height / 2f, (PropMeshes.CabinDepth / 2f) - 0.15f);
        return walls;
    }

    /// <summary>A spawn volume, on the layer rays pass through so it hides nothing from eyes and bullets.</summary>
    public static EnemySpawnTrigger CreateSpawnTrigger(string name, Vector3 centre, Vector3 size, bool chase, AudioClip[] clips, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent) { Layer = LayerMask.IgnoreRaycast };
        o.Transform.Position = centre;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        var trigger = o.AddComponent<EnemySpawnTrigger>();
        trigger.chasePlayer = chase;
        trigger.spawnClips = clips;
        return trigger;
    }

    /// <summary>
    /// Over the jetty's whole length, from the shore to its end: stepping onto it sends the monster
    /// off (a patrol far up the trails included), so the player can wait there for it to be gone.
    /// </summary>
    public static WalkAwayVolume CreateJettyWalkAway(SceneObject? parent = null)
    {
        var shore = TerrainShape.At(WorldSites.JettyShore);
        var middle = Vector2.Lerp(WorldSites.JettyShore, WorldSites.JettyEnd, 0.5f);
        var o = new SceneObject("JettyWalkAway", parent) { Layer = LayerMask.IgnoreRaycast };
        o.Transform.Position = new Vector3(middle.X, shore.Y + 1.5f, middle.Y);
        o.Transform.Rotation = MathX.Euler(0f, YawToward(WorldSites.JettyShore, WorldSites.JettyEnd), 0f);
        var box = o.AddComponent<BoxCollider>();
        box.size = JettyWalkAwaySize;
        box.isTrigger = true;
        return o.AddComponent<WalkAwayVolume>();
    }

    /// <summary>Wider than the planks and a little longer than the jetty, tall enough for a jump.</summary>
    public static readonly Vector3 JettyWalkAwaySize = new(6f, 7f, 24f);

    private static float YawToward(Vector2 from, Vector2 to) => MathF.Atan2(to.X - from.X, to.Y - from.Y) * MathX.Rad2Deg;
}
