using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.Navigation;

/// <summary>
/// Walks its object over the navigation grid to a destination: it plans a path (at once, inside
/// <see cref="SetDestination"/>), speeds up and slows down by <see cref="acceleration"/>, turns
/// toward where it goes at <see cref="angularSpeed"/>, stops <see cref="stoppingDistance"/> short,
/// and keeps its feet on the surface. It never leaves walkable ground: a destination it cannot
/// reach takes it to the nearest reachable point (a Partial path), and bad numbers leave it where it is.
/// Moved each frame at step 8; moving its transform by hand puts it where it was put.
/// </summary>
public sealed class NavAgent : Component
{
    private readonly NavMeshPath m_Path = new();
    private NavMeshData? m_Data;
    private Vector3 m_Position;
    private Vector3 m_Velocity;
    private Vector3 m_Desired;
    private Vector3 m_Destination;
    private Vector3 m_Written;
    private int m_Corner;
    private bool m_OnMesh;
    private bool m_HasDestination;
    private NavMeshPathStatus m_Status = NavMeshPathStatus.Complete;
    private float m_Speed = 3.5f;
    private float m_Acceleration = 8f;
    private float m_AngularSpeed = 120f;
    private float m_StoppingDistance;

    /// <summary>Top speed in metres per second.</summary>
    public float speed
    {
        get => m_Speed;
        set => m_Speed = Finite(value, m_Speed, "speed");
    }

    /// <summary>Greatest change of velocity per second (0 holds the velocity it has).</summary>
    public float acceleration
    {
        get => m_Acceleration;
        set => m_Acceleration = Finite(value, m_Acceleration, "acceleration");
    }

    /// <summary>Fastest turn toward the way it walks, degrees per second.</summary>
    public float angularSpeed
    {
        get => m_AngularSpeed;
        set => m_AngularSpeed = Finite(value, m_AngularSpeed, "angular speed");
    }

    /// <summary>It stops this far before the end of its path.</summary>
    public float stoppingDistance
    {
        get => m_StoppingDistance;
        set => m_StoppingDistance = Finite(value, m_StoppingDistance, "stopping distance");
    }

    /// <summary>Slow down before the end of the path so as to stop on it.</summary>
    public bool autoBraking { get; set; } = true;

    /// <summary>Height of the object's position above the walked surface.</summary>
    public float baseOffset { get; set; }

    public float radius { get; set; } = 0.5f;

    public float height { get; set; } = 2f;

    public bool updatePosition { get; set; } = true;

    public bool updateRotation { get; set; } = true;

    public int areaMask { get; set; } = NavMesh.AllAreas;

    /// <summary>While set the agent brakes to a stop and waits, keeping its path.</summary>
    public bool isStopped { get; set; }

    public bool isOnNavMesh => m_OnMesh;

    /// <summary>Paths are planned at once, so none is ever waiting.</summary>
    public bool pathPending => false;

    public bool hasPath => m_Path.cornerCount > 0 && m_Path.status != NavMeshPathStatus.Invalid;

    public NavMeshPathStatus pathStatus => m_Status;

    /// <summary>The point it was last sent to.</summary>
    public Vector3 destination
    {
        get => m_HasDestination ? m_Destination : m_Position;
        set => SetDestination(value);
    }

    /// <summary>The corner of the path it is heading for now (its own position without a path).</summary>
    public Vector3 steeringTarget => hasPath ? m_Path.m_Corners[Math.Min(m_Corner, m_Path.cornerCount - 1)] : m_Position;

    public Vector3 pathEndPosition => hasPath ? m_Path.m_Corners[^1] : m_Position;

    /// <summary>Distance left along the path, heights included; 0 without a path.</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasPath)
            {
                return 0f;
            }

            var c = m_Path.m_Corners;
            var i = Math.Min(m_Corner, c.Count - 1);
            var sum = Vector3.Distance(m_Position, c[i]);
            for (var k = i + 1; k < c.Count; k++)
            {
                sum += Vector3.Distance(c[k - 1], c[k]);
            }

