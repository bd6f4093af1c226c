using System.Collections;
using System.Numerics;
using Mawpole.Engine.Animation;
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Navigation;
using Mawpole.Engine.Physics;
using Mawpole.Game.audio;
using Mawpole.Game.player;
using Mawpole.Game.services;
using Mawpole.Game.ui;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.enemy;

/// <summary>
/// The Mawpole. Its states are timed routines, one running at a time: it idles, walks its
/// waypoints, chases what its eyes report, kills what it catches, and screams and runs off when
/// it is hurt or sent away. The state names are also its animator's triggers.
/// </summary>
public sealed class Enemy : Component, IDamageable
{
    public const string Idling = "isIdle";
    public const string Walking = "isWalking";
    public const string Chasing = "isChasing";
    public const string Attacking = "isAttacking";
    public const string Damaged = "isDamaged";

    /// <summary>Footfalls nearer than this (65 m, squared) shake the player's view and bring in the chase music.</summary>
    public const float NearFootfallSqr = 4225f;

    /// <summary>How long the scream holds it before it runs.</summary>
    public const float ScreamSeconds = 3.2f;

    /// <summary>Turn rate of every state's steering.</summary>
    public const float TurnRate = 3f;

    /// <summary>A flight ends this close to its point.</summary>
    public const float FleeArrival = 5f;

    /// <summary>
    /// The agent stops this far short of the flee point: a little inside the arrival distance, or
    /// on sloping ground it would stand exactly at its edge, a hair too far once heights are
    /// counted, and the flight would never end.
    /// </summary>
    public const float FleeStop = FleeArrival - 0.5f;

    /// <summary>Tries of a point search made frame after frame before the search slows down.</summary>
    public const int QuickPointTries = 30;

    /// <summary>Seconds between tries once a point search has slowed down.</summary>
    public const float SlowPointTryInterval = 1f;

    /// <summary>Seconds it stands at a noise's place looking about before it goes back to its patrol.</summary>
    public const float LookAroundSeconds = 4f;

    /// <summary>How far it swings its gaze to either side while it looks about, in degrees.</summary>
    public const float LookAroundSwing = 70f;

    /// <summary>A walk to a noise that has not got there in this long gives up (the place may be out of its reach).</summary>
    public const float InvestigateGiveUp = 45f;

    /// <summary>It has come to a noise's place when this close to it, level.</summary>
    public const float InvestigateArrival = 2f;

    /// <summary>A remembered noise seems this much quieter each second, so the next one soon sounds the louder.</summary>
    public const float NoiseMemoryFade = 6f;

    public const string NoWaypointWarning = "The Mawpole has no waypoint it can walk to; it waits and tries again";
    public const string NoPointWarning = "The Mawpole finds no reachable point around it; it keeps trying once a second";

    public SceneObject playerTarget = null!;
    public EnemyKillCam killCam = null!;
    public CameraShakerCalling camShake = null!;
    public bool canSeePlayer = true;
    public float walkSpeed = 2f;
    public float runSpeed = 4.5f;

    /// <summary>Authored turn rate; the steering uses <see cref="TurnRate"/>.</summary>
    public float rotSpeed = 10f;

    public float attackSpeed = 2f;
    public float attackRange = 10f;
    public float fleeRadius = 150f;
    public float idleTime = 3f;

    /// <summary>Copied into <see cref="forgetPlayer"/> by a sighting; nothing counts it down, so a chase never gives up.</summary>
    public float forgetTime = 3f;

    /// <summary>Authored; nothing plays it.</summary>
    public AudioClip? idleWalkClip;

    public AudioClip? chaseClip;
    public AudioClip? screamClip;
    public AudioClip[] footSteps = [];
    public bool randomWaypoint;
    public float closeDistance = 1f;
    public SceneObject? waypointParent;
    public List<SceneObject> waypoints = [];
    public Animator anim = null!;
    public NavAgent agent = null!;
    public AudioSource source = null!;

