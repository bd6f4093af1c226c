/*
 * Advances the rigid bodies one step with an iterative impulse solver. Step moves kinematic bodies
 * to their targets, joins the dynamic ones into m_Bodies and applies their forces; Generate then
 * fills m_Contacts, Prepare works out masses and target speeds, and the solving rounds change the
 * velocities contact by contact. Overlaps go through separate push velocities, which Integrate
 * uses for the pose but leaves out of the kept velocity. A body's m_SolverIndex is its place in
 * m_Bodies, or -1 while it is not part of the step. Buffers are reused between steps, so Step must
 * not be entered twice at once; m_Warm alone carries contact results onward.
 */
using System.Numerics;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.Physics;

/// <summary>
/// Moves the awake bodies through one physics step: forces and gravity, contacts against the
/// world and each other (points on each shape tested against the other shape), a few rounds of
/// impulses with friction and bounce, then the new poses, and sleep for bodies that have settled.
/// Contacts are taken a little ahead of touching (by what the body covers in a step), so a fast
/// body is stopped at a surface rather than found behind it.
/// </summary>
internal sealed class BodySolver(PhysicsWorld world)
{
    private const int Iterations = 12;
    /// <summary>
    /// Share of the overlap beyond Slop that is pushed out in one step: an overlap of 0.025 has
    /// 0.02 too much, of which 0.004 goes now. Slop itself is left in place, so resting contacts
    /// stay in touch.
    /// </summary>
    private const float Baumgarte = 0.2f;
    private const float Slop = 0.005f;
    private const float RestitutionThreshold = 1f;
    /// <summary>
    /// A gap below this counts as touching when waking a sleeper, reusing last step's impulses and
    /// reporting touches.
    /// </summary>
    private const float TouchDistance = 0.01f;
    private const int StepsToSleep = 25;
    /// <summary>
    /// The array starts at 256 and doubles, so it lands exactly on this cap after five doublings;
    /// contacts past it are dropped.
    /// </summary>
    private const int MaxContacts = 8192;
    private const float RollingResistance = 0.03f;

    private readonly List<Rigidbody> m_Bodies = [];
    private readonly List<Rigidbody> m_Snapshot = [];
    private readonly List<Collider> m_Candidates = [];
    private Contact[] m_Contacts = new Contact[256];
    /// <summary>
    /// Entries of m_Contacts from this index on are left over from earlier steps and must not be
    /// read.
    /// </summary>
    private int m_Count;
    /// <summary>
    /// Each sample is a point in X, Y, Z with a radius in W. Generate numbers the other shape's
    /// samples from 32 up, so this length and that offset must change together.
    /// </summary>
    private readonly Vector4[] m_SamplesA = new Vector4[32];
    private readonly Vector4[] m_SamplesB = new Vector4[32];

    // Impulses of last step's contacts by (pair, sample): a resting pile starts each step where it left off.
    private readonly Dictionary<(long Pair, int Sample), Vector3> m_Warm = [];

    /// <summary>
    /// The time step must be above zero, because kinematic speeds and contact targets are divided
    /// by it.
    /// </summary>
    public void Step(float dt)
    {
        m_Bodies.Clear();
        m_Count = 0;
        foreach (var rb in world.Awake)
        {
            rb.m_SolverIndex = -1;
        }

        m_Snapshot.Clear();
        // StepKinematic can put a body to sleep inside the loop, so the loop runs over a copy of
        // the awake bodies.
        m_Snapshot.AddRange(world.Awake);
        foreach (var rb in m_Snapshot)
        {
            if (rb.isKinematic)
            {
                StepKinematic(rb, dt);
                continue;
            }

            Join(rb);
            Accelerate(rb, dt);
        }

        // The count is read again on each turn: a sleeper woken by Generate is added at the end of
        // the list and gets its own turn in this same loop.
        for (var i = 0; i < m_Bodies.Count; i++)
        {
            Generate(m_Bodies[i], dt);
        }

        // Needs the full contact list and the final set of joined bodies, since it reads centres
        // of mass and inertia that Join has set.
        Prepare(dt);

        // Forward and backward in turn, so no contact is favoured for coming first.
        for (var it = 0; it < Iterations; it++)
        {
            if ((it & 1) == 0)
            {
                for (var i = 0; i < m_Count; i++)
                {
                    SolveContact(ref m_Contacts[i]);
                }
            }
            else
            {
                for (var i = m_Count - 1; i >= 0; i--)
                {
                    SolveContact(ref m_Contacts[i]);
                }
            }
        }

        // Overlaps are pushed apart by a separate velocity that moves the bodies this step only,
        // so correcting a sunken corner never adds spin or speed that outlives it.
        for (var it = 0; it < Iterations; it++)
        {
            if ((it & 1) == 0)
            {
                for (var i = 0; i < m_Count; i++)
                {
                    SolvePush(ref m_Contacts[i]);
                }
            }
            else
            {
                for (var i = m_Count - 1; i >= 0; i--)
                {
                    SolvePush(ref m_Contacts[i]);
                }
            }
        }

        KeepImpulses();

        foreach (var rb in m_Bodies)
        {
            Integrate(rb, dt);
        }

        // Comes after the solving rounds because it reports their summed impulses; the points are
        // still those found before the bodies moved.
        ReportTouches();
        foreach (var rb in m_Bodies)
        {
            rb.m_SolverIndex = -1;
            TrySleep(rb);
        }
    }

