/*
 * Keeps one engine's colliders and bodies registered, answers ray and overlap queries, and runs
 * the fixed step. Colliders enter through Add, which ties each to the nearest registered body
 * above it and puts it in the grid; later changes only mark a collider dirty, and SyncTransforms
 * applies them before a query or step reads the grid. FixedStep raises the step number, lets the
 * solver move awake bodies, updates the trigger and touch pairs, and delivers the queued events
 * last. Pairs live in dictionaries under an order-free key and are aged by step number. The
 * scratch lists are shared between methods, so none may be in use when another method that fills
 * it is called.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.Physics;

/// <summary>
/// The physics of the running engine: every enabled collider in a broad-phase grid, the bodies
/// that move, the trigger and contact pairs, and their callbacks. Each physics step (frame step 5)
/// moves the awake bodies, finds what entered and left the triggers, and then calls the contact
/// hooks on the components of both objects. Queries keep the grid in step with every moved
/// transform first, so a ray always sees the world as it is now.
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    /// <summary>
    /// The engine that s_World was taken from. Require compares it with the current engine to tell
    /// whether the cached world still applies.
    /// </summary>
    private static GameEngine? s_Engine;
    private static PhysicsWorld? s_World;

    /// <summary>
    /// Clears the cache whenever GameEngine raises Made, so the static fields do not hold on to an
    /// earlier engine until the next Require.
    /// </summary>
    static PhysicsWorld() => GameEngine.Made += ForgetEngine;

    /// <summary>
    /// Colliders waiting for a refresh. Each collider's m_InDirty flag mirrors membership here,
    /// which keeps duplicates out without searching the list.
    /// </summary>
    private readonly List<Collider> m_Dirty = [];
    private readonly List<Rigidbody> m_Bodies = [];
    private readonly List<CharacterController> m_Controllers = [];
    /// <summary>
    /// Row a has bit b set when layers a and b may meet. Both directions are written together, so a
    /// reader needs to look at one row only.
    /// </summary>
    private readonly uint[] m_LayerCollides = CreateLayerMatrix();
    private readonly HashSet<long> m_Ignored = [];
    private readonly Dictionary<long, TriggerPair> m_Triggers = [];
    private readonly Dictionary<long, TouchPair> m_Touches = [];
    /// <summary>
    /// Keys of triggers that controllers passed through since the last detection. They are held
    /// back until DetectTriggers because the step number they count for is not reached yet.
    /// </summary>
    private readonly List<long> m_SweptTriggers = [];
    private readonly List<PendingEvent> m_Events = [];
    /// <summary>
    /// Keys picked out while walking a pair dictionary, so the removal can happen after the walk
    /// has ended.
    /// </summary>
    private readonly List<long> m_KeyScratch = [];
    /// <summary>
    /// Filled by the overlap query, the brute-force ray and CheckMover, each clearing it first.
    /// Reaching one of these from inside a loop over this list would change it during enumeration,
    /// which throws.
    /// </summary>
    private readonly List<Collider> m_Scratch = [];
    private readonly HashSet<string> m_Warned = [];
    private readonly BodySolver m_Solver;
    private Vector3 m_Gravity = DefaultGravity;
    private bool m_Dispatching;

    public PhysicsWorld() => m_Solver = new BodySolver(this);

    internal BroadPhase Grid { get; } = new();

    /// <summary>
    /// The bodies the solver has to step, in no lasting order: each stores its own slot in
    /// m_AwakeIndex, and removal moves the last body into the gap.
    /// </summary>
    internal List<Rigidbody> Awake { get; } = [];

    /// <summary>Counts physics steps; contact pairs remember the step they were last seen in.</summary>
    internal int StepIndex { get; private set; }

    public Vector3 Gravity
    {
        get => m_Gravity;
        set
        {
            // A NaN or infinite gravity would spread into every body it accelerates, so the
            // previous value stays in force.
            if (!MathX.IsFinite(value))
            {
                WarnOnce("Ignored a non-finite gravity");
                return;
            }

            m_Gravity = value;
        }
    }

    public bool QueriesHitTriggers { get; set; } = true;

    public bool QueriesHitBackfaces { get; set; }

    public int ColliderCount => Grid.Count;

    public int BodyCount => m_Bodies.Count;

    public int AwakeBodyCount => Awake.Count;

    /// <summary>Drops the cached world of the engine before, so a new engine does not keep the old one in memory.</summary>
    internal static void ForgetEngine()
    {
        s_Engine = null;
        s_World = null;
    }

    /// <summary>The world of the running engine (made on first use), or null with no engine.</summary>
    internal static PhysicsWorld? Require()
    {
        var e = GameEngine.Current;
        if (e is null)
        {
            return null;
        }

        // The system lookup runs only when the engine has changed or nothing is cached; other
        // calls cost two comparisons.
        if (e != s_Engine || s_World is null)
        {
            s_World = e.GetSystem<PhysicsWorld>();
            s_Engine = e;
        }

        return s_World;
    }

    /// <summary>Logs a warning about bad input once per run, however often it comes.</summary>
    internal static void Warn(string text)
    {
        if (Require() is { } w)
        {
            w.WarnOnce(text);
        }
        else
        {
            // With no engine there is no world to remember the text, so here it is logged on each
            // call.
            Log.Warning(text);
        }
    }

    internal void WarnOnce(string text)
    {
        // HashSet.Add returns false for a text it already holds, so the exact wording is what
        // marks a repeat. A text containing changing numbers would be logged for each new value.
        if (m_Warned.Add(text))
        {
            Log.Warning(text);
        }
    }

    // ---- registration ----

    internal void Add(Collider c)
    {
        if (c.m_World == this)
        {
            return;
        }

        // The order matters: Refresh gives the collider current bounds before the grid files it,
        // and Attach must come before Insert because the still flag is worked out from m_Attached.
        c.m_World = this;
        c.Refresh();
        c.Subscribe();
        Attach(c, FindBody(c));
        // Still means no body carries the collider and it is not a controller, so it is not
        // expected to move by itself.
        Grid.Insert(c, still: c.m_Attached is null && c is not CharacterController);
        if (c is CharacterController cc)
        {
            m_Controllers.Add(cc);
        }
    }

    internal void Remove(Collider c)
    {
        if (c.m_World != this)
        {
            return;
        }

        Grid.Remove(c);
        c.Unsubscribe();
        Attach(c, null);
        if (c is CharacterController cc)
        {
            m_Controllers.Remove(cc);
        }

        // The flag spares a linear search of the dirty list for colliders that are not waiting in
        // it.
        if (c.m_InDirty)
        {
            m_Dirty.Remove(c);
            c.m_InDirty = false;
        }

        // Runs after the collider has left the grid and its body, so no later detection can find
        // it and open the pair again.
        DropPairs(c);
        c.m_World = null;
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb.m_World == this)
        {
            return;
        }

        // Must be set before the loop below: FindBody passes over bodies without a world and would
        // not find this one.
        rb.m_World = this;
        m_Bodies.Add(rb);
        rb.m_MassDirty = true;
        rb.m_Awake = false;
        rb.WakeUp();
        foreach (var c in rb.SceneObject.GetComponentsInChildren<Collider>(true))
        {
            // Takes over only colliders whose nearest registered body is this one. With a body on
            // a parent and another on its child, a collider under the child stays with the child's
            // body.
            if (c.m_World == this && FindBody(c) == rb)
            {
                Attach(c, rb);
            }
        }
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.m_World != this)
        {
            return;
        }

        // Must come before m_World is cleared, since SetAwake ignores bodies of another world and
        // would leave this one in the awake list.
        SetAwake(rb, false);
        rb.m_Awake = false;
        m_Bodies.Remove(rb);
        // Cleared before the loop so that FindBody skips this body and gives its colliders to the
        // next registered one further up, or to none.
        rb.m_World = null;
        // Loops over a copy because Attach removes the collider from m_Colliders.
        foreach (var c in rb.m_Colliders.ToArray())
        {
            Attach(c, FindBody(c));
        }
    }

    /// <summary>
    /// Climbs from the collider's own object to the root and returns the first registered body, so
    /// the nearest one wins. Null means the collider belongs to no body.
    /// </summary>
    private static Rigidbody? FindBody(Collider c)
    {
        for (var o = c.SceneObject; o is not null; o = o.Parent)
        {
            foreach (var comp in o.Components)
            {
                if (comp is Rigidbody rb && rb.m_World is not null)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// The one place where a collider changes body, keeping m_Attached and the body's m_Colliders
    /// in agreement. Both bodies get their mass marked for recalculation, but only the new one is
    /// woken here.
    /// </summary>
    private void Attach(Collider c, Rigidbody? rb)
    {
        if (c.m_Attached == rb)
        {
            return;
        }

        if (c.m_Attached is { } old)
        {
            old.m_Colliders.Remove(c);
            old.m_MassDirty = true;
        }

        c.m_Attached = rb;
        if (rb is not null)
        {
            rb.m_Colliders.Add(c);
            rb.m_MassDirty = true;
            rb.WakeUp();
        }
    }

    internal void SetAwake(Rigidbody rb, bool awake)
    {
        if (rb.m_World != this)
        {
            return;
        }

        if (awake && rb.m_AwakeIndex < 0)
        {
            rb.m_AwakeIndex = Awake.Count;
            Awake.Add(rb);
        }
        else if (!awake && rb.m_AwakeIndex >= 0)
        {
            // Swap removal without shifting the list. With [A, B, C], removing A puts C in slot 0
            // with index 0, then drops the last entry, leaving [C, B]. When the body is itself
            // last, it is written over itself, so its index may become -1 only at the end.
            var last = Awake[^1];
            Awake[rb.m_AwakeIndex] = last;
            last.m_AwakeIndex = rb.m_AwakeIndex;
            Awake.RemoveAt(Awake.Count - 1);
            rb.m_AwakeIndex = -1;
        }
    }

    /// <summary>
    /// Only marks the collider; its shape and grid cells stay as they were until SyncTransforms.
    /// Many moves between two syncs therefore cost one refresh.
    /// </summary>
    internal void ColliderMoved(Collider c)
    {
        if (!c.m_InDirty)
        {
            c.m_InDirty = true;
            m_Dirty.Add(c);
        }
    }

    internal void ShapeChanged(Collider c)
    {
        // Beyond a plain move, a new shape changes the body's mass spread and may leave it
        // unsupported, so the body is marked and woken too.
        ColliderMoved(c);
        if (c.m_Attached is { } rb)
        {
            rb.m_MassDirty = true;
            rb.WakeUp();
        }
    }

    /// <summary>Brings every moved collider's shape and grid cells up to date.</summary>
    public void SyncTransforms()
    {
        // Index loop: a refresh never adds to the list, but a removal during it would.
        for (var i = 0; i < m_Dirty.Count; i++)
        {
            var c = m_Dirty[i];
            // Cleared even when the collider is skipped below; a flag left set would keep
            // ColliderMoved from ever listing it again.
            c.m_InDirty = false;
            if (c.m_World == this)
            {
                c.Refresh();
                // Comes after Refresh, because the grid must file the collider by its new bounds.
                Grid.Update(c);
            }
        }

        m_Dirty.Clear();
    }

    // ---- collision rules ----

    internal void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        // Layers outside 0 to 31 are ignored. They would overrun the array, and a shift count
        // wraps at 32, so layer 32 would otherwise stand for bit 0.
        if (a is < 0 or > 31 || b is < 0 or > 31)
        {
            return;
        }

        if (ignore)
        {
            // Clears both directions to keep the matrix symmetric. For layers 3 and 5, row 3 loses
            // bit 5 and row 5 loses bit 3.
            m_LayerCollides[a] &= ~(1u << b);
            m_LayerCollides[b] &= ~(1u << a);
        }
        else
        {
            m_LayerCollides[a] |= 1u << b;
            m_LayerCollides[b] |= 1u << a;
        }
    }

    /// <summary>
    /// Layers out of range report false, meaning not ignored.
    /// </summary>
    internal bool GetIgnoreLayerCollision(int a, int b) =>
        a is >= 0 and <= 31 && b is >= 0 and <= 31 && (m_LayerCollides[a] & (1u << b)) == 0;

    /// <summary>
    /// Changes only the rule. A trigger pair already entered fails CanTouch the next time one of
    /// its colliders is checked, goes unseen and ends with exit events.
    /// </summary>
    internal void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        var key = PairKey(a, b);
        if (ignore)
        {
            m_Ignored.Add(key);
        }
        else
        {
            m_Ignored.Remove(key);
        }
    }

    internal bool GetIgnoreCollision(Collider a, Collider b) => m_Ignored.Contains(PairKey(a, b));

    /// <summary>Whether two colliders may touch at all: not the same body, layers that meet, not ignored.</summary>
    internal bool CanTouch(Collider a, Collider b)
    {
        // Colliders without a body both have null here, so null must not count as a shared body;
        // otherwise no two of them could ever meet.
        if (a == b || (a.m_Attached is not null && a.m_Attached == b.m_Attached))
        {
            return false;
        }

        if ((m_LayerCollides[a.SceneObject.Layer] & (1u << b.SceneObject.Layer)) == 0)
        {
            return false;
        }

        // The empty test avoids building a key for each candidate pair while nothing is ignored.
        return m_Ignored.Count == 0 || !m_Ignored.Contains(PairKey(a, b));
    }

    internal static long PairKey(Collider a, Collider b)
    {
        // Ordering the ids makes (a, b) and (b, a) the same key. Ids 7 and 3 give 3 in the upper
        // 32 bits and 7 in the lower. The uint cast keeps a negative id from spreading its sign
        // over the upper half.
        var lo = Math.Min(a.Id, b.Id);
        var hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    private static uint[] CreateLayerMatrix()
    {
        var m = new uint[32];
        Array.Fill(m, uint.MaxValue);
        return m;
    }

    // ---- queries ----

    /// <summary>Checks a ray's numbers; false (with one warning a run) when they cannot make a ray.</summary>
    internal bool CheckRay(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        if (!MathX.IsFinite(origin) || !MathX.IsFinite(direction))
        {
            WarnOnce("Physics query ignored: a position or direction is not a finite number");
            return false;
        }

        // NaN is tested by name because every comparison with it is false. Positive infinity
        // passes and means no limit.
        if (float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            WarnOnce("Physics query ignored: a negative or undefined distance");
            return false;
        }

        var len = direction.Length();
        if (len < 1e-9f)
        {
            WarnOnce("Physics query ignored: a ray without direction");
            return false;
        }

        // Written back to the caller, so hit distances come out in world units: a direction of (0,
        // 0, 5) becomes (0, 0, 1) and does not stretch the ray.
        direction /= len;
        return true;
    }

    /// <summary>
    /// The query's own choice comes first, and only UseGlobal looks at the world's setting. Any
    /// other value leaves triggers out.
    /// </summary>
    internal bool HitsTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q, out RaycastHit hit)
    {
        hit = default;
        if (!CheckRay(origin, ref direction, maxDistance))
        {
            return false;
        }

        SyncTransforms();
        var v = new ClosestVisitor(origin, direction, maxDistance, layerMask, HitsTriggers(q));
        // The visitor is a mutable struct, so it goes by reference; with a copy, the best hit
        // would be lost on return.
        Grid.Ray(origin, direction, maxDistance, ref v);
        if (v.Best is null)
        {
            return false;
        }

        hit = new RaycastHit { collider = v.Best, distance = v.BestT, point = origin + (direction * v.BestT), normal = v.BestNormal };
        return true;
    }

    internal void RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q, List<RaycastHit> results)
    {
        if (!CheckRay(origin, ref direction, maxDistance))
        {
            return;
        }

        SyncTransforms();
        var v = new AllVisitor(origin, direction, maxDistance, layerMask, HitsTriggers(q), results);
        Grid.Ray(origin, direction, maxDistance, ref v);
        // Hits arrive in the grid's visiting order, so they are sorted here. The sort covers the
        // whole list, so callers pass it in empty, and it is not stable: hits at equal distances
        // have no fixed order.
        results.Sort(static (a, b) => a.distance.CompareTo(b.distance));
    }

    /// <summary>The same nearest hit by testing every collider one by one (the yardstick for the grid).</summary>
    internal bool RaycastBruteForce(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (!CheckRay(origin, ref direction, maxDistance))
        {
            return false;
        }

        SyncTransforms();
        // Uses the same visitor as Raycast, so filters and hit tests agree and only the source of
        // candidates differs. On an exact tie the collider visited first wins, so the two methods
        // may then name different colliders.
        var v = new ClosestVisitor(origin, direction, maxDistance, layerMask, HitsTriggers(QueryTriggerInteraction.UseGlobal));
        m_Scratch.Clear();
        Grid.All(m_Scratch);
        foreach (var c in m_Scratch)
        {
            v.Visit(c);
        }

        if (v.Best is null)
        {
            return false;
        }

        hit = new RaycastHit { collider = v.Best, distance = v.BestT, point = origin + (direction * v.BestT), normal = v.BestNormal };
        return true;
    }

    /// <summary>Colliders overlapping a capsule (a sphere when a equals b).</summary>
    internal void OverlapCapsule(Vector3 a, Vector3 b, float radius, int layerMask, QueryTriggerInteraction q, List<Collider> results)
    {
        if (!MathX.IsFinite(a) || !MathX.IsFinite(b) || !float.IsFinite(radius))
        {
            WarnOnce("Physics query ignored: a position or direction is not a finite number");
            return;
        }

        if (radius < 0f)
        {
            WarnOnce("Physics query ignored: a negative or undefined distance");
            return;
        }

        SyncTransforms();
        var hitTriggers = HitsTriggers(q);
        var r = new Vector3(radius);
        m_Scratch.Clear();
        // The capsule's bounding box only narrows the search. From (0, 0, 0) to (0, 2, 0) with
        // radius 0.5 it spans -0.5 to 2.5 in Y and -0.5 to 0.5 in X and Z.
        Grid.Query(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r, m_Scratch);
        foreach (var c in m_Scratch)
        {
            // Compares with zero rather than testing for a positive result, because layer 31 is
            // the sign bit of the int.
            if ((layerMask & (1 << c.SceneObject.Layer)) == 0 || (c.isTrigger && !hitTriggers))
            {
                continue;
            }

            // The tiny margin lets a shape that exactly touches the capsule count as overlapping.
            if (c.CapsuleContact(a, b, radius, 1e-6f, out _))
            {
                results.Add(c);
            }
        }
    }

    /// <summary>Candidate colliders whose boxes meet the given box, for the controller and the bodies.</summary>
    internal void Candidates(Vector3 min, Vector3 max, List<Collider> result)
    {
        // Syncing first matters to callers that move things between two calls, since the grid
        // would otherwise answer from old bounds.
        SyncTransforms();
        Grid.Query(min, max, result);
    }

    private struct ClosestVisitor(Vector3 o, Vector3 d, float maxT, int mask, bool triggers) : IRayVisitor
    {
        /// <summary>
        /// Worked out once per ray, as the box test needs it for each collider visited.
        /// </summary>
        private readonly Vector3 m_Inv = Geometry.SafeReciprocal(d);
        public Collider? Best;
        /// <summary>
        /// Starts at the ray's full length and shrinks with each hit, so Limit and both tests below
        /// reject more as the search goes on.
        /// </summary>
        public float BestT = maxT;
        public Vector3 BestNormal;

        public readonly float Limit => BestT;

        public void Visit(Collider c)
        {
            if ((mask & (1 << c.SceneObject.Layer)) == 0 || (c.isTrigger && !triggers))
            {
                return;
            }

            // Most shapes a ray passes near it misses: the box around them says so cheaply.
            if (!Geometry.RayAabb(o, m_Inv, c.m_Min, c.m_Max, out var t0, out _) || t0 > BestT)
            {
                return;
            }

            // The null test admits a first hit exactly at the limit. With a length of 10, a hit at
            // 10 is taken, a second one at 10 is not, and one at 4 then replaces it.
            if (c.RaycastShape(o, d, BestT, out var t, out var n) && (t < BestT || Best is null))
            {
                Best = c;
                BestT = t;
                BestNormal = n;
            }
        }
    }

    private readonly struct AllVisitor(Vector3 o, Vector3 d, float maxT, int mask, bool triggers, List<RaycastHit> results) : IRayVisitor
    {
        private readonly Vector3 m_Inv = Geometry.SafeReciprocal(d);

        /// <summary>
        /// Stays at the full length, because a near hit must not hide the ones behind it.
        /// </summary>
        public float Limit => maxT;

        public void Visit(Collider c)
        {
            if ((mask & (1 << c.SceneObject.Layer)) == 0 || (c.isTrigger && !triggers))
            {
                return;
            }

            if (!Geometry.RayAabb(o, m_Inv, c.m_Min, c.m_Max, out var t0, out _) || t0 > maxT)
            {
                return;
            }

            if (c.RaycastShape(o, d, maxT, out var t, out var n))
            {
                results.Add(new RaycastHit { collider = c, distance = t, point = o + (d * t), normal = n });
            }
        }
    }

    // ---- overlap of two shapes (for triggers) ----

    internal static bool Overlap(Collider a, Collider b)
    {
        a.Refresh();
        b.Refresh();
        // Cheap rejection by bounds. The comparisons are strict, so boxes that only share a face
        // go on to the exact test.
        if (a.m_Min.X > b.m_Max.X || a.m_Max.X < b.m_Min.X || a.m_Min.Y > b.m_Max.Y || a.m_Max.Y < b.m_Min.Y
            || a.m_Min.Z > b.m_Max.Z || a.m_Max.Z < b.m_Min.Z)
        {
            return false;
        }

        // Spheres, capsules and controllers all reduce to a segment with a radius, so one contact
        // test against the other shape covers each pair with at least one of them. Only pairs of
        // other shapes get past both checks.
        if (AsCapsule(a, out var a0, out var a1, out var ra))
        {
            return b.CapsuleContact(a0, a1, ra, 1e-6f, out _);
        }

        if (AsCapsule(b, out var b0, out var b1, out var rb))
        {
            return a.CapsuleContact(b0, b1, rb, 1e-6f, out _);
        }

        if (a is BoxCollider ba)
        {
            return BoxOverlaps(ba, b);
        }

        // A pair with neither a capsule-like shape nor a box, such as a mesh and a terrain, counts
        // as not overlapping.
        return b is BoxCollider bb && BoxOverlaps(bb, a);
    }

    /// <summary>
    /// Round shapes do not reach this switch, since Overlap has dealt with them before.
    /// </summary>
    private static bool BoxOverlaps(BoxCollider box, Collider other) => other switch
    {
        BoxCollider ob => box.Overlaps(ob),
        TerrainCollider t => t.OverlapsBox(box),
        MeshCollider m => m.OverlapsBox(box),
        _ => false,
    };

    internal static bool AsCapsule(Collider c, out Vector3 a, out Vector3 b, out float r)
    {
        switch (c)
        {
            case SphereCollider s:
                // A sphere is a capsule whose two ends coincide.
                a = b = s.m_WorldCenter;
                r = s.m_WorldRadius;
                return true;
            case CapsuleCollider k:
                a = k.m_A;
                b = k.m_B;
                r = k.m_WorldRadius;
                return true;
            case CharacterController cc:
                a = cc.m_A;
                b = cc.m_B;
                r = cc.m_WorldRadius;
                return true;
            default:
                // Placeholder values to satisfy the out parameters; callers must go by the false
                // result.
                a = b = Vector3.Zero;
                r = 0f;
                return false;
        }
    }

    // ---- the step ----

    public override void FixedStep(float dt)
    {
        // Raised first so that the solver's touches carry this step's number, and so that touches
        // a controller recorded beforehand match it: one made at step 41 was stored as 42.
        StepIndex++;
        SyncTransforms();
        if (Awake.Count > 0)
        {
            m_Solver.Step(dt);
            // The solver has moved bodies, so bounds and grid must catch up before triggers are
            // looked for.
            SyncTransforms();
        }

        DetectTriggers();
        UpdateTouches();
        // Comes last, when the pair dictionaries are no longer being walked, so a hook may remove
        // colliders without breaking a loop above.
        Dispatch();
    }

    private void DetectTriggers()
    {
        var stamp = StepIndex;
        // Only controllers and the colliders of awake bodies search for triggers. Two resting
        // colliders are not tested against each other, and their pair keeps its state.
        foreach (var cc in m_Controllers)
        {
            CheckMover(cc, stamp);
        }

        for (var i = 0; i < Awake.Count; i++)
        {
            var rb = Awake[i];
            for (var k = 0; k < rb.m_Colliders.Count; k++)
            {
                CheckMover(rb.m_Colliders[k], stamp);
            }
        }

        // Counts swept pairs as seen even if they no longer overlap. A controller that crosses a
        // trigger before step 10 gets its enter in step 10 and, being outside when checked, its
        // exit in step 11. The lookup may fail because removing a collider drops its pairs.
        foreach (var key in m_SweptTriggers)
        {
            if (m_Triggers.TryGetValue(key, out var p))
            {
                p.LastSeen = stamp;
            }
        }

        m_SweptTriggers.Clear();
        if (m_Triggers.Count == 0)
        {
            return;
        }

        m_KeyScratch.Clear();
        foreach (var (key, p) in m_Triggers)
        {
            if (p.LastSeen == stamp)
            {
                if (!p.Entered)
                {
                    // The first step a pair is seen gives only the enter event; stay events begin
                    // with the next step.
                    p.Entered = true;
                    Queue(EventKind.TriggerEnter, p.A, p.B, null);
                    Queue(EventKind.TriggerEnter, p.B, p.A, null);
                }
                else
                {
                    Queue(EventKind.TriggerStay, p.A, p.B, null);
                    Queue(EventKind.TriggerStay, p.B, p.A, null);
                }
            }
            else if (p.A.m_PairStamp == stamp || p.B.m_PairStamp == stamp)
            {
                // A pair ends only if at least one side was checked this step and did not find the
                // other. A body asleep inside a trigger is not checked, so it is not reported as
                // leaving.
                m_KeyScratch.Add(key);
                if (p.Entered)
                {
                    Queue(EventKind.TriggerExit, p.A, p.B, null);
                    Queue(EventKind.TriggerExit, p.B, p.A, null);
                }
            }
        }

        foreach (var key in m_KeyScratch)
        {
            m_Triggers.Remove(key);
        }
    }

    private void CheckMover(Collider m, int stamp)
    {
        if (m.m_World != this || (m.m_Attached is { detectCollisions: false }))
        {
            return;
        }

        // Set even when nothing is found, because this stamp is what lets DetectTriggers tell a
        // pair that ended from one nobody looked at.
        m.m_PairStamp = stamp;
        m_Scratch.Clear();
        Grid.Query(m.m_Min, m.m_Max, m_Scratch);
        foreach (var o in m_Scratch)
        {
            // One trigger is enough, and two triggers also see each other. Pairs of solid
            // colliders are left to the touch pairs.
            if (o == m || (!m.isTrigger && !o.isTrigger) || !CanTouch(m, o))
            {
                continue;
            }

            if (Overlap(m, o))
            {
                // When both sides are movers the pair is found twice in a step, which only sets
                // the same stamp again.
                SeeTrigger(m, o, stamp);
            }
        }
    }

    private void SeeTrigger(Collider a, Collider b, int stamp)
    {
        var key = PairKey(a, b);
        if (!m_Triggers.TryGetValue(key, out var p))
        {
            p = a.Id < b.Id ? new TriggerPair(a, b) : new TriggerPair(b, a);
            m_Triggers[key] = p;
        }

        p.LastSeen = stamp;
    }

    /// <summary>A controller passed through a trigger during a move; it counts for the next step even if it is out again.</summary>
    internal void SweptTrigger(Collider controller, Collider trigger)
    {
        if (!CanTouch(controller, trigger))
        {
            return;
        }

        var key = PairKey(controller, trigger);
        if (!m_Triggers.ContainsKey(key))
        {
            m_Triggers[key] = controller.Id < trigger.Id ? new TriggerPair(controller, trigger) : new TriggerPair(trigger, controller);
        }

        // The key may be listed more than once between steps; stamping it again changes nothing.
        m_SweptTriggers.Add(key);
    }

    /// <summary>
    /// Two solid colliders touched: a body's contact in this step, or (<paramref name="beforeStep"/>)
    /// a controller running into a body, which the coming step reports.
    /// </summary>
    internal void Touch(Collider a, Collider b, in ContactPoint pointOnA, Vector3 velocityA, Vector3 velocityB, Vector3 impulseOnA, bool beforeStep = false)
    {
        var key = PairKey(a, b);
        if (!m_Touches.TryGetValue(key, out var p))
        {
            p = new TouchPair(a, b);
            m_Touches[key] = p;
        }

        // Controllers move before StepIndex is raised, so their touches are dated one ahead to be
        // fresh in the coming step.
        var step = beforeStep ? StepIndex + 1 : StepIndex;
        if (p.LastTouch != step)
        {
            p.LastTouch = step;
            // Once a pair is reported, further touches only renew LastTouch. Before that, the
            // first touch of a step throws away data left from an earlier one.
            if (!p.Entered)
            {
                p.Points.Clear();
                p.ImpulseOnA = Vector3.Zero;

                // Seen from a: the other's velocity relative to a.
                p.VelocityOfBSeenFromA = p.A == a ? velocityB - velocityA : velocityA - velocityB;
            }
        }

        // At most 8 points are kept, and the impulse adds up only the touches whose points were
        // stored.
        if (!p.Entered && p.Points.Count < 8)
        {
            // The pair is ordered by id, which may be the reverse of the caller's order. In that
            // case the normal, the colliders and the impulse are turned round to describe A's
            // side.
            p.Points.Add(p.A == a ? pointOnA : new ContactPoint(pointOnA.point, -pointOnA.normal, pointOnA.separation, b, a));
            p.ImpulseOnA += p.A == a ? impulseOnA : -impulseOnA;
        }
    }

    /// <summary>
    /// Tells whether a missing touch means anything: a sleeping body makes no contacts although it
    /// may still rest against something.
    /// </summary>
    private static bool IsActive(Collider c) => c is CharacterController || c.m_Attached is { m_Awake: true };

    /// <summary>
    /// Reports new touches once and forgets old ones. A pair last touched in step 20 survives step
    /// 21 and is dropped in step 22, so a one-step gap does not bring a second enter event. A pair
    /// with no active side is kept, so a resting body is not announced again on waking.
    /// </summary>
    private void UpdateTouches()
    {
        if (m_Touches.Count == 0)
        {
            return;
        }

        m_KeyScratch.Clear();
        foreach (var (key, p) in m_Touches)
        {
            if (p.LastTouch == StepIndex && !p.Entered)
            {
                p.Entered = true;
                var pointsA = p.Points.ToArray();
                // B's side needs its own points, with normals reversed and the colliders swapped,
                // as each receiver sees itself first.
                var pointsB = new ContactPoint[pointsA.Length];
                for (var i = 0; i < pointsA.Length; i++)
                {
                    var c = pointsA[i];
                    pointsB[i] = new ContactPoint(c.point, -c.normal, c.separation, p.B, p.A);
                }

                Queue(EventKind.CollisionEnter, p.A, p.B, new Collision(p.B, p.VelocityOfBSeenFromA, pointsA, p.ImpulseOnA));
                Queue(EventKind.CollisionEnter, p.B, p.A, new Collision(p.A, -p.VelocityOfBSeenFromA, pointsB, -p.ImpulseOnA));
            }
            else if (p.LastTouch < StepIndex - 1 && (IsActive(p.A) || IsActive(p.B)))
            {
                // Two steps apart: the pair may touch again and be reported anew.
                m_KeyScratch.Add(key);
            }
        }

        foreach (var key in m_KeyScratch)
        {
            m_Touches.Remove(key);
        }
    }

    private void DropPairs(Collider c)
    {
        m_KeyScratch.Clear();
        foreach (var (key, p) in m_Triggers)
        {
            if (p.A == c || p.B == c)
            {
                m_KeyScratch.Add(key);
                if (p.Entered)
                {
                    // Whoever is still in play hears that the other one left.
                    var other = p.A == c ? p.B : p.A;
                    // Only the remaining collider is told; the removed one gets no event. Pairs
                    // that never reached their enter event end silently.
                    Queue(EventKind.TriggerExit, other, c, null);
                }
            }
        }

        foreach (var key in m_KeyScratch)
        {
            m_Triggers.Remove(key);
        }

        m_KeyScratch.Clear();
        foreach (var (key, p) in m_Touches)
        {
            if (p.A == c || p.B == c)
            {
                m_KeyScratch.Add(key);
            }
        }

        foreach (var key in m_KeyScratch)
        {
            m_Touches.Remove(key);
        }

        // Exits queued here are told at the next step's callbacks, never in the middle of a
        // deactivation that is still walking its hierarchy.
    }

    private void Queue(EventKind kind, Collider target, Collider other, Collision? collision) =>
        m_Events.Add(new PendingEvent(kind, target, other, collision));

    private void Dispatch()
    {
        // A step started from inside a hook only adds its events to the list, and the loop already
        // running delivers them.
        if (m_Dispatching)
        {
            return;
        }

        m_Dispatching = true;
        try
        {
            // Reads Count afresh each time because hooks can queue more, for example by removing a
            // collider inside a trigger, and those go out in this same pass. The cap ends a chain
            // of hooks that keeps feeding itself; events beyond it are discarded.
            for (var i = 0; i < m_Events.Count && i < 100_000; i++)
            {
                var e = m_Events[i];
                Deliver(e.Target, e.Kind, e.Other, e.Collision);
            }
        }
        finally
        {
            // Runs even if delivery throws. Otherwise old events would be repeated in the next
            // step, and a flag left set would block every later one.
            m_Events.Clear();
            m_Dispatching = false;
        }
    }

    /// <summary>Calls a contact hook on the enabled components of the collider's object, and of its body's object.</summary>
    internal static void Deliver(Collider target, EventKind kind, Collider other, Collision? collision, ControllerColliderHit? hit = null)
    {
        var o = target.SceneObject;
        // The object may have died between queueing and delivery, so this is checked at the last
        // moment.
        if (o is null || !o.IsAlive)
        {
            return;
        }

        DeliverTo(o, kind, other, collision, hit);
        // Lets scripts on a body's object hear about colliders on its children. The comparison
        // keeps an object that holds both from being told twice.
        if (target.m_Attached is { } rb && rb.SceneObject != o && rb.SceneObject.IsAlive)
        {
            DeliverTo(rb.SceneObject, kind, other, collision, hit);
        }
    }

    private static void DeliverTo(SceneObject o, EventKind kind, Collider other, Collision? collision, ControllerColliderHit? hit)
    {
        // Avoids taking a snapshot when no component on the object listens for this kind.
        if (!ContactHooks.AnyListens(o, kind))
        {
            return;
        }

        // Walks a snapshot so hooks may add or remove components. The checks inside run just
        // before each call, so a component destroyed by an earlier hook is skipped.
        foreach (var c in o.ComponentsSnapshot())
        {
            if (!c.EnabledCalled || c.DestroyRequested || !ContactHooks.Listens(c, kind))
            {
                continue;
            }

            switch (kind)
            {
                case EventKind.TriggerEnter:
                    Lifecycle.Call(c, x => x.OnTriggerEnter(other));
                    break;
                case EventKind.TriggerStay:
                    Lifecycle.Call(c, x => x.OnTriggerStay(other));
                    break;
                case EventKind.TriggerExit:
                    Lifecycle.Call(c, x => x.OnTriggerExit(other));
                    break;
                case EventKind.CollisionEnter:
                    // Collision is non-null here because UpdateTouches, which queues this kind,
                    // always supplies one. A ControllerHit must likewise be delivered with its hit
                    // argument; queued events carry none.
                    Lifecycle.Call(c, x => x.OnCollisionEnter(collision!));
                    break;
                case EventKind.ControllerHit:
                    Lifecycle.Call(c, x => x.OnControllerColliderHit(hit!));
                    break;
            }
        }
    }

    internal enum EventKind
    {
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        CollisionEnter,
        ControllerHit,
    }

    private readonly record struct PendingEvent(EventKind Kind, Collider Target, Collider Other, Collision? Collision);

    private sealed class TriggerPair(Collider a, Collider b)
    {
        public Collider A { get; } = a;

        public Collider B { get; } = b;

        /// <summary>
        /// StepIndex is at least 1 when detection runs, so a new pair counts as unseen until it is
        /// stamped.
        /// </summary>
        public int LastSeen { get; set; } = -1;

        public bool Entered { get; set; }
    }

    private sealed class TouchPair(Collider a, Collider b)
    {
        /// <summary>
        /// The lower id is A whatever order the caller used, matching PairKey, so one pair always
        /// keeps the same sides.
        /// </summary>
        public Collider A { get; } = a.Id < b.Id ? a : b;

        public Collider B { get; } = a.Id < b.Id ? b : a;

        /// <summary>
        /// Lies below any step number Touch can store, so the first touch always counts as new.
        /// </summary>
        public int LastTouch { get; set; } = -10;

        public bool Entered { get; set; }

        public Vector3 VelocityOfBSeenFromA { get; set; }

        public Vector3 ImpulseOnA { get; set; }

        public List<ContactPoint> Points { get; } = [];
    }
}