    /// <summary>The chase music, on a source of its own so the music switch governs it apart from the steps and the scream; the first source when there is no other.</summary>
    public AudioSource chaseSource = null!;
    public Routine? stateRoutine;
    public float forgetPlayer = -1f;
    public int currentWP;
    public int tempWP;
    public bool willSpawnRandomly;
    public string[] animStates = [Idling, Walking, Chasing, Attacking, Damaged];
    public string? currentState;

    private readonly NavMeshPath m_Path = new();
    private int m_StateStarts;
    private float m_AuthoredStoppingDistance;
    private float m_AuthoredAcceleration;
    private bool m_NoWaypointWarned;
    private Vector3 m_FoundPoint;
    private bool[] m_Tried = [];

    // The investigation of a noise: which state start it is, where, and how loud it was heard.
    private int m_InvestigationStart;
    private int m_FlightStart;
    private int m_CalmStart;
    private Vector3 m_NoisePoint;
    private float m_NoiseLevel;
    private float m_NoiseHeardAt;
    private List<SceneObject>? m_AllWaypoints;

    /// <summary>Game time of the last sighting its eyes reported (negative before any).</summary>
    public float LastSightingTime { get; private set; } = float.NegativeInfinity;

    /// <summary>It is following up a noise: walking to where it heard it, or looking about there.</summary>
    public bool IsInvestigating => m_InvestigationStart != 0 && m_InvestigationStart == m_StateStarts && SceneObject.ActiveInHierarchy;

    /// <summary>It is off to vanish (after a scream or being sent away): looking for its flee point or running to it, a run that reads as a chase.</summary>
    public bool IsFleeing => m_FlightStart != 0 && m_FlightStart == m_StateStarts && SceneObject.ActiveInHierarchy;

    /// <summary>Where the noise it follows up was heard.</summary>
    public Vector3 NoisePoint => m_NoisePoint;

    /// <summary>Its patrol is kept to a few waypoints for now (see <see cref="PatrolAmong"/>).</summary>
    public bool PatrolsNearby => m_AllWaypoints is not null;

    // ------------------------------------------------------------------ lifecycle

    protected override void Awake()
    {
        AssignWaypointsParent(waypointParent);
        source = GetComponent<AudioSource>()!;
        var sources = GetComponentsInChildren<AudioSource>();
        chaseSource = sources.FirstOrDefault(s => s != source) ?? source;
        agent = GetComponent<NavAgent>()!;
        anim = GetComponent<Animator>()!;
        m_AuthoredStoppingDistance = agent.stoppingDistance;
        m_AuthoredAcceleration = agent.acceleration;
        StartStateRoutine(Walk());
        source.AddInMusicLibrary();
        if (chaseSource != source)
        {
            chaseSource.AddInMusicLibrary();
        }

        willSpawnRandomly = false;
    }

    protected override void OnDisable() => willSpawnRandomly = true;

    // ------------------------------------------------------------------ entry points

    /// <summary>Sends it on its patrol, whatever it is doing.</summary>
    public void IdleWalk() => StartStateRoutine(Walk());

    /// <summary>It runs off and vanishes, unless it is busy.</summary>
    public void WalkAway()
    {
        if (!EnemyIsBusy())
        {
            StartStateRoutine(CantReachPlayer());
        }
    }

    public void ChaseAfterPlayer()
    {
        if (!EnemyIsBusy())
        {
            StartStateRoutine(ChasePlayer());
        }
    }

    public void DoDamage()
    {
        if (!EnemyIsBusy())
        {
            StartStateRoutine(DealDamage());
        }
    }

    /// <summary>Its eyes saw the player: a chase begins unless one (or a flight) already runs.</summary>
    public void EyesTrigger()
    {
        if (EnemyIsBusy() || !canSeePlayer)
        {
            return;
        }

        if (currentState != Chasing)
        {
            StartStateRoutine(ChasePlayer());
        }

        forgetPlayer = forgetTime;
        LastSightingTime = Time.time;
    }

