using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Physics;
using Mawpole.Game.ui;
using Mawpole.Game.world;

namespace Mawpole.Game.enemy;

/// <summary>
/// Keeps the hunt breathing on a hunted night. A menace gauge rises while the monster is near,
/// sees or chases the player and falls while it is far or gone; a long peak sends the monster
/// away and keeps it away for a while, a long lull brings it to walk the waypoints nearest the
/// player. It keeps its hands off while the story holds the night (the killing at the camp, the
/// intro, the end) and while the player is at the boat. On the story's night it does nothing.
/// </summary>
public sealed class PacingDirector : Component
{
    /// <summary>Menace at or above this is high; a peak counts while it stays high.</summary>
    public const float HighMenace = 0.7f;

    /// <summary>A peak is over once menace falls below this.</summary>
    public const float PeakEnds = 0.5f;

    /// <summary>Menace below this is a lull.</summary>
    public const float LowMenace = 0.1f;

    private static ref PacingDirector? s_Instance => ref W.s_Instance;

    public static PacingDirector? Instance => Singleton.Alive(s_Instance);

    public EnemyManager director = null!;

    /// <summary>Seconds of high menace before the monster is sent away.</summary>
    public float peakSeconds = 40f;

    /// <summary>Seconds without menace, once the monster has been out, before it is brought near.</summary>
    public float lullSeconds = 180f;

    public float relaxMin = 30f;
    public float relaxMax = 45f;

    /// <summary>How long it walks the nearest waypoints before the whole round is its again.</summary>
    public float seekSeconds = 120f;

    /// <summary>Within this the monster's nearness adds to the menace, the more the closer.</summary>
    public float nearDistance = 45f;

    public float chaseRise = 0.12f;
    public float sightRise = 0.1f;
    public float nearRise = 0.06f;
    public float fall = 0.03f;

    /// <summary>How many waypoints near the player it walks after a lull.</summary>
    public int nearWaypoints = 4;

    /// <summary>It is brought to a waypoint at least this far from the player, out of sight.</summary>
    public float bringDistance = 40f;

    /// <summary>The boat's reach: the jetty from shore to end, and how far around it counts.</summary>
    public Vector2 boatFrom;
    public Vector2 boatTo;
    public float boatRadius;

    public float menace;
    public PacingPhase phase = PacingPhase.Waiting;

    /// <summary>Seconds of the peak and of the lull so far, and of the phase.</summary>
    public float peakTime;
    public float lullTime;
    public float phaseTime;

    /// <summary>How long this relax lasts.</summary>
    public float relaxFor;

    /// <summary>Times it sent the monster away and brought it near.</summary>
    public int sentAway;
    public int broughtNear;

    private UnexpectedKillings? m_Killings;

    /// <summary>The story holds the night, or the player is at the boat: the director waits.</summary>
    public bool Held { get; private set; }

    /// <summary>While the monster is kept away, spawn volumes leave it be (they stay armed).</summary>
    public static bool HoldsOff => Instance is { phase: PacingPhase.Relaxing } && GameSettings.Hunted;

    /// <summary>The frame-time display's line, on a hunted night.</summary>
    public string Summary => $"menace {menace:0.00}  {phase.ToString().ToLowerInvariant()}{(Held ? " (held)" : string.Empty)}";

    protected override void Awake() => Singleton.TakeIfEmpty(ref s_Instance, this);

    protected override void Start() => m_Killings = SceneObject.FindObjectsOfType<UnexpectedKillings>(true).FirstOrDefault();

    protected override void Update()
    {
        if (director is not { IsAlive: true } || director.mawpole is not { } monster)
        {
            return;
        }

        if (!GameSettings.Hunted)
        {
            // Switched to the story's night part-way: whatever it was doing to the patrol is undone.
            if (phase == PacingPhase.Seeking)
            {
                monster.PatrolEverywhere();
                Enter(PacingPhase.Building);
            }

            return;
        }

        if (Time.deltaTime <= 0f)
        {
            return;
        }

        var dt = Time.deltaTime;
        var player = monster.playerTarget;
        var isOut = monster.SceneObject.ActiveInHierarchy;
        menace = Math.Clamp(menace + (Rise(monster, player, isOut) * dt), 0f, 1f);
        Held = StoryHolds() || AtTheBoat(player);
        if (Held)
        {
            return;
        }

        phaseTime += dt;
        switch (phase)
        {
            case PacingPhase.Waiting:
                if (isOut)
                {
                    Enter(PacingPhase.Building);
                }

                break;
            case PacingPhase.Building:
                Watch(monster, player, dt);
                break;
            case PacingPhase.Relaxing:
                // Sent away but not gone yet (it was busy): ask again.
                if (isOut && !monster.IsFleeing && !monster.EnemyIsBusy())
                {
                    director.WalkAway();
                }

                if (phaseTime >= relaxFor)
                {
                    Enter(PacingPhase.Building);
                }

                break;
            case PacingPhase.Seeking:
                if (menace >= HighMenace || phaseTime >= seekSeconds || !isOut)
                {
                    monster.PatrolEverywhere();
                    Enter(PacingPhase.Building);
                }

                break;
        }
    }