            return sum;
        }
    }

    public Vector3 velocity
    {
        get => m_Velocity;
        set
        {
            if (MathX.IsFinite(value))
            {
                m_Velocity = new Vector3(value.X, 0f, value.Z);
            }
            else
            {
                NavigationSystem.Warn("Ignored a non-finite agent velocity");
            }
        }
    }

    /// <summary>The velocity it would like, before acceleration limits it.</summary>
    public Vector3 desiredVelocity => m_Desired;

    /// <summary>Its position on the walked surface (without <see cref="baseOffset"/>).</summary>
    public Vector3 nextPosition => m_Position;

    /// <summary>A copy of the current path.</summary>
    public NavMeshPath path
    {
        get
        {
            var p = new NavMeshPath();
            p.CopyFrom(m_Path);
            return p;
        }
    }

    /// <summary>Plans a path to the target and follows it; false (and the agent stays) when no path can start.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!MathX.IsFinite(target))
        {
            NavigationSystem.Warn("Ignored a non-finite agent destination");
            Halt();
            return false;
        }

        Follow();
        if (!m_OnMesh || m_Data is null)
        {
            Halt();
            return false;
        }

        m_Destination = target;
        m_HasDestination = true;
        if (!m_Data.CalculatePath(m_Position, target, m_Path))
        {
            Halt();
            return false;
        }

        m_Status = m_Path.status;
        m_Corner = 1;
        return true;
    }

    /// <summary>A path from where the agent stands, without following it.</summary>
    public bool CalculatePath(Vector3 targetPosition, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        if (!MathX.IsFinite(targetPosition))
        {
            NavigationSystem.Warn("Ignored a non-finite agent destination");
            return false;
        }

        Follow();
        return m_OnMesh && m_Data is not null && m_Data.CalculatePath(m_Position, targetPosition, path);
    }

    /// <summary>Forgets the path; the agent brakes and stands.</summary>
    public void ResetPath()
    {
        m_Path.ClearCorners();
        m_HasDestination = false;
        m_Status = NavMeshPathStatus.Complete;
    }

    /// <summary>Puts the agent at the walkable point nearest to <paramref name="newPosition"/>; false when there is none near.</summary>
    public bool Warp(Vector3 newPosition)
    {
        if (!MathX.IsFinite(newPosition))
        {
            NavigationSystem.Warn("Ignored a non-finite agent position");
            return false;
        }

        m_Data = NavMesh.activeData;
        if (m_Data is null || !m_Data.SampleIn(newPosition, m_Data.SourceRadius, -1, out var hit, out _))
        {
            NavigationSystem.Warn($"NavAgent \"{Name}\" could not be put on the navigation grid");
            return false;
        }

        m_Position = hit.position;
        m_OnMesh = true;
        m_Velocity = Vector3.Zero;
        Write();
        Replan();
        return true;
    }

    /// <summary>Moves by an offset over walkable ground (stopping at its edge).</summary>
    public void Move(Vector3 offset)
    {
        if (!MathX.IsFinite(offset))
        {
            NavigationSystem.Warn("Ignored a non-finite agent move");
            return;
        }

        Follow();
        if (m_OnMesh)
        {
            Walk(new Vector3(offset.X, 0f, offset.Z));
            Write();
        }
    }

    protected internal override void OnEnable()
    {
        NavigationSystem.Require()?.AddAgent(this);
        m_OnMesh = false;
        Follow();
    }

    protected internal override void OnDisable()
    {
        NavigationSystem.Require()?.RemoveAgent(this);
        m_Velocity = Vector3.Zero;
    }

    /// <summary>One frame of walking.</summary>
    internal void Step(float dt)
    {
        Follow();
        if (!m_OnMesh)
        {
            return;
        }

        var desired = Vector3.Zero;
        if (hasPath && !isStopped)
        {
            var c = m_Path.m_Corners;
            while (m_Corner < c.Count - 1 && Flat(c[m_Corner] - m_Position).Length() < 0.05f)
            {
                m_Corner++;
            }

            var left = remainingDistance;
            var toCorner = Flat(steeringTarget - m_Position);
            var dist = toCorner.Length();
            if (left > m_StoppingDistance && dist > 1e-4f)
            {
                var top = m_Speed;
                if (autoBraking && m_Acceleration > 0f)
                {
                    top = MathF.Min(top, MathF.Sqrt(2f * m_Acceleration * MathF.Max(left - m_StoppingDistance, 0f)));
                }

                desired = toCorner / dist * top;
            }
        }

        m_Desired = desired;
        m_Velocity = MathX.MoveTowards(m_Velocity, desired, MathF.Max(m_Acceleration, 0f) * dt);
        var step = m_Velocity * dt;
        var arriving = false;
        if (hasPath && !isStopped && m_Corner >= m_Path.cornerCount - 1)
        {
            // On the last leg: never step past the point to stop at; land on it and stand.
            var toEnd = Flat(steeringTarget - m_Position);
            var stopAt = MathF.Max(toEnd.Length() - m_StoppingDistance, 0f);
            if (step.Length() >= stopAt && Vector3.Dot(step, toEnd) > 0f)
            {
                step = stopAt > 0f ? Vector3.Normalize(toEnd) * stopAt : Vector3.Zero;
                arriving = true;
            }
        }

        if (step.LengthSquared() > 0f)
        {
            var before = m_Position;
            Walk(step);
            PassCorners(before);
            if (m_Position == before)
            {
                m_Velocity = Vector3.Zero;
            }
        }

        if (arriving)
        {
            m_Velocity = Vector3.Zero;
        }

        Write();
        Turn(dt);
    }

    /// <summary>Moves over walkable ground only, sliding along its edge when the way is blocked.</summary>
    private void Walk(Vector3 step)
    {
        var data = m_Data!;
        var target = m_Position + step;
        if (!data.Clear(m_Position, target))
        {
            var alongX = m_Position + new Vector3(step.X, 0f, 0f);
            var alongZ = m_Position + new Vector3(0f, 0f, step.Z);
            if (MathF.Abs(step.X) >= MathF.Abs(step.Z) && data.Clear(m_Position, alongX))
            {
                target = alongX;
            }
            else if (data.Clear(m_Position, alongZ))
            {
                target = alongZ;
            }
            else if (data.Clear(m_Position, alongX))
            {
                target = alongX;
            }
            else
            {
                return;
            }
        }

        var cell = data.CellAt(target.X, target.Z);
        target.Y = data.SurfaceHeight(cell, target.X, target.Z);
        m_Position = target;
    }

    private void PassCorners(Vector3 before)
    {
        if (!hasPath)
        {
            return;
        }

        var c = m_Path.m_Corners;
        while (m_Corner < c.Count - 1)
        {
            var corner = Flat(c[m_Corner]);
            var from = Flat(before);
            var now = Flat(m_Position);
            var seg = now - from;
            var len2 = seg.LengthSquared();
            var t = len2 > 0f ? Math.Clamp(Vector3.Dot(corner - from, seg) / len2, 0f, 1f) : 0f;

            // Reached when the step came within a few centimetres of it, or went past it.
            if (Vector3.Distance(from + (seg * t), corner) < 0.05f || Vector3.Dot(corner - now, corner - from) < 0f)
            {
                m_Corner++;
            }
            else
            {
                break;
            }
        }
    }

    private void Turn(float dt)
    {
        if (!updateRotation)
        {
            return;
        }

        var flat = Flat(m_Velocity);
        if (flat.LengthSquared() < 0.01f)
        {
            return;
        }

        var target = MathX.LookRotation(flat);
        var current = Transform.Rotation;
        var angle = Angle(current, target);
        var max = m_AngularSpeed * dt;
        Transform.Rotation = angle <= max || angle < 1e-3f ? target : Quaternion.Slerp(current, target, max / angle);
    }

    private static float Angle(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return 2f * MathF.Acos(dot) * MathX.Rad2Deg;
    }

    /// <summary>
    /// Keeps the agent in step with the grid in play and with its transform: a new grid, or a
    /// transform moved by hand, puts the agent anew where it now is.
    /// </summary>
    private void Follow()
    {
        var active = NavMesh.activeData;
        var moved = updatePosition && m_OnMesh && Vector3.DistanceSquared(Transform.Position, m_Written) > 1e-6f;
        if (active == m_Data && m_OnMesh && !moved)
        {
            return;
        }

        m_Data = active;
        m_OnMesh = false;
        if (active is null)
        {
            return;
        }

        var at = Transform.Position - new Vector3(0f, baseOffset, 0f);
        if (!active.SampleIn(at, active.SourceRadius, -1, out var hit, out _))
        {
            NavigationSystem.Warn($"NavAgent \"{Name}\" is not close enough to the navigation grid");
            return;
        }

        m_Position = hit.position;
        m_OnMesh = true;
        Write();
        Replan();
    }

    private void Replan()
    {
        if (m_HasDestination && m_Data is not null && m_Data.CalculatePath(m_Position, m_Destination, m_Path))
        {
            m_Status = m_Path.status;
            m_Corner = 1;
        }
    }

    private void Halt()
    {
        m_Path.ClearCorners();
        m_Status = NavMeshPathStatus.Invalid;
        m_HasDestination = false;
    }

    private void Write()
    {
        if (updatePosition && m_OnMesh)
        {
            var p = m_Position + new Vector3(0f, baseOffset, 0f);
            Transform.Position = p;
            m_Written = Transform.Position;
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float Finite(float value, float old, string what)
    {
        if (float.IsFinite(value))
        {
            return value;
        }

        NavigationSystem.Warn($"Ignored a non-finite agent {what}");
        return old;
    }
}