    /// <summary>
    /// A noise reached its ears at <paramref name="level"/>. Walking its patrol or standing, it
    /// goes to see; already on the way, a louder noise than the one it follows moves it on to the
    /// new place. Chasing, fleeing or busy, it pays no heed. True when it set off anew.
    /// </summary>
    public bool HearNoise(Vector3 point, float level)
    {
        if (EnemyIsBusy() || !SceneObject.ActiveInHierarchy || m_CalmStart != m_StateStarts || currentState is not (Walking or Idling))
        {
            return false;
        }

        if (IsInvestigating)
        {
            if (level > RememberedNoiseLevel())
            {
                RememberNoise(point, level);
            }

            return false;
        }

        RememberNoise(point, level);
        StartStateRoutine(Investigate());
        return true;
    }

    /// <summary>How loud the noise it follows seems now, its memory fading.</summary>
    private float RememberedNoiseLevel() => m_NoiseLevel - ((Time.time - m_NoiseHeardAt) * NoiseMemoryFade);

    private void RememberNoise(Vector3 point, float level)
    {
        m_NoisePoint = point;
        m_NoiseLevel = level;
        m_NoiseHeardAt = Time.time;
    }

    /// <summary>
    /// Keeps its patrol to <paramref name="near"/> (a few waypoints) and sets off on it at once;
    /// <see cref="PatrolEverywhere"/> gives it back the whole round.
    /// </summary>
    public void PatrolAmong(List<SceneObject> near)
    {
        if (near.Count == 0)
        {
            return;
        }

        m_AllWaypoints ??= waypoints;
        waypoints = near;
        currentWP = 0;
        tempWP = 0;
        StartStateRoutine(Walk());
    }

    /// <summary>The whole patrol round again, from its next waypoint choice on.</summary>
    public void PatrolEverywhere()
    {
        if (m_AllWaypoints is null)
        {
            return;
        }

        waypoints = m_AllWaypoints;
        m_AllWaypoints = null;
        currentWP = 0;
        tempWP = 0;
    }

    public bool EnemyIsBusy() => currentState is Attacking or Damaged;

    /// <summary>A footfall of its animations: the ground shakes near the player, and the chase music comes and goes.</summary>
    public void PlayFootSteps()
    {
        ShakeCam();
        if (footSteps.Length > 0)
        {
            source.XPlayOneShot(footSteps[Rand.Range(0, footSteps.Length)]);
        }
    }

    /// <summary>The blow of the attack animation.</summary>
    public void KillPlayer()
    {
        killCam.OnHitPlayer();
        UIManager.Instance?.OpenLevelFail();
    }

    /// <summary>Every object under <paramref name="wpParent"/>, at any depth, in hierarchy order, becomes a waypoint.</summary>
    public void AssignWaypointsParent(SceneObject? wpParent)
    {
        waypointParent = wpParent;
        waypoints = [];
        m_AllWaypoints = null;
        if (wpParent is not null)
        {
            AddChildren(wpParent, waypoints);
        }
    }

    private static void AddChildren(SceneObject parent, List<SceneObject> into)
    {
        foreach (var child in parent.Children)
        {
            into.Add(child);
            AddChildren(child, into);
        }
    }

    // ------------------------------------------------------------------ state machinery

    /// <summary>
    /// Stops the running state and starts the next. A routine's first step runs inside the start,
    /// and may itself hand over to another state; the one left running is the one remembered.
    /// </summary>
    private void StartStateRoutine(IEnumerator routine)
    {
        if (stateRoutine is not null)
        {
            StopRoutine(stateRoutine);
            stateRoutine = null;
        }

        var start = ++m_StateStarts;
        var started = StartRoutine(routine);
        if (start == m_StateStarts)
        {
            stateRoutine = started;
        }
    }

    private void Enter(string state)
    {
        SetStateTrigger(state);
        currentState = state;
    }

    /// <summary>
    /// Sets the state's trigger. A trigger left over from a state that handed over within the
    /// same frame would still be waiting and play the wrong animation a frame later, so the
    /// others are cleared.
    /// </summary>
    private void SetStateTrigger(string state)
    {
        foreach (var other in animStates)
        {
            if (other != state)
            {
                anim.ResetTrigger(other);
            }
        }

        anim.SetTrigger(state);
    }