    /// <summary>How fast menace changes now, per second.</summary>
    private float Rise(Enemy monster, SceneObject? player, bool isOut)
    {
        if (!isOut || player is not { IsAlive: true })
        {
            return -fall;
        }

        var rise = 0f;
        if (monster.currentState == Enemy.Chasing && !monster.IsFleeing)
        {
            rise += chaseRise;
        }

        if (Time.time - monster.LastSightingTime < 0.5f)
        {
            rise += sightRise;
        }

        var d = Vector3.Distance(monster.Transform.Position, player.Transform.Position);
        if (d < nearDistance)
        {
            rise += nearRise * (1f - (d / nearDistance));
        }

        return rise > 0f ? rise : -fall;
    }

    private void Watch(Enemy monster, SceneObject? player, float dt)
    {
        peakTime = menace >= HighMenace ? peakTime + dt : menace < PeakEnds ? 0f : peakTime;
        lullTime = menace < LowMenace ? lullTime + dt : 0f;

        if (peakTime >= peakSeconds && monster.SceneObject.ActiveInHierarchy)
        {
            director.WalkAway();
            if (monster.IsFleeing || !monster.SceneObject.ActiveInHierarchy)
            {
                sentAway++;
                relaxFor = Rand.Range(relaxMin, relaxMax);
                Log.Info($"The hunt eases: the Mawpole is sent away for {relaxFor:0} s");
                Enter(PacingPhase.Relaxing);
            }

            return;
        }

        if (lullTime >= lullSeconds && player is { IsAlive: true } && BringNear(monster, player))
        {
            broughtNear++;
            Log.Info("The hunt tightens: the Mawpole walks the paths near the player");
            Enter(PacingPhase.Seeking);
        }
    }

    /// <summary>
    /// Sends the monster round the waypoints nearest the player; if it is not out, it comes out at
    /// the nearest of them that lies far enough from the player not to be seen arriving.
    /// </summary>
    private bool BringNear(Enemy monster, SceneObject player)
    {
        var at = player.Transform.Position;
        var pool = monster.PatrolsNearby ? null : monster.waypoints;
        var all = pool ?? [];
        if (all.Count == 0)
        {
            return false;
        }

        var byDistance = all.OrderBy(w => Vector3.DistanceSquared(w.Transform.Position, at)).ToList();
        var near = byDistance.Take(Math.Max(1, nearWaypoints)).ToList();
        if (!monster.SceneObject.ActiveSelf)
        {
            var far = byDistance.FirstOrDefault(w => Vector3.Distance(w.Transform.Position, at) >= bringDistance) ?? byDistance[^1];
            monster.Transform.Position = far.Transform.Position;
            Physics.SyncTransforms();
            if (director.TryToSpawnMawpole(false))
            {
                return false;
            }
        }

        monster.PatrolAmong(near);
        return true;
    }

    private void Enter(PacingPhase next)
    {
        Log.Info($"Pacing: {phase} -> {next} at menace {menace:0.00}");
        phase = next;
        phaseTime = 0f;
        peakTime = 0f;
        lullTime = 0f;
    }

    /// <summary>The story's own moments: the intro and the end (no play under way), the killing at the camp until the monster comes.</summary>
    private bool StoryHolds() =>
        UIManager.Instance is { canOpenMenu: false }
        || m_Killings is { IsAlive: true, Step: > 0 and < 10 };

    private bool AtTheBoat(SceneObject? player)
    {
        if (boatRadius <= 0f || player is not { IsAlive: true })
        {
            return false;
        }

        var p = player.Transform.Position;
        return scenes.WorldSites.DistanceToPolyline(new Vector2(p.X, p.Z), [boatFrom, boatTo]) <= boatRadius;
    }

    private static WorldState W => EngineWorld.Get<WorldState>();

    private sealed class WorldState
    {
        public PacingDirector? s_Instance;
    }
}
