using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.Physics;

/// <summary>
/// An upright capsule moved by <see cref="Move"/> that slides along what it meets: it climbs steps
/// up to <see cref="stepOffset"/> and slopes up to <see cref="slopeLimit"/>, keeps
/// <see cref="skinWidth"/> away from surfaces, and reports each collider it ran into to
/// <c>OnControllerColliderHit</c> on its own object. A move is cut into pieces shorter than half
/// the radius, so however long the frame (up to the engine's clamp) it never passes through a wall,
/// a floor or the ground. The capsule follows its object's position, not its rotation or scale.
/// </summary>
public sealed class CharacterController : Collider
{
    private const float Tolerance = 1e-4f;
    private const int MaxIterations = 6;

    private float m_Radius = 0.5f;
    private float m_Height = 2f;
    private Vector3 m_Center;
    private float m_SlopeLimit = 45f;
    private float m_StepOffset = 0.3f;
    private float m_SkinWidth = 0.08f;
    private float m_MinMoveDistance = 0.001f;
    private float m_SimpleFall;

    internal Vector3 m_A;
    internal Vector3 m_B;
    internal float m_WorldRadius;

    // Scratch of the move in progress.
    private readonly List<Collider> m_Found = [];
    private readonly List<Collider> m_Solids = [];
    private readonly List<Collider> m_Triggers = [];
    private readonly List<Collider> m_TriggersTouched = [];
    private readonly List<HitRecord> m_Hits = [];
    private Vector3 m_MoveStart;
    private Vector3 m_MoveDirection;
    private CollisionFlags m_PassFlags;
    private bool m_GroundWalkable;
    private bool m_Recording;
    private bool m_Lifting;
    private float m_Feet0;