    private void StopChaseMusic()
    {
        if (chaseSource.clip is not null && chaseSource.clip == chaseClip)
        {
            chaseSource.clip = null;
            chaseSource.Stop();
        }
    }

    private void ShakeCam()
    {
        var d2 = Vector3.DistanceSquared(Transform.Position, playerTarget.Transform.Position);
        if (d2 < NearFootfallSqr)
        {
            camShake.ShakeCameraInstance();
            SoundCaptions.Show(SoundCaptions.Footsteps, Transform.Position);
            if (canSeePlayer && chaseSource.clip != chaseClip && !EnemyIsBusy() && currentState != Walking)
            {
                chaseSource.volume = 1f;
                chaseSource.loop = true;
                chaseSource.XPlay(chaseClip);
            }
        }
        else if (chaseSource.clip is not null && chaseSource.clip == chaseClip)
        {
            StopChaseMusic();
        }
    }

    /// <summary>
    /// Turns the body toward the point, level. On a path the agent's acceleration grows with how
    /// sharp the turn is; heading straight it would fall to nothing and the monster, lined up on
    /// its prey from a walk or a standstill, could never speed up, so it keeps at least the
    /// agent's authored acceleration.
    /// </summary>
    private void LookAtTarget(Vector3 targetPos, float rotSpeed, bool dynamicAcc)
    {
        var dir = targetPos - Transform.Position;
        var flat = new Vector3(dir.X, 0f, dir.Z);
        if (flat.LengthSquared() > 1e-8f)
        {
            var look = MathX.LookRotation(flat);
            Transform.LocalRotation = Quaternion.Normalize(Quaternion.Slerp(Transform.Rotation, look, MathX.Clamp01(Time.deltaTime * rotSpeed)));
        }

        if (dynamicAcc && agent.hasPath)
        {
            var turn = MathX.Angle(Transform.Forward, agent.steeringTarget - Transform.Position) * agent.speed;
            agent.acceleration = MathF.Max(m_AuthoredAcceleration, turn);
        }
    }

    // ------------------------------------------------------------------ waypoints

    /// <summary>The next waypoint in the patrol's order, or -1 when there are too few for it.</summary>
    private int getWayPoint()
    {
        var count = waypoints.Count;
        if (randomWaypoint)
        {
            if (count < 2)
            {
                return -1;
            }

            // Uniform over every waypoint but the last one chosen.
            var pick = Rand.Range(0, count - 1);
            currentWP = pick >= tempWP ? pick + 1 : pick;
            tempWP = currentWP;
            return currentWP;
        }

        if (count < 1)
        {
            return -1;
        }

        currentWP++;
        if (currentWP >= count)
        {
            currentWP = 0;
        }

        return currentWP;
    }

    /// <summary>
    /// The position of the first waypoint, in patrol order, that the agent has a whole path to.
    /// Each waypoint is tried once per search, so a patrol with none reachable gives up (false).
    /// </summary>
    private bool getValidWayPoint(out Vector3 point)
    {
        point = Transform.Position;
        var count = waypoints.Count;
        if (m_Tried.Length < count)
        {
            m_Tried = new bool[count];
        }

        Array.Clear(m_Tried, 0, count);
        var left = count;

        // Random picks may come back to a waypoint already refused; they are bounded all the same.
        for (var draws = 0; left > 0 && draws < (count * 8) + 8; draws++)
        {
            var i = getWayPoint();
            if (i < 0)
            {
                return false;
            }

            if (m_Tried[i])
            {
                continue;
            }

            m_Tried[i] = true;
            left--;
            var wp = waypoints[i];
            agent.CalculatePath(wp.Transform.Position, m_Path);
            if (m_Path.status == NavMeshPathStatus.Complete)
            {
                point = wp.Transform.Position;
                return true;
            }

            if (!m_NoWaypointWarned)
            {
                Log.Warning("Wrong Waypoint : " + wp.Name);
            }
        }

        return false;
    }

