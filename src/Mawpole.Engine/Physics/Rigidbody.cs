/*
 * Holds a simulated body's state between physics steps: motion, pending pushes, mass data and
 * whether it is awake. Forces and torques are only summed here, one total per mode, and wait for
 * the physics step; the velocity setters write straight to the state. Mass data is lazy: it is
 * marked dirty, and EnsureMass rebuilds it from the colliders the next time it is asked for.
 * WakeUp is the common exit for changes that must disturb a resting body, and Sleep is its
 * opposite. Enabling the component registers it with the physics world and listens for transform
 * moves; disabling undoes both.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.Physics;

/// <summary>
/// Makes its object move by physics: gravity, forces, impulses and contacts with the world, using
/// the colliders on the object and its children. A body at rest falls asleep and then costs nothing
/// until something touches it, pushes it or moves it.
/// </summary>
public sealed class Rigidbody : Component
{
    private float m_Mass = 1f;
    private float m_Drag;
    private float m_AngularDrag = 0.05f;
    private bool m_IsKinematic;
    private bool m_UseGravity = true;

    /// <summary>
    /// May be null, so Sleep, WakeUp and OnDisable reach it through a null check and still work
    /// without a world.
    /// </summary>
    internal PhysicsWorld? m_World;
    internal readonly List<Collider> m_Colliders = [];
    internal Vector3 m_Velocity;
    internal Vector3 m_AngularVelocity;
    /// <summary>
    /// Pending pushes are kept in separate sums per mode, so the mode is still known when they are
    /// read. ClearForces zeroes all eight linear and angular sums.
    /// </summary>
    internal Vector3 m_Force;
    internal Vector3 m_Acceleration;
    internal Vector3 m_Impulse;
    internal Vector3 m_VelocityChange;
    internal Vector3 m_Torque;
    internal Vector3 m_AngularAcceleration;
    internal Vector3 m_AngularImpulse;
    internal Vector3 m_AngularVelocityChange;
    /// <summary>
    /// Starts true, so WakeUp on a new body only resets the step count and does not call the world.
    /// </summary>
    internal bool m_Awake = true;
    internal int m_AwakeIndex = -1;
    internal int m_SleepSteps;
    /// <summary>
    /// Starts true so that the first EnsureMass call computes real values in place of the defaults
    /// below.
    /// </summary>
    internal bool m_MassDirty = true;
    internal float m_InvMass = 1f;
    internal Vector3 m_LocalCom;
    internal Matrix4x4 m_InvInertiaLocal = Matrix4x4.Identity;
    internal float m_InertiaPerMass = 0.1f;
    internal float m_Reach = 0.5f;
    internal int m_SolverIndex = -1;
    internal Vector3 m_Com;
    internal Quaternion m_Rot = Quaternion.Identity;
    internal Matrix4x4 m_InvIWorld = Matrix4x4.Identity;
    internal Vector3 m_PushV;
    internal Vector3 m_PushW;
    /// <summary>
    /// Null means no move is waiting; the same goes for the rotation target.
    /// </summary>
    internal Vector3? m_MoveTarget;
    internal Quaternion? m_RotateTarget;
    /// <summary>
    /// While this is set, transform moves do not wake the body.
    /// </summary>
    internal bool m_Integrating;
    private readonly Action m_OnMoved;

    public Rigidbody() => m_OnMoved = OnTransformMoved;

    /// <summary>Kilograms; at least a gram.</summary>
    public float mass
    {
        get => m_Mass;
        set
        {
            // The old mass stays in force after a bad value. Zero has to be refused because
            // EnsureMass divides by the mass.
            if (!float.IsFinite(value) || value <= 0f)
            {
                PhysicsWorld.Warn("Ignored a mass that is not a positive number");
                return;
            }

            m_Mass = MathF.Max(value, 1e-3f);
            // Inverse mass and inertia both depend on mass, so they stay out of date until the
            // next EnsureMass.
            m_MassDirty = true;
        }
    }

    /// <summary>Air resistance on movement, per second (0 = none).</summary>
    public float drag
    {
        get => m_Drag;
        // NaN or infinity silently keeps the old value, while a negative one becomes 0.
        set => m_Drag = float.IsFinite(value) ? MathF.Max(value, 0f) : m_Drag;
    }

    /// <summary>Resistance on turning, per second.</summary>
    public float angularDrag
    {
        get => m_AngularDrag;
        set => m_AngularDrag = float.IsFinite(value) ? MathF.Max(value, 0f) : m_AngularDrag;
    }

    public bool useGravity
    {
        get => m_UseGravity;
        set
        {
            // Only a real change wakes the body, so assigning the same value repeatedly does not
            // disturb its sleep.
            if (m_UseGravity != value)
            {
                m_UseGravity = value;
                WakeUp();
            }
        }
    }

    /// <summary>A kinematic body is moved by its transform (or <see cref="MovePosition"/>) and pushes others without being pushed.</summary>
    public bool isKinematic
    {
        get => m_IsKinematic;
        set
        {
            // Leaving early matters: setting the same value again must not wipe the velocities
            // below.
            if (m_IsKinematic == value)
            {
                return;
            }

            m_IsKinematic = value;
            m_Velocity = Vector3.Zero;
            m_AngularVelocity = Vector3.Zero;
            WakeUp();
        }
    }

    /// <summary>Fastest turn in radians per second.</summary>
    public float maxAngularVelocity { get; set; } = 7f;

    /// <summary>Energy per kilogram below which a body at rest falls asleep.</summary>
    public float sleepThreshold { get; set; } = 0.005f;

    public RigidbodyConstraints constraints { get; set; }

    public bool freezeRotation
    {
        // Compares against the whole mask, so a body with only part of it set reads false. Setting
        // false clears all of the mask's bits and leaves other constraints alone.
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>When false the body's colliders stop touching anything (they still answer queries).</summary>
    public bool detectCollisions { get; set; } = true;

    public Vector3 velocity
    {
        get => m_Velocity;
        set
        {
            if (!MathX.IsFinite(value))
            {
                PhysicsWorld.Warn("Ignored a non-finite body velocity");
                return;
            }

            m_Velocity = value;
            // Runs even when the value is unchanged, so each assignment also resets m_SleepSteps.
            WakeUp();
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity
    {
        get => m_AngularVelocity;
        set
        {
            if (!MathX.IsFinite(value))
            {
                PhysicsWorld.Warn("Ignored a non-finite body angular velocity");
                return;
            }

            m_AngularVelocity = value;
            WakeUp();
        }
    }

    public Vector3 position
    {
        get => Transform.Position;
        set
        {
            Transform.Position = value;
            WakeUp();
        }
    }

    public Quaternion rotation
    {
        get => Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            WakeUp();
        }
    }

    /// <summary>Centre of mass in the object's local space (from the colliders' volumes).</summary>
    public Vector3 centerOfMass
    {
        get
        {
            EnsureMass();
            return m_LocalCom;
        }
    }

    public Vector3 worldCenterOfMass
    {
        get
        {
            EnsureMass();
            // Turns the local offset, then adds the position. Scale is not applied, because
            // EnsureMass undoes only position and rotation when it makes the offset. With the
            // object at (1, 0, 0), turned 90 degrees about Y, a local centre of (0, 0, 2) lands at
            // (3, 0, 0).
            return Transform.Position + Vector3.Transform(m_LocalCom, Transform.Rotation);
        }
    }

    // ---- forces ----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!MathX.IsFinite(force))
        {
            PhysicsWorld.Warn("Ignored a non-finite force");
            return;
        }

        // A zero force returns before WakeUp, so calling this with nothing to add lets a resting
        // body sleep on.
        if (m_IsKinematic || force == Vector3.Zero)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                m_Force += force;
                break;
            case ForceMode.Acceleration:
                m_Acceleration += force;
                break;
            case ForceMode.Impulse:
                m_Impulse += force;
                break;
            // Takes any mode not listed above, not just one named value.
            default:
                m_VelocityChange += force;
                break;
        }

        WakeUp();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(force), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!MathX.IsFinite(torque))
        {
            PhysicsWorld.Warn("Ignored a non-finite torque");
            return;
        }

        if (m_IsKinematic || torque == Vector3.Zero)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                m_Torque += torque;
                break;
            case ForceMode.Acceleration:
                m_AngularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                m_AngularImpulse += torque;
                break;
            default:
                m_AngularVelocityChange += torque;
                break;
        }

        WakeUp();
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Transform.TransformDirection(torque), mode);

    /// <summary>A force at a world point: it pushes and, off the centre of mass, turns.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        // Both inputs are checked before either call, so a bad position cannot leave the push
        // added without its turn.
        if (!MathX.IsFinite(force) || !MathX.IsFinite(position))
        {
            PhysicsWorld.Warn("Ignored a non-finite force");
            return;
        }

        AddForce(force, mode);
        // Lever arm crossed with force: a push of (0, 10, 0) applied 1 m along X from the centre
        // gives a torque of (0, 0, 10). A push through the centre gives zero, which AddTorque
        // drops.
        AddTorque(Vector3.Cross(position - worldCenterOfMass, force), mode);
    }

    /// <summary>A push away from a point that fades to nothing at <paramref name="explosionRadius"/> (0 = no fade).</summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(explosionForce) || !MathX.IsFinite(explosionPosition) || !float.IsFinite(explosionRadius) || !float.IsFinite(upwardsModifier))
        {
            PhysicsWorld.Warn("Ignored a non-finite explosion");
            return;
        }

        var com = worldCenterOfMass;
        // Lowering the source tilts the push upwards, and also changes the distance used for the
        // cutoff and fade. A blast 3 m to the side with a modifier of 4 counts as 5 m away, in
        // direction (0.6, 0.8); with radius 10 and force 100 the push is 30 sideways and 40 up.
        var from = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var d = com - from;
        var dist = d.Length();
        if (explosionRadius > 0f && dist > explosionRadius)
        {
            return;
        }

        var fade = explosionRadius > 0f ? 1f - (dist / explosionRadius) : 1f;
        // A body right at the source has no direction away from it, so it goes straight up and the
        // division by zero is avoided.
        var dir = dist > 1e-6f ? d / dist : Vector3.UnitY;
        AddForce(dir * (explosionForce * fade), mode);
    }

    /// <summary>Velocity of a world point that moves with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => m_Velocity + Vector3.Cross(m_AngularVelocity, worldPoint - worldCenterOfMass);

    /// <summary>Moves a kinematic body to a position at the next physics step, touching what is on the way.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!MathX.IsFinite(position))
        {
            PhysicsWorld.Warn("Ignored a non-finite body position");
            return;
        }

        // Only stored here; a second call before the target is used replaces the first.
        m_MoveTarget = position;
        WakeUp();
    }

    public void MoveRotation(Quaternion rotation)
    {
        // A quaternion shorter than about 1e-6 cannot be normalised reliably, so it is refused
        // along with non-finite ones.
        if (!MathX.IsFinite(rotation) || rotation.LengthSquared() < 1e-12f)
        {
            PhysicsWorld.Warn("Ignored a non-finite body rotation");
            return;
        }

        m_RotateTarget = Quaternion.Normalize(rotation);
        WakeUp();
    }

    // ---- sleep ----

    public bool IsSleeping() => !m_Awake;

    public void Sleep()
    {
        m_Velocity = Vector3.Zero;
        m_AngularVelocity = Vector3.Zero;
        ClearForces();
        // The world is told before the flag drops, while WakeUp raises the flag before telling it.
        // The flag is also set here directly, so sleeping works without a world.
        m_World?.SetAwake(this, false);
        m_Awake = false;
    }

    public void WakeUp()
    {
        // Reset ahead of the early return, so a body that is already awake restarts its count too.
        m_SleepSteps = 0;
        if (m_Awake)
        {
            return;
        }

        m_Awake = true;
        m_World?.SetAwake(this, true);
    }

    internal void ClearForces()
    {
        m_Force = m_Acceleration = m_Impulse = m_VelocityChange = Vector3.Zero;
        m_Torque = m_AngularAcceleration = m_AngularImpulse = m_AngularVelocityChange = Vector3.Zero;
    }

    // ---- mass ----

    /// <summary>Centre of mass and inertia from the colliders, spread over <see cref="mass"/>.</summary>
    internal void EnsureMass()
    {
        if (!m_MassDirty)
        {
            return;
        }

        // Cleared up front so that both exits below leave the data marked as current.
        m_MassDirty = false;
        m_InvMass = 1f / m_Mass;
        var rot = Transform.Rotation;
        var pos = Transform.Position;
        var volume = 0f;
        var centroid = Vector3.Zero;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var c in m_Colliders)
        {
            // Triggers add no mass, volume or reach. The second loop must skip the same colliders,
            // or its weights would not sum to 1.
            if (c.isTrigger)
            {
                continue;
            }

            c.Refresh();
            c.MassProperties(out var v, out var ci, out _);
            volume += v;
            // Weights each centre by volume: volumes 1 and 3 at x = 0 and x = 4 give 12 / 4 = 3.
            centroid += ci * v;
            min = Vector3.Min(min, c.m_Min);
            max = Vector3.Max(max, c.m_Max);
        }

        // Without solid volume there is nothing to divide by, so a default inertia of 0.1 per
        // kilogram is used about the object's origin. A 2 kg body gets an inverse of 1 / 0.2 = 5
        // on each axis.
        if (volume <= 1e-9f)
        {
            m_LocalCom = Vector3.Zero;
            m_InertiaPerMass = 0.1f;
            m_InvInertiaLocal = Collider.Diagonal(new Vector3(1f / (0.1f * m_Mass)));
            m_Reach = 0.5f;
            return;
        }

        centroid /= volume;
        var inertia = Matrix4x4.Identity;
        inertia.M11 = inertia.M22 = inertia.M33 = 0f;
        foreach (var c in m_Colliders)
        {
            if (c.isTrigger)
            {
                continue;
            }

            c.MassProperties(out var v, out var ci, out var ii);
            // A part's share of volume is its share of mass, which assumes one density throughout.
            // The shares sum to 1, so the result is inertia per kilogram.
            var w = v / volume;
            var d = ci - centroid;
            var d2 = d.LengthSquared();

            // Each part about the common centre: its own spread plus the parallel-axis term.
            inertia.M11 += w * (ii.M11 + d2 - (d.X * d.X));
            // A part offset by (2, 0, 0) has d2 = 4, so it adds 4w about Y and Z but nothing about
            // X, the axis its offset lies on.
            inertia.M22 += w * (ii.M22 + d2 - (d.Y * d.Y));
            inertia.M33 += w * (ii.M33 + d2 - (d.Z * d.Z));
            inertia.M12 += w * (ii.M12 - (d.X * d.Y));
            inertia.M13 += w * (ii.M13 - (d.X * d.Z));
            inertia.M23 += w * (ii.M23 - (d.Y * d.Z));
        }

        // The tensor is symmetric, so only the upper half was summed and is mirrored here.
        inertia.M21 = inertia.M12;
        inertia.M31 = inertia.M13;
        inertia.M32 = inertia.M23;
        m_InertiaPerMass = MathF.Max((inertia.M11 + inertia.M22 + inertia.M33) / 3f, 1e-4f);
        // For a unit rotation the conjugate is the inverse, taking world values back to the body's
        // axes.
        var inv = Quaternion.Conjugate(rot);
        m_LocalCom = Vector3.Transform(centroid - pos, inv);

        // World inertia back into the body's axes, scaled by mass, then inverted.
        var local = Collider.Rotated(inertia, inv);
        // The floor keeps very small or thin shapes from having almost no inertia about an axis,
        // which would make the inverse huge.
        local.M11 = MathF.Max(local.M11, 1e-5f);
        local.M22 = MathF.Max(local.M22, 1e-5f);
        local.M33 = MathF.Max(local.M33, 1e-5f);
        var scaled = local * m_Mass;
        // The scaling touched M44 as well, which is not part of the inertia, so it is put back to
        // 1 before inverting.
        scaled.M44 = 1f;
        // If the matrix cannot be inverted, the average inertia is used equally on all axes.
        m_InvInertiaLocal = Matrix4x4.Invert(scaled, out var invI) ? invI : Collider.Diagonal(new Vector3(1f / (m_InertiaPerMass * m_Mass)));
        m_InvInertiaLocal.M44 = 1f;
        // Half the diagonal of the box around the solid colliders, at least 0.05: a 3 by 4 by 0
        // box gives 2.5.
        m_Reach = MathF.Max((max - min).Length() * 0.5f, 0.05f);
    }

    /// <summary>Inverse inertia in world axes for the body's present rotation.</summary>
    internal Matrix4x4 InvInertiaWorld(Quaternion rotation) => Collider.Rotated(m_InvInertiaLocal, rotation);

    // ---- registration ----

    protected internal override void OnEnable()
    {
        Transform.Moved += m_OnMoved;
        // When Require returns null the body is left unregistered, though it still listens to its
        // transform.
        PhysicsWorld.Require()?.AddBody(this);
    }

    protected internal override void OnDisable()
    {
        Transform.Moved -= m_OnMoved;
        m_World?.RemoveBody(this);
    }

    private void OnTransformMoved()
    {
        // Moves made while m_Integrating is set are ignored; any other move of the transform wakes
        // the body.
        if (!m_Integrating)
        {
            WakeUp();
        }
    }
}