    // ---- bodies ----

    /// <summary>Takes a dynamic body into this step: its centre of mass, rotation and inverse inertia as they are now.</summary>
    private void Join(Rigidbody rb)
    {
        rb.EnsureMass();
        rb.m_SolverIndex = m_Bodies.Count;
        m_Bodies.Add(rb);
        var rot = rb.Transform.Rotation;
        rb.m_Rot = rot;
        // Impulses turn a body about its centre of mass, not the origin of its transform, so
        // contact arms are measured from here and Integrate converts back.
        rb.m_Com = rb.Transform.Position + Vector3.Transform(rb.m_LocalCom, rot);
        var inv = rb.InvInertiaWorld(rot);
        var c = rb.constraints;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            ZeroAxis(ref inv, 0);
        }

        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            ZeroAxis(ref inv, 1);
        }

        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            ZeroAxis(ref inv, 2);
        }

        rb.m_InvIWorld = inv;
        // The push velocities belong to one step only; left uncleared, last step's correction
        // would move the body again.
        rb.m_PushV = Vector3.Zero;
        rb.m_PushW = Vector3.Zero;
    }

    /// <summary>
    /// Clears both the row and the column, so no torque can turn the body about this axis, and
    /// torque about this axis cannot leak into the other two.
    /// </summary>
    private static void ZeroAxis(ref Matrix4x4 m, int axis)
    {
        for (var k = 0; k < 3; k++)
        {
            m[axis, k] = 0f;
            m[k, axis] = 0f;
        }
    }

    /// <summary>
    /// Turns the gathered forces into velocity. Forces, torques and accelerations are scaled by dt,
    /// while impulses and velocity changes act at once. Join must run first, because torque goes
    /// through m_InvIWorld.
    /// </summary>
    private void Accelerate(Rigidbody rb, float dt)
    {
        var v = rb.m_Velocity;
        var w = rb.m_AngularVelocity;
        if (rb.useGravity)
        {
            v += world.Gravity * dt;
        }

        v += ((rb.m_Force * rb.m_InvMass) + rb.m_Acceleration) * dt;
        v += (rb.m_Impulse * rb.m_InvMass) + rb.m_VelocityChange;
        w += Vector3.TransformNormal((rb.m_Torque * dt) + rb.m_AngularImpulse, rb.m_InvIWorld);
        w += (rb.m_AngularAcceleration * dt) + rb.m_AngularVelocityChange;
        // Forces act for one step; a lasting push has to be added again before each step.
        rb.ClearForces();

        // Dividing keeps strong drag stable: with drag 100 and dt 0.02 the speed falls to a third,
        // where multiplying by 1 - drag * dt would give -1 and reverse it.
        v *= 1f / (1f + (rb.drag * dt));
        w *= 1f / (1f + (rb.angularDrag * dt));
        var wl = w.Length();
        if (wl > rb.maxAngularVelocity && wl > 0f)
        {
            w *= rb.maxAngularVelocity / wl;
        }

        rb.m_Velocity = Constrain(rb, v);
        rb.m_AngularVelocity = FreezeSpin(rb, w);
    }

    /// <summary>
    /// Removes speed along frozen axes. The inverse mass knows nothing of these constraints, so the
    /// solving rounds can put such speed back; Integrate therefore filters once more before moving
    /// the body.
    /// </summary>
    private static Vector3 Constrain(Rigidbody rb, Vector3 v)
    {
        var c = rb.constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
        {
            v.X = 0f;
        }

        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
        {
            v.Y = 0f;
        }

        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            v.Z = 0f;
        }

        return v;
    }

    private static Vector3 FreezeSpin(Rigidbody rb, Vector3 w)
    {
        var c = rb.constraints;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            w.X = 0f;
        }

        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            w.Y = 0f;
        }

        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            w.Z = 0f;
        }

        return w;
    }

    /// <summary>
    /// Moves a kinematic body straight to its requested pose, untouched by forces or contacts. All
    /// of them have moved before the first contact is looked for, so contacts see their new places.
    /// </summary>
    private static void StepKinematic(Rigidbody rb, float dt)
    {
        var moved = false;
        if (rb.m_MoveTarget is { } target)
        {
            // The speed that covers the distance in this step, which ObstacleVelocity hands to the
            // contacts so that the body can push and carry others. Moving 0.1 in 0.02 gives 5.
            rb.m_Velocity = (target - rb.Transform.Position) / dt;
            rb.m_Integrating = true;
            rb.Transform.Position = target;
            rb.m_Integrating = false;
            rb.m_MoveTarget = null;
            moved = true;
        }
        else
        {
            rb.m_Velocity = Vector3.Zero;
        }

        if (rb.m_RotateTarget is { } rot)
        {
            rb.m_Integrating = true;
            rb.Transform.Rotation = rot;
            rb.m_Integrating = false;
            rb.m_RotateTarget = null;
            moved = true;
        }

        if (moved)
        {
            rb.m_SleepSteps = 0;
        }
        else if (++rb.m_SleepSteps >= StepsToSleep)
        {
            rb.Sleep();
        }
    }

    /// <summary>
    /// Moves the centre of mass and turns the body by the solved velocities plus the push
    /// velocities, then writes back the pose and only the solved velocities.
    /// </summary>
    private void Integrate(Rigidbody rb, float dt)
    {
        var v = Constrain(rb, rb.m_Velocity);
        var w = FreezeSpin(rb, rb.m_AngularVelocity);
        var com = rb.m_Com + (Constrain(rb, v + rb.m_PushV) * dt);
        var rot = rb.m_Rot;
        // Half the angular velocity times dt, multiplied by the rotation, is the small change of
        // the quaternion. Adding it alters the length a little, so the sum is normalized.
        var spin = new Quaternion(FreezeSpin(rb, w + rb.m_PushW) * (0.5f * dt), 0f) * rot;
        rot = Quaternion.Normalize(new Quaternion(rot.X + spin.X, rot.Y + spin.Y, rot.Z + spin.Z, rot.W + spin.W));
        // One bad number would spread through contacts to other bodies, so the body keeps its old
        // pose and starts again from rest.
        if (!MathX.IsFinite(com) || !MathX.IsFinite(rot) || !MathX.IsFinite(v) || !MathX.IsFinite(w))
        {
            world.WarnOnce($"A body's motion ran out of numbers and was stopped (\"{rb.Name}\")");
            rb.m_Velocity = Vector3.Zero;
            rb.m_AngularVelocity = Vector3.Zero;
            return;
        }

        rb.m_Velocity = v;
        rb.m_AngularVelocity = w;
        rb.m_Integrating = true;
        rb.Transform.SetPositionAndRotation(com - Vector3.Transform(rb.m_LocalCom, rot), rot);
        rb.m_Integrating = false;
    }

    /// <summary>
    /// Uses energy per unit of mass, so heavy and light bodies settle by the same measure. The low
    /// steps must follow one another: a single step at or above the threshold starts the count
    /// again.
    /// </summary>
    private void TrySleep(Rigidbody rb)
    {
        var v = rb.m_Velocity;
        var w = rb.m_AngularVelocity;
        var energy = (0.5f * v.LengthSquared()) + (0.5f * w.LengthSquared() * rb.m_InertiaPerMass);
        if (energy < rb.sleepThreshold)
        {
            if (++rb.m_SleepSteps >= StepsToSleep)
            {
                rb.Sleep();
            }
        }
        else
        {
            rb.m_SleepSteps = 0;
        }
    }

    // ---- contacts ----

    private void Generate(Rigidbody a, float dt)
    {
        if (!a.detectCollisions)
        {
            return;
        }

        // How far ahead to look: the distance the centre covers plus what the farthest point adds
        // by turning, and a small fixed reserve. At speed 10 without spin and dt 0.02 this is
        // 0.22.
        var margin = 0.02f + ((a.m_Velocity.Length() + (a.m_AngularVelocity.Length() * a.m_Reach)) * dt);
        var pad = new Vector3(margin);
        foreach (var ca in a.m_Colliders)
        {
            if (ca.isTrigger)
            {
                continue;
            }

            ca.Refresh();
            var nA = ca.GetSamples(m_SamplesA);
            if (nA == 0)
            {
                world.WarnOnce($"A {ca.GetType().Name} on a moving body touches nothing; use boxes, spheres or capsules (\"{ca.Name}\")");
                continue;
            }

            m_Candidates.Clear();
            world.Grid.Query(ca.m_Min - pad, ca.m_Max + pad, m_Candidates);
            foreach (var cb in m_Candidates)
            {
                if (cb.isTrigger || !world.CanTouch(ca, cb) || cb is CharacterController { detectCollisions: false })
                {
                    continue;
                }

                var b = cb.m_Attached;
                if (b is { detectCollisions: false })
                {
                    continue;
                }

                var bDynamic = b is { isKinematic: false };
                // Bodies take their turns in index order, so a lower index means the other body's
                // turn has passed. A sleeper has -1 and must not be skipped here.
                if (bDynamic && b!.m_SolverIndex >= 0 && b.m_SolverIndex < a.m_SolverIndex)
                {
                    continue; // that body already made the contacts of this pair
                }

                cb.Refresh();
                var start = m_Count;
                for (var i = 0; i < nA; i++)
                {
                    var s = m_SamplesA[i];
                    var p = new Vector3(s.X, s.Y, s.Z);
                    // A capsule with both ends at one point is a sphere, so this tests the sample
                    // as a ball of radius s.W.
                    if (cb.CapsuleContact(p, p, s.W, margin, out var ct))
                    {
                        // Normals point from cb towards ca. A kinematic or missing body is passed
                        // as null, which makes the solver treat cb as something impulses cannot
                        // move.
                        Add(a, bDynamic ? b : null, ca, cb, p - (ct.Normal * s.W), ct.Normal, ct.Separation, i);
                    }
                }

                // A box's corners miss another shape's face poking at its own face: test the other way too.
                if (ca.Shape == ColliderShape.Box && cb.MaxSamples > 0)
                {
                    var nB = cb.GetSamples(m_SamplesB);
                    for (var i = 0; i < nB; i++)
                    {
                        var s = m_SamplesB[i];
                        var p = new Vector3(s.X, s.Y, s.Z);
                        if (ca.CapsuleContact(p, p, s.W, margin, out var ct))
                        {
                            // The samples are now those of cb, so the normal found points from ca
                            // to cb and is turned round to keep the common direction.
                            Add(a, bDynamic ? b : null, ca, cb, p - (ct.Normal * s.W), -ct.Normal, ct.Separation, 32 + i);
                        }
                    }
                }

                // Awake dynamic bodies have all joined by now, so an index below zero means a
                // sleeper. Only contacts from start on belong to this pair.
                if (bDynamic && b!.m_SolverIndex < 0 && m_Count > start)
                {
                    WakeOrHold(a, b, start);
                }
            }
        }
    }

    /// <summary>A sleeping body that is hit wakes and joins this step; one that is only rested on stays asleep, like the ground.</summary>
    private void WakeOrHold(Rigidbody a, Rigidbody b, int start)
    {
        var hard = false;
        for (var i = start; i < m_Count; i++)
        {
            ref var c = ref m_Contacts[i];
            var vp = a.m_Velocity + Vector3.Cross(a.m_AngularVelocity, c.Point - a.m_Com);
            // The normal points towards a, so a negative value means a is closing in, here faster
            // than 0.1.
            if (c.Separation < TouchDistance && Vector3.Dot(vp, c.Normal) < -0.1f)
            {
                hard = true;
                break;
            }
        }

        if (hard)
        {
            b.WakeUp();
            Join(b);
        }
        else
        {
            for (var i = start; i < m_Count; i++)
            {
                // Without B the contact holds a up but sends no impulse into the sleeper.
                m_Contacts[i].B = null;
            }
        }
    }

    /// <summary>
    /// Stores one contact. The key joins both collider ids and the sample number; the uint cast
    /// keeps a negative id from overwriting the upper half. The order of the ids counts, so (3, 5)
    /// and (5, 3) are different pairs.
    /// </summary>
    private void Add(Rigidbody a, Rigidbody? b, Collider ca, Collider cb, Vector3 point, Vector3 normal, float separation, int sample)
    {
        if (m_Count >= MaxContacts || !MathX.IsFinite(point) || !MathX.IsFinite(normal))
        {
            return;
        }

        if (m_Count == m_Contacts.Length)
        {
            Array.Resize(ref m_Contacts, m_Contacts.Length * 2);
        }

        m_Contacts[m_Count++] = new Contact
        {
            A = a,
            B = b,
            CA = ca,
            CB = cb,
            Point = point,
            Normal = normal,
            Separation = separation,
            Key = (((long)ca.Id << 32) | (uint)cb.Id, sample),
        };
    }

    /// <summary>
    /// Works out what stays fixed during the rounds: arms, friction directions, effective masses
    /// and target speeds. Last step's impulses are then applied as a first guess, which needs the
    /// arms to be set already.
    /// </summary>
    private void Prepare(float dt)
    {
        for (var i = 0; i < m_Count; i++)
        {
            ref var c = ref m_Contacts[i];
            var a = c.A;
            var b = c.B;
            c.RA = c.Point - a.m_Com;
            c.RB = b is null ? Vector3.Zero : c.Point - b.m_Com;
            c.VelB = b is null ? ObstacleVelocity(c.CB, c.Point) : Vector3.Zero;
            var n = c.Normal;
            c.T1 = Geometry.AnyPerpendicular(n);
            c.T2 = Vector3.Cross(n, c.T1);
            c.MassN = 1f / Effective(a, b, c.RA, c.RB, n);
            c.MassT1 = 1f / Effective(a, b, c.RA, c.RB, c.T1);
            c.MassT2 = 1f / Effective(a, b, c.RA, c.RB, c.T2);
            var vrel = RelativeVelocity(ref c);
            var vn0 = Vector3.Dot(vrel, n);
            c.LinearA = a.m_Velocity;
            c.LinearB = b?.m_Velocity ?? c.VelB;

            // Speculative: a gap may close this step, but no further. An overlap is left to the push pass.
            var target = c.Separation > 0f ? -c.Separation / dt : 0f;
            c.PushTarget = Baumgarte * MathF.Max(-c.Separation - Slop, 0f) / dt;
            var ma = c.CA.sharedMaterial;
            var mb = c.CB.sharedMaterial;
            var bounce = PhysicMaterial.Combine(ma?.bounciness ?? 0f, mb?.bounciness ?? 0f, ma?.bounceCombine ?? 0, mb?.bounceCombine ?? 0);
            // Bounces only if the approach is faster than the threshold and would bring the
            // surfaces together in this step. With bounce 0.5 and an approach of -4 the target
            // becomes 2, away from the surface.
            if (bounce > 0f && vn0 < -RestitutionThreshold && c.Separation < TouchDistance - (vn0 * dt))
            {
                target = MathF.Max(target, -bounce * vn0);
            }

            c.Target = target;
            c.Friction = PhysicMaterial.Combine(ma?.dynamicFriction ?? 0.6f, mb?.dynamicFriction ?? 0.6f, ma?.frictionCombine ?? 0, mb?.frictionCombine ?? 0);
            c.Pn = c.Pt1 = c.Pt2 = c.Pp = c.Pr = 0f;
            // Contacts still apart start from zero, because an old impulse would push the body off
            // before it arrives.
            if (m_Warm.TryGetValue(c.Key, out var warm) && c.Separation < TouchDistance)
            {
                c.Pn = warm.X;
                c.Pt1 = warm.Y;
                c.Pt2 = warm.Z;
                Apply(ref c, (n * c.Pn) + (c.T1 * c.Pt1) + (c.T2 * c.Pt2));
            }
        }
    }

    private void KeepImpulses()
    {
        // Clearing first drops contacts that ended, so one that returns later starts without an
        // old impulse.
        m_Warm.Clear();
        for (var i = 0; i < m_Count; i++)
        {
            ref var c = ref m_Contacts[i];
            if (c.Pn > 0f)
            {
                m_Warm[c.Key] = new Vector3(c.Pn, c.Pt1, c.Pt2);
            }
        }
    }

    /// <summary>
    /// Same scheme as SolveContact, but on the push velocities: the summed push may shrink again in
    /// later rounds yet never falls below zero, so bodies are not pulled together.
    /// </summary>
    private static void SolvePush(ref Contact c)
    {
        if (c.PushTarget <= 0f)
        {
            return;
        }

        var a = c.A;
        var vp = a.m_PushV + Vector3.Cross(a.m_PushW, c.RA);
        if (c.B is { } b)
        {
            vp -= b.m_PushV + Vector3.Cross(b.m_PushW, c.RB);
        }

        var lambda = c.MassN * (c.PushTarget - Vector3.Dot(vp, c.Normal));
        var pp = MathF.Max(c.Pp + lambda, 0f);
        lambda = pp - c.Pp;
        c.Pp = pp;
        if (lambda == 0f)
        {
            return;
        }

        var impulse = c.Normal * lambda;
        a.m_PushV += impulse * a.m_InvMass;
        a.m_PushW += Vector3.TransformNormal(Vector3.Cross(c.RA, impulse), a.m_InvIWorld);
        if (c.B is { } body)
        {
            body.m_PushV -= impulse * body.m_InvMass;
            body.m_PushW -= Vector3.TransformNormal(Vector3.Cross(c.RB, impulse), body.m_InvIWorld);
        }
    }

    /// <summary>
    /// Speed of a surface that impulses do not move. For an attached body it includes the turning
    /// at that point, so a moving platform drags what rests on it by friction.
    /// </summary>
    private static Vector3 ObstacleVelocity(Collider cb, Vector3 point) => cb switch
    {
        CharacterController cc => cc.velocity,
        _ when cb.m_Attached is { } k => k.m_Velocity + Vector3.Cross(k.m_AngularVelocity, point - k.Transform.Position),
        _ => Vector3.Zero,
    };

    /// <summary>
    /// Speed change at the contact per unit of impulse along dir, from mass and turning together. A
    /// hit in line with the centre of a body of mass 2 gives 0.5. The lower bound keeps the
    /// callers' division finite.
    /// </summary>
    private static float Effective(Rigidbody a, Rigidbody? b, Vector3 ra, Vector3 rb, Vector3 dir)
    {
        var k = a.m_InvMass + Vector3.Dot(dir, Vector3.Cross(Vector3.TransformNormal(Vector3.Cross(ra, dir), a.m_InvIWorld), ra));
        if (b is not null)
        {
            k += b.m_InvMass + Vector3.Dot(dir, Vector3.Cross(Vector3.TransformNormal(Vector3.Cross(rb, dir), b.m_InvIWorld), rb));
        }

        return MathF.Max(k, 1e-9f);
    }

    private static Vector3 RelativeVelocity(ref Contact c)
    {
        var va = c.A.m_Velocity + Vector3.Cross(c.A.m_AngularVelocity, c.RA);
        var vb = c.B is { } b ? b.m_Velocity + Vector3.Cross(b.m_AngularVelocity, c.RB) : c.VelB;
        return va - vb;
    }

    private static void Apply(ref Contact c, Vector3 impulse)
    {
        var a = c.A;
        a.m_Velocity += impulse * a.m_InvMass;
        a.m_AngularVelocity += Vector3.TransformNormal(Vector3.Cross(c.RA, impulse), a.m_InvIWorld);
        if (c.B is { } b)
        {
            b.m_Velocity -= impulse * b.m_InvMass;
            b.m_AngularVelocity -= Vector3.TransformNormal(Vector3.Cross(c.RB, impulse), b.m_InvIWorld);
        }
    }

    /// <summary>
    /// Corrects one contact: normal impulse first, then rolling resistance and friction, both
    /// limited by the normal impulse summed so far.
    /// </summary>
    private static void SolveContact(ref Contact c)
    {
        var vrel = RelativeVelocity(ref c);
        var vn = Vector3.Dot(vrel, c.Normal);
        var lambda = c.MassN * (c.Target - vn);
        // The limit is on the sum, not on this round's share, so a later round can take back too
        // much impulse. With target -5, an approach of -8 is slowed to -5, while one of -3 is left
        // alone.
        var pn = MathF.Max(c.Pn + lambda, 0f);
        lambda = pn - c.Pn;
        c.Pn = pn;
        if (lambda != 0f)
        {
            Apply(ref c, c.Normal * lambda);
        }

        var maxF = c.Friction * c.Pn;
        if (maxF <= 0f)
        {
            return;
        }

        // Rolling resistance: a ball or a log on soil stops in the end on ground that is nearly level.
        var wrel = c.A.m_AngularVelocity - (c.B?.m_AngularVelocity ?? Vector3.Zero);
        var spin = wrel.Length();
        if (spin > 1e-6f)
        {
            var dir = wrel / spin;
            var k = Vector3.Dot(dir, Vector3.TransformNormal(dir, c.A.m_InvIWorld));
            if (c.B is { } bb)
            {
                k += Vector3.Dot(dir, Vector3.TransformNormal(dir, bb.m_InvIWorld));
            }

            if (k > 1e-9f)
            {
                var limit = RollingResistance * c.A.m_Reach * c.Pn;
                // spin / k is the angular impulse that would stop the spin outright. The limit
                // holds for the sum over the rounds: with reach 0.5 and normal impulse 10 it is
                // 0.15.
                var pr = Math.Clamp(c.Pr - (spin / k), -limit, limit);
                var lr = pr - c.Pr;
                c.Pr = pr;
                var angular = dir * lr;
                c.A.m_AngularVelocity += Vector3.TransformNormal(angular, c.A.m_InvIWorld);
                if (c.B is { } bb2)
                {
                    bb2.m_AngularVelocity -= Vector3.TransformNormal(angular, bb2.m_InvIWorld);
                }
            }
        }

        // The normal and rolling impulses have just changed the velocities, so friction has to
        // start from fresh ones.
        vrel = RelativeVelocity(ref c);
        var l1 = -c.MassT1 * Vector3.Dot(vrel, c.T1);
        // With friction 0.6 and normal impulse 10, the sum in each direction stays within -6 and
        // 6; the two directions are limited separately.
        var p1 = Math.Clamp(c.Pt1 + l1, -maxF, maxF);
        l1 = p1 - c.Pt1;
        c.Pt1 = p1;
        var l2 = -c.MassT2 * Vector3.Dot(vrel, c.T2);
        var p2 = Math.Clamp(c.Pt2 + l2, -maxF, maxF);
        l2 = p2 - c.Pt2;
        c.Pt2 = p2;
        Apply(ref c, (c.T1 * l1) + (c.T2 * l2));
    }

    private void ReportTouches()
    {
        for (var i = 0; i < m_Count; i++)
        {
            ref var c = ref m_Contacts[i];
            if (c.Separation > TouchDistance && c.Pn <= 1e-6f)
            {
                continue; // only looked ahead; never met
            }

            var impulse = (c.Normal * c.Pn) + (c.T1 * c.Pt1) + (c.T2 * c.Pt2);
            var point = new ContactPoint(c.Point, c.Normal, c.Separation, c.CA, c.CB);
            world.Touch(c.CA, c.CB, point, c.LinearA, c.LinearB, impulse);
        }
    }

    /// <summary>
    /// A struct kept in an array, so it is handled by ref: a copy would lose the impulses summed
    /// from round to round. The P fields hold those sums for normal (Pn), friction (Pt1, Pt2), push
    /// (Pp) and rolling (Pr).
    /// </summary>
    private struct Contact
    {
        public Rigidbody A;
        public Rigidbody? B;
        public Collider CA;
        public Collider CB;
        public Vector3 Point;
        public Vector3 Normal;
        public float Separation;
        public Vector3 RA;
        public Vector3 RB;
        public Vector3 VelB;
        /// <summary>
        /// Velocities taken before the solving rounds, so touch reports can tell how the bodies met
        /// rather than how they parted.
        /// </summary>
        public Vector3 LinearA;
        public Vector3 LinearB;
        public Vector3 T1;
        public Vector3 T2;
        public float MassN;
        public float MassT1;
        public float MassT2;
        public float Target;
        public float PushTarget;
        public float Pp;
        public float Friction;
        public float Pn;
        public float Pt1;
        public float Pt2;
        public float Pr;
        public (long Pair, int Sample) Key;
    }
}