    // ------------------------------------------------------------------ valid points

    /// <summary>One try: a random point around the monster that it has a whole path to.</summary>
    private bool TryValidPoint(out Vector3 point) =>
        NavMeshUtils.GetRandomPoint(Transform.Position, out point, fleeRadius, true) && NavMeshUtils.PathIsReachable(agent, point);

    /// <summary>
    /// Tries frame by frame until a point is found, leaving it in <see cref="m_FoundPoint"/> one
    /// frame after the try that found it. Ground with no such point would cost a search every
    /// frame for ever, so after <see cref="QuickPointTries"/> tries it tries once a second.
    /// </summary>
    private IEnumerator SearchValidPoint()
    {
        var tries = 0;
        var warned = false;
        while (true)
        {
            var found = TryValidPoint(out var point);
            tries++;
            if (found)
            {
                m_FoundPoint = point;
                yield return null;
                yield break;
            }

            if (tries < QuickPointTries)
            {
                yield return null;
                continue;
            }

            if (!warned)
            {
                Log.Warning(NoPointWarning);
                warned = true;
            }

            yield return Wait.Seconds(SlowPointTryInterval);
        }
    }

    // ------------------------------------------------------------------ states

    private IEnumerator Idle()
    {
        m_CalmStart = m_StateStarts;
        Enter(Idling);
        agent.speed = 1f;
        anim.speed = 1f;
        forgetPlayer = -1f;
        agent.SetDestination(Transform.Position);
        yield return Wait.Seconds(idleTime);
        StartStateRoutine(Walk());
    }

    private IEnumerator Walk()
    {
        m_CalmStart = m_StateStarts;
        if (!getValidWayPoint(out var target))
        {
            // Nowhere to go: stand, and look again after an idle pause.
            if (!m_NoWaypointWarned)
            {
                Log.Warning(NoWaypointWarning);
                m_NoWaypointWarned = true;
            }

            StartStateRoutine(Idle());
            yield break;
        }

        m_NoWaypointWarned = false;
        Enter(Walking);
        agent.speed = walkSpeed;
        anim.speed = walkSpeed * 0.235f;
        forgetPlayer = -1f;

        // A flight leaves the agent stopping well short; a walk must reach its waypoint.
        agent.stoppingDistance = m_AuthoredStoppingDistance;
        agent.SetDestination(target);
        var close = closeDistance * closeDistance;
        while (true)
        {
            if (Vector3.DistanceSquared(Transform.Position, target) <= close)
            {
                StartStateRoutine(Idle());
                yield break;
            }

            LookAtTarget(agent.steeringTarget, TurnRate, true);
            yield return null;
        }
    }

    private IEnumerator ChasePlayer()
    {
        if (willSpawnRandomly)
        {
            yield return SearchValidPoint();
            Transform.Position = m_FoundPoint;
            Physics.SyncTransforms();
        }

        Log.Warning("Player is being Chased!");
        Enter(Chasing);
        agent.speed = runSpeed;
        anim.speed = runSpeed * 0.05f;
        var target = playerTarget.Transform.Position;
        agent.SetDestination(target);
        var range = attackRange * attackRange;
        while (true)
        {
            if (agent.remainingDistance <= attackRange && Vector3.DistanceSquared(Transform.Position, target) <= range)
            {
                StartStateRoutine(AttackPlayer());
                yield break;
            }

            target = playerTarget.Transform.Position;
            agent.SetDestination(target);
            LookAtTarget(agent.steeringTarget, TurnRate, true);
            yield return null;
        }
    }

    private IEnumerator AttackPlayer()
    {
        MonetizationManager.Instance?.HideBanner();
        playerTarget.SetActive(false);
        forgetPlayer = -1f;
        agent.SetDestination(Transform.Position);
        Enter(Attacking);
        agent.speed = 1f;
        anim.speed = attackSpeed;
        killCam.StartRoutine(killCam.PlayDeathAnimm());
        yield return null;
    }

