/*
 * Keeps a scene object's local pose and derives world values from it through the parent chain.
 * Changes push down: a local setter stores its value and calls MarkDirty, which flags this
 * transform and its descendants as stale. Reads pull up: LocalToWorldMatrix rebuilds a stale
 * matrix, asking the parent for its own first. World setters convert into the parent's space and
 * go through the local setters, so the same finite checks guard both routes. Code that writes a
 * pose field directly must call MarkDirty afterwards, as SetLocalPose does.
 */
using System.Numerics;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with the world values
/// computed on demand and cached until something in the chain moves.
/// </summary>
public sealed class Transform
{
    private Vector3 m_LocalPosition;
    private Quaternion m_LocalRotation = Quaternion.Identity;
    private Vector3 m_LocalScale = Vector3.One;
    private Matrix4x4 m_World = Matrix4x4.Identity;
    /// <summary>
    /// Starts true so the first matrix read builds m_World instead of returning the identity.
    /// </summary>
    private bool m_Dirty = true;
    private int m_Version;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent => SceneObject.Parent?.Transform;

    /// <summary>Changes whenever this transform or any parent moves; renderers and physics cache by it.</summary>
    public int Version => m_Version;

    public Vector3 LocalPosition
    {
        get => m_LocalPosition;
        set
        {
            if (!MathX.IsFinite(value))
            {
                Log.Warning($"Ignored a non-finite position for \"{SceneObject.Name}\"");
                return;
            }

            m_LocalPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => m_LocalRotation;
        set
        {
            // The limit is on squared length, so quaternions shorter than about 1e-6 are refused.
            // An all-zero one, as default(Quaternion) gives, has no direction to normalize and
            // would turn into NaN.
            if (!MathX.IsFinite(value) || value.LengthSquared() < 1e-12f)
            {
                Log.Warning($"Ignored a non-finite rotation for \"{SceneObject.Name}\"");
                return;
            }

            m_LocalRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => m_LocalScale;
        set
        {
            // A non-finite scale is dropped without a warning. Zero and negative scales are
            // accepted.
            if (!MathX.IsFinite(value))
            {
                return;
            }

            m_LocalScale = value;
            MarkDirty();
        }
    }

    /// <summary>
    /// Only the quaternion is stored, so angles read back can differ from those set while
    /// describing the same turn.
    /// </summary>
    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(m_LocalRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (m_Dirty)
            {
                // System.Numerics multiplies row vectors from the left, so this scales first, then
                // rotates, then moves. With scale 2, no rotation and position (10, 0, 0), the
                // local point (1, 0, 0) lands at (12, 0, 0). Swapping factors would scale or turn
                // the position too.
                var local = Matrix4x4.CreateScale(m_LocalScale)
                    * Matrix4x4.CreateFromQuaternion(m_LocalRotation)
                    * Matrix4x4.CreateTranslation(m_LocalPosition);
                // Reading the parent's matrix refreshes stale ancestors on the way, so their
                // caches are current before this one is marked clean.
                m_World = Parent is { } p ? local * p.LocalToWorldMatrix : local;
                m_Dirty = false;
            }

            return m_World;
        }
    }

    /// <summary>
    /// Inverted anew on each read. A zero scale in the chain leaves no inverse, and the identity
    /// then passes points through unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix =>
        Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set
        {
            if (Parent is { } p)
            {
                // Under an unrotated parent at (10, 0, 0) with scale 2, a world position of (14,
                // 0, 0) is stored as (2, 0, 0).
                LocalPosition = Vector3.Transform(value, p.WorldToLocalMatrix);
            }
            else
            {
                LocalPosition = value;
            }
        }
    }

    public Quaternion Rotation
    {
        // Walks the parent chain on each read rather than using the cached matrix, which also
        // holds scale. The parent's turn stands on the left because the right-hand quaternion
        // applies first; normalizing stops rounding error building up along the chain.
        get => Parent is { } p ? Quaternion.Normalize(p.Rotation * m_LocalRotation) : m_LocalRotation;
        set => LocalRotation = Parent is { } p ? Quaternion.Inverse(p.Rotation) * value : value;
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>World scale, assuming no shear (uniform or axis-aligned scales).</summary>
    public Vector3 LossyScale => Parent is { } p ? p.LossyScale * m_LocalScale : m_LocalScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathX.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>
    /// Uses the rotation only, so position and scale have no effect and the vector keeps its
    /// length.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Each setter sends its own change notice, so Moved can fire between the two with the new
        // position and the old rotation.
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Rotates by Euler degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = m_LocalRotation * MathX.Euler(eulerDegrees);

    /// <summary>Rotates by Euler degrees about the world axes.</summary>
    public void RotateWorld(Vector3 eulerDegrees) => Rotation = MathX.Euler(eulerDegrees) * Rotation;

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        var d = worldTarget - Position;
        // A target at the camera's own spot gives no direction to face, so the current rotation is
        // kept.
        if (d.LengthSquared() > 1e-12f && MathX.IsFinite(d))
        {
            Rotation = MathX.LookRotation(d, up);
        }
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true) =>
        SceneObject.SetParent(parent?.SceneObject, worldPositionStays);

    public int ChildCount => SceneObject.Children.Count;

    public Transform GetChild(int index) => SceneObject.Children[index].Transform;

    /// <summary>
    /// Looks at direct children only and returns the first exact name match, or null.
    /// </summary>
    public Transform? Find(string name)
    {
        foreach (var c in SceneObject.Children)
        {
            if (c.Name == name)
            {
                return c.Transform;
            }
        }

        return null;
    }

    /// <summary>Told whenever this transform or a parent moves, so physics keeps its copy of the world current.</summary>
    internal Action? Moved;

    /// <summary>
    /// Sets the chosen parts of the local pose with one change notice (animation writes a bone's
    /// position and rotation together). Non-finite parts are skipped.
    /// </summary>
    internal void SetLocalPose(Vector3 position, Quaternion rotation, Vector3 scale, bool setPosition, bool setRotation, bool setScale)
    {
        var changed = false;
        // Unchanged parts are skipped, so writing the same pose again sends no notice, whereas the
        // property setters notify even for an equal value.
        if (setPosition && MathX.IsFinite(position) && position != m_LocalPosition)
        {
            m_LocalPosition = position;
            changed = true;
        }

        if (setRotation && MathX.IsFinite(rotation) && rotation.LengthSquared() > 1e-12f)
        {
            // Normalized before comparing because the stored rotation is unit length; a scaled
            // copy of the same quaternion would otherwise count as a change.
            rotation = Quaternion.Normalize(rotation);
            if (rotation != m_LocalRotation)
            {
                m_LocalRotation = rotation;
                changed = true;
            }
        }

        if (setScale && MathX.IsFinite(scale) && scale != m_LocalScale)
        {
            m_LocalScale = scale;
            changed = true;
        }

        if (changed)
        {
            MarkDirty();
        }
    }

    /// <summary>
    /// Goes through the whole subtree even where a child is already stale, since each Version must
    /// still change and each Moved must still fire.
    /// </summary>
    internal void MarkDirty()
    {
        m_Dirty = true;
        m_Version++;
        // Called after the flag is set, so a handler reading this transform gets the new world
        // matrix. The children are marked only afterwards and may still return their old ones.
        Moved?.Invoke();

        // Indexed: an enumerator over the read-only view would allocate on every move.
        var children = SceneObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].Transform.MarkDirty();
        }
    }
}