    public float radius
    {
        get => m_Radius;
        set
        {
            if (float.IsFinite(value) && value > 0f)
            {
                m_Radius = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>Tip to tip, never less than twice the radius.</summary>
    public float height
    {
        get => m_Height;
        set
        {
            if (float.IsFinite(value) && value >= 0f)
            {
                m_Height = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>Offset of the capsule's middle from the object's position.</summary>
    public Vector3 center
    {
        get => m_Center;
        set
        {
            if (MathX.IsFinite(value))
            {
                m_Center = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>Steepest ground, in degrees, that the controller walks up.</summary>
    public float slopeLimit
    {
        get => m_SlopeLimit;
        set => m_SlopeLimit = float.IsFinite(value) ? Math.Clamp(value, 0f, 90f) : m_SlopeLimit;
    }

    /// <summary>Highest edge, in metres, that the controller steps onto while walking.</summary>
    public float stepOffset
    {
        get => m_StepOffset;
        set => m_StepOffset = float.IsFinite(value) ? MathF.Max(value, 0f) : m_StepOffset;
    }

    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float skinWidth
    {
        get => m_SkinWidth;
        set
        {
            if (float.IsFinite(value) && value >= 0f)
            {
                m_SkinWidth = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>Moves shorter than this are not made at all.</summary>
    public float minMoveDistance
    {
        get => m_MinMoveDistance;
        set => m_MinMoveDistance = float.IsFinite(value) ? MathF.Max(value, 0f) : m_MinMoveDistance;
    }

    /// <summary>When false, other bodies and controllers pass through this one (it still collides itself).</summary>
    public bool detectCollisions { get; set; } = true;

    /// <summary>Whether the last move touched ground below the capsule.</summary>
    public bool isGrounded => (collisionFlags & CollisionFlags.Below) != 0;

    /// <summary>How fast the last move actually went: its displacement over the frame (or step) time.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>Where the last move touched something.</summary>
    public CollisionFlags collisionFlags { get; private set; }

    internal override ColliderShape Shape => ColliderShape.Controller;

    private float CollisionRadius => m_Radius + m_SkinWidth;

    private float HalfSegment => MathF.Max((MathF.Max(m_Height, 2f * m_Radius) * 0.5f) - m_Radius, 0f);

    // ---- as a collider for others ----

    protected override void UpdateWorldShape()
    {
        var c = Transform.Position + m_Center;
        var half = HalfSegment;
        m_A = c - new Vector3(0f, half, 0f);
        m_B = c + new Vector3(0f, half, 0f);
        m_WorldRadius = m_Radius;
        var r = new Vector3(m_Radius);
        m_Min = m_A - r;
        m_Max = m_B + r;
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal) =>
        Geometry.RayCapsule(origin, direction, m_A, m_B, m_WorldRadius, maxDistance, out distance, out normal);

    internal override bool CapsuleContact(Vector3 a, Vector3 b, float radius, float margin, out ShapeContact contact) =>
        CapsuleCollider.SegmentContact(m_A, m_B, m_WorldRadius, a, b, radius, margin, out contact);

    internal override int MaxSamples => 8;

    internal override int GetSamples(Span<Vector4> samples) => CapsuleCollider.SegmentSamples(m_A, m_B, m_WorldRadius, samples);

    internal override void MassProperties(out float volume, out Vector3 centroid, out Matrix4x4 inertia) =>
        CapsuleCollider.SegmentMass(m_A, m_B, m_WorldRadius, out volume, out centroid, out inertia);

    // ---- moving ----

    /// <summary>Moves by <paramref name="speed"/> metres per second over the frame, falling under gravity; true when grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        if (!MathX.IsFinite(speed))
        {
            PhysicsWorld.Warn("Ignored a non-finite controller move");
            return isGrounded;
        }

        // On the ground a slight downward speed keeps it there; in the air gravity builds up.
        var dt = Time.deltaTime;
        m_SimpleFall = isGrounded ? -1f : m_SimpleFall + (Physics.gravity.Y * dt);
        Move(new Vector3(speed.X * dt, m_SimpleFall * dt, speed.Z * dt));
        return isGrounded;
    }

    /// <summary>Moves the capsule by <paramref name="motion"/> (metres), sliding along what it meets.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var world = m_World;
        if (world is null || !IsActiveAndEnabled)
        {
            PhysicsWorld.Warn("Move called on a character controller that is not in play");
            return CollisionFlags.None;
        }

        if (!MathX.IsFinite(motion))
        {
            world.WarnOnce("Ignored a non-finite controller move");
            velocity = Vector3.Zero;
            return collisionFlags;
        }

        var dt = Time.deltaTime;
        if (motion.Length() < m_MinMoveDistance)
        {
            velocity = Vector3.Zero;
            return collisionFlags;
        }

        var start = Transform.Position;
        world.SyncTransforms();
        Refresh();
        Gather(world, motion);

        m_Hits.Clear();
        m_TriggersTouched.Clear();
        m_MoveStart = start;
        m_MoveDirection = Vector3.Normalize(motion);
        var wasGrounded = isGrounded;
        var pos = start;

        // Something may have moved into the capsule since the last move: step out of it first.
        m_Recording = false;
        Resolve(ref pos, Pass.Recover);

        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        var lift = m_StepOffset > 0f && motion.Y <= 0f && wasGrounded && horizontal.LengthSquared() > 1e-12f ? m_StepOffset : 0f;
        var afterRecovery = pos;
        var flags = RunPasses(ref pos, motion, horizontal, lift);
        if (lift > 0f && ClimbedOntoSteep(afterRecovery, pos, flags))
        {
            // The step up landed on ground too steep to stand on: walk without it.
            pos = afterRecovery;
            m_Hits.Clear();
            m_TriggersTouched.Clear();
            flags = RunPasses(ref pos, motion, horizontal, 0f);
        }

        // Pushed into the ground and back out by the same amount: standing still is exactly still.
        if (Vector3.DistanceSquared(pos, start) < 1e-10f)
        {
            pos = start;
        }

        if (pos != start)
        {
            Transform.Position = pos;
            Refresh();
            world.ColliderMoved(this);
        }

        velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        collisionFlags = flags;
        Report(world);
        return flags;
    }

    private bool ClimbedOntoSteep(Vector3 before, Vector3 after, CollisionFlags flags) =>
        after.Y - before.Y > 1e-3f && ((flags & CollisionFlags.Below) == 0 || !m_GroundWalkable);

    private CollisionFlags RunPasses(ref Vector3 pos, Vector3 motion, Vector3 horizontal, float lift)
    {
        m_Recording = true;
        m_Lifting = lift > 0f;
        m_PassFlags = CollisionFlags.None;
        m_GroundWalkable = false;
        Segment(pos, out var a0, out _);
        m_Feet0 = a0.Y - CollisionRadius;
        var up = MathF.Max(motion.Y, 0f);
        var down = MathF.Max(-motion.Y, 0f);
        var y0 = pos.Y;
        if (up + lift > 0f)
        {
            MoveAlong(ref pos, new Vector3(0f, up + lift, 0f), Pass.Up);
        }

        var lifted = Math.Clamp(pos.Y - y0 - up, 0f, lift);
        if (horizontal.LengthSquared() > 0f)
        {
            MoveAlong(ref pos, horizontal, Pass.Side);
        }

        if (down + lifted > 0f)
        {
            MoveAlong(ref pos, new Vector3(0f, -(down + lifted), 0f), Pass.Down);
        }

        m_Recording = false;
        m_Lifting = false;
        return m_PassFlags;
    }

    private void MoveAlong(ref Vector3 pos, Vector3 delta, Pass pass)
    {
        var len = delta.Length();
        if (len < 1e-7f)
        {
            return;
        }

        // Pieces no longer than half the radius: the capsule's core never reaches a surface in one piece.
        var maxPiece = MathF.Max(m_Radius * 0.5f, 0.01f);
        var pieces = Math.Clamp((int)MathF.Ceiling(len / maxPiece), 1, 512);
        var piece = delta / pieces;
        var overlap = Overlap(pos);
        for (var i = 0; i < pieces; i++)
        {
            var before = pos;
            pos += piece;
            var left = Resolve(ref pos, pass);
            if (left > overlap + 1e-3f)
            {
                // Squeezed between surfaces it cannot leave: stay where it was sound.
                pos = before;
                return;
            }

            overlap = left;

            if (m_Triggers.Count > 0)
            {
                TouchTriggers(pos);
            }
        }
    }

    /// <summary>Pushes the capsule out of everything it overlaps, in the way the pass allows; returns what overlap is left.</summary>
    private float Resolve(ref Vector3 pos, Pass pass)
    {
        var r = CollisionRadius;
        var cosLimit = MathF.Cos(m_SlopeLimit * MathX.Deg2Rad);
        for (var iter = 0; iter < MaxIterations; iter++)
        {
            Segment(pos, out var a, out var b);
            var worst = 0f;
            foreach (var c in m_Solids)
            {
                if (!NearBox(c, a, b, r) || !c.CapsuleContact(a, b, r, 0f, out var ct))
                {
                    continue;
                }

                var depth = -ct.Separation;
                if (depth < Tolerance)
                {
                    continue;
                }

                var walkable = Walkable(ct, cosLimit);
                var push = PushFor(ct.Normal, depth, pass, walkable);
                pos += push;
                a += push;
                b += push;
                worst = MathF.Max(worst, depth);
                if (m_Recording)
                {
                    Record(c, ct, pos, walkable);
                }
            }

            if (worst < Tolerance * 2f)
            {
                return 0f;
            }
        }

        return Overlap(pos);
    }

    /// <summary>
    /// Ground that can be stood on: a face no steeper than the slope limit, or, while stepping up,
    /// the nose of a step no higher than the step offset above where the feet started.
    /// </summary>
    private bool Walkable(in ShapeContact ct, float cosLimit) =>
        ct.SurfaceNormal.Y >= MathF.Max(cosLimit, 1e-3f)
        || (m_Lifting && ct.OnEdge && ct.Point.Y - m_Feet0 <= m_StepOffset + 0.01f);

    private static Vector3 PushFor(Vector3 n, float depth, Pass pass, bool walkable)
    {
        switch (pass)
        {
            case Pass.Up:
                return n * depth;
            case Pass.Side when !walkable && n.Y > -0.05f:
            {
                // A wall or a slope too steep to climb: push back level, never up it.
                var h = new Vector3(n.X, 0f, n.Z);
                var hl = h.Length();
                return hl > 0.2f ? h / hl * (depth / hl) : n * depth;
            }

            default:
                // Walkable ground lifts the capsule straight up, so it neither drifts down a slope nor slows on one.
                return walkable && n.Y >= 0.2f ? new Vector3(0f, depth / n.Y, 0f) : n * depth;
        }
    }

    /// <summary>Deepest overlap of the capsule at a position (0 when clear).</summary>
    private float Overlap(Vector3 pos)
    {
        var r = CollisionRadius;
        Segment(pos, out var a, out var b);
        var worst = 0f;
        foreach (var c in m_Solids)
        {
            if (NearBox(c, a, b, r) && c.CapsuleContact(a, b, r, 0f, out var ct))
            {
                worst = MathF.Max(worst, -ct.Separation);
            }
        }

        return worst;
    }

    private void Segment(Vector3 pos, out Vector3 a, out Vector3 b)
    {
        var c = pos + m_Center;
        var half = HalfSegment;
        a = c - new Vector3(0f, half, 0f);
        b = c + new Vector3(0f, half, 0f);
    }

    private static bool NearBox(Collider c, Vector3 a, Vector3 b, float r) =>
        !(MathF.Min(a.X, b.X) - r > c.m_Max.X || MathF.Max(a.X, b.X) + r < c.m_Min.X
          || MathF.Min(a.Y, b.Y) - r > c.m_Max.Y || MathF.Max(a.Y, b.Y) + r < c.m_Min.Y
          || MathF.Min(a.Z, b.Z) - r > c.m_Max.Z || MathF.Max(a.Z, b.Z) + r < c.m_Min.Z);

    private void Record(Collider c, in ShapeContact ct, Vector3 pos, bool walkable)
    {
        var n = ct.Normal;
        var degenerate = HalfSegment < 1e-6f;
        CollisionFlags flag;
        if (n.Y > 1e-3f && (degenerate || ct.SegmentT <= 1e-4f))
        {
            flag = CollisionFlags.Below;
            m_GroundWalkable |= walkable;
        }
        else if (n.Y < -1e-3f && (degenerate || ct.SegmentT >= 1f - 1e-4f))
        {
            flag = CollisionFlags.Above;
        }
        else
        {
            flag = CollisionFlags.Sides;
        }

        m_PassFlags |= flag;
        foreach (var h in m_Hits)
        {
            if (h.Collider == c)
            {
                return;
            }
        }

        m_Hits.Add(new HitRecord(c, ct.Point, n, Vector3.Distance(m_MoveStart, pos)));
    }

    private void Gather(PhysicsWorld world, Vector3 motion)
    {
        m_Solids.Clear();
        m_Triggers.Clear();
        var reach = motion.Length() + m_StepOffset + CollisionRadius + 0.05f;
        var pad = new Vector3(reach);
        var tmp = m_Found;
        tmp.Clear();
        world.Candidates(m_Min - pad, m_Max + pad, tmp);
        foreach (var c in tmp)
        {
            if (c == this || IsOwnPart(c) || !world.CanTouch(this, c))
            {
                continue;
            }

            if (c.isTrigger)
            {
                m_Triggers.Add(c);
            }
            else if (c is not CharacterController { detectCollisions: false } && c.m_Attached is not { detectCollisions: false })
            {
                c.Refresh();
                m_Solids.Add(c);
            }
        }

        tmp.Clear();
    }

    private bool IsOwnPart(Collider c)
    {
        for (var o = c.SceneObject; o is not null; o = o.Parent)
        {
            if (o == SceneObject)
            {
                return true;
            }
        }

        return false;
    }

    private void TouchTriggers(Vector3 pos)
    {
        var r = m_Radius;
        Segment(pos, out var a, out var b);
        foreach (var t in m_Triggers)
        {
            if (!m_TriggersTouched.Contains(t) && NearBox(t, a, b, r) && t.CapsuleContact(a, b, r, 1e-6f, out _))
            {
                m_TriggersTouched.Add(t);
            }
        }
    }

    private void Report(PhysicsWorld world)
    {
        foreach (var t in m_TriggersTouched)
        {
            world.SweptTrigger(this, t);
        }

        m_TriggersTouched.Clear();
        if (m_Hits.Count == 0)
        {
            return;
        }

        foreach (var h in m_Hits)
        {
            if (h.Collider.m_Attached is { } rb)
            {
                var contact = new ContactPoint(h.Point, -h.Normal, 0f, h.Collider, this);
                world.Touch(h.Collider, this, contact, rb.velocity, velocity, Vector3.Zero, beforeStep: true);
            }
        }

        if (!ContactHooks.AnyListens(SceneObject, PhysicsWorld.EventKind.ControllerHit))
        {
            m_Hits.Clear();
            return;
        }

        // The hooks may move or switch off anything, this controller included: hand them a copy.
        var hits = m_Hits.ToArray();
        m_Hits.Clear();
        foreach (var h in hits)
        {
            var hit = new ControllerColliderHit(h.Collider, this, h.Point, h.Normal, m_MoveDirection, h.MoveLength);
            PhysicsWorld.Deliver(this, PhysicsWorld.EventKind.ControllerHit, h.Collider, null, hit);
        }
    }

    private enum Pass
    {
        Recover,
        Up,
        Side,
        Down,
    }

    private readonly record struct HitRecord(Collider Collider, Vector3 Point, Vector3 Normal, float MoveLength);
}