    private IEnumerator DealDamage()
    {
        SetStateTrigger(Damaged);
        agent.SetDestination(Transform.Position);
        forgetPlayer = -1f;
        currentState = Damaged;
        agent.speed = 1f;
        anim.speed = 0.9f;
        StopChaseMusic(); // the scream cuts it
        source.volume = 0.4f;
        source.loop = false;
        source.XPlayEffect(screamClip);
        SoundCaptions.Show(SoundCaptions.Scream, Transform.Position);
        yield return Wait.Seconds(ScreamSeconds);
        yield return Flight();
    }

    private IEnumerator CantReachPlayer()
    {
        forgetPlayer = -1f;
        yield return Flight();
    }

    /// <summary>
    /// Goes to where it heard a noise, at its patrol's pace, following the noise on if a louder one
    /// comes; there it stops and looks about, and then goes back to its patrol. Its eyes stay open
    /// all the while: a sighting starts the chase.
    /// </summary>
    private IEnumerator Investigate()
    {
        m_InvestigationStart = m_StateStarts;
        m_CalmStart = m_StateStarts;
        var started = Time.time;
        while (true)
        {
            Enter(Walking);
            agent.speed = walkSpeed;
            anim.speed = walkSpeed * 0.235f;
            forgetPlayer = -1f;
            agent.stoppingDistance = m_AuthoredStoppingDistance;
            var point = m_NoisePoint;
            agent.SetDestination(point);
            var arrival = InvestigateArrival * InvestigateArrival;
            while (FlatDistanceSquared(Transform.Position, point) > arrival
                   && !(agent.hasPath && agent.pathStatus != NavMeshPathStatus.Complete && agent.remainingDistance <= InvestigateArrival))
            {
                if (Time.time - started > InvestigateGiveUp)
                {
                    StartStateRoutine(Walk());
                    yield break;
                }

                if (m_NoisePoint != point)
                {
                    point = m_NoisePoint;
                    agent.SetDestination(point);
                }

                LookAtTarget(agent.steeringTarget, TurnRate, true);
                yield return null;
            }

            // There: it stands and turns its head this way and that.
            Enter(Idling);
            agent.speed = 1f;
            anim.speed = 1f;
            agent.SetDestination(Transform.Position);
            var facing = Transform.Forward;
            var baseYaw = MathF.Atan2(facing.X, facing.Z) * MathX.Rad2Deg;
            var looked = 0f;
            var moved = false;
            while (looked < LookAroundSeconds)
            {
                if (m_NoisePoint != point)
                {
                    moved = true;
                    break;
                }

                var yaw = baseYaw + (LookAroundSwing * MathF.Sin(looked / LookAroundSeconds * MathF.PI * 2f));
                var look = new Vector3(MathF.Sin(yaw * MathX.Deg2Rad), 0f, MathF.Cos(yaw * MathX.Deg2Rad));
                LookAtTarget(Transform.Position + look, TurnRate, false);
                looked += Time.deltaTime;
                yield return null;
            }

            if (!moved)
            {
                StartStateRoutine(Walk());
                yield break;
            }
        }
    }

    private static float FlatDistanceSquared(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return (dx * dx) + (dz * dz);
    }

    /// <summary>Runs to a reachable point far off and vanishes there.</summary>
    private IEnumerator Flight()
    {
        m_FlightStart = m_StateStarts;
        yield return SearchValidPoint();
        var flee = m_FoundPoint;
        agent.SetDestination(flee);
        Enter(Chasing);
        agent.speed = runSpeed;
        anim.speed = runSpeed * 0.05f;
        agent.stoppingDistance = FleeStop;
        while (true)
        {
            if (agent.remainingDistance <= FleeArrival && Vector3.DistanceSquared(Transform.Position, flee) <= FleeArrival * FleeArrival)
            {
                SceneObject.SetActive(false);
                yield break;
            }

            LookAtTarget(agent.steeringTarget, TurnRate, true);
            yield return null;
        }
    }
}
