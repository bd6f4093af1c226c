/*
 * Blends the tracks of weighted clips into one pose per transform. Map binds a clip's paths to
 * slots, which hold each transform's rest pose and running sums. A blend then runs in a fixed
 * order: Begin zeroes the sums, each Add accumulates a clip or a snapshot, and Apply fills in
 * missing weight and writes the transforms. Capture copies the resulting pose into a Snapshot that
 * a later blend can add like a clip. Clip maps and snapshots refer to slots by index, so a map
 * obtained before Clear must not be used after it.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.Animation;

/// <summary>
/// Samples clips onto the transforms under one animated object and blends several of them by
/// weight. Only the channel groups (position, rotation, scale) that some playing clip keys are
/// written, so a clip that turns the body leaves the position to the navigation agent. Where one
/// clip of a blend keys a group and another does not, the other contributes the rest pose
/// captured when the transform was first bound.
/// </summary>
internal sealed class PoseMixer(SceneObject root)
{
    /// <summary>
    /// Only grows between calls to Clear, so an index handed out by SlotFor stays valid until then.
    /// </summary>
    private readonly List<Slot> m_Slots = [];
    private readonly Dictionary<Transform, int> m_SlotOf = [];
    private readonly Dictionary<MotionClip, ClipMap> m_Maps = [];
    private HashSet<string>? m_Warned;

    internal sealed class Slot(Transform transform)
    {
        public readonly Transform T = transform;
        public Vector3 RestPos;
        public Quaternion RestRot;
        /// <summary>
        /// Kept beside RestRot because an unkeyed rotation axis is filled in per Euler angle, which
        /// a quaternion cannot supply.
        /// </summary>
        public Vector3 RestEuler;
        public Vector3 RestScale;
        public Vector3 Pos;
        /// <summary>
        /// Weighted sum of quaternion components, not a unit rotation until the transform
        /// normalises it.
        /// </summary>
        public Vector4 Rot;
        public Vector3 Scale;
        /// <summary>
        /// Weight received so far by position, rotation and scale; Apply gives the shortfall
        /// against the total to the rest pose.
        /// </summary>
        public float WP, WR, WS;
        public int Mask;
        /// <summary>
        /// Survives Begin, unlike Mask, so Capture can still tell which groups were last written.
        /// </summary>
        public int WrittenMask;
    }

    internal sealed class ClipMap
    {
        public required MotionClip Clip;
        public int Version;
        /// <summary>
        /// Parallel to the clip's track list; -1 marks a track whose path was not found.
        /// </summary>
        public int[] Slots = [];
        public int[] Masks = [];
    }

    /// <summary>A frozen pose of the slots, the starting side of a cross-fade that was interrupted.</summary>
    internal sealed class Snapshot
    {
        /// <summary>
        /// Number of valid entries; the arrays may be longer because Capture reuses them.
        /// </summary>
        public int Count;
        public Vector3[] Pos = [];
        public Quaternion[] Rot = [];
        public Vector3[] Scale = [];
        public int[] Mask = [];
    }

    public int SlotCount => m_Slots.Count;

    public ClipMap Map(MotionClip clip)
    {
        // The clip's version changes when curves are set or cleared, which can alter the track
        // count and the masks copied here.
        if (m_Maps.TryGetValue(clip, out var map) && map.Version == clip.Version)
        {
            return map;
        }

        // A stale map is refreshed in place, so anyone already holding it sees the new arrays.
        map ??= new ClipMap { Clip = clip };
        map.Version = clip.Version;
        var tracks = clip.Tracks;
        map.Slots = new int[tracks.Count];
        map.Masks = new int[tracks.Count];
        for (var i = 0; i < tracks.Count; i++)
        {
            var t = Resolve(tracks[i].Path);
            if (t is null)
            {
                // The miss is cached too: the path is looked up again only after the clip's
                // version changes or Clear is called.
                map.Slots[i] = -1;
                WarnOnce($"Animation \"{clip.Name}\" on \"{root.Name}\": no child at path \"{tracks[i].Path}\"");
                continue;
            }

            map.Slots[i] = SlotFor(t);
            map.Masks[i] = tracks[i].Mask;
        }

        m_Maps[clip] = map;
        return map;
    }

    private Transform? Resolve(string path)
    {
        var t = root.Transform;
        if (path.Length == 0)
        {
            return t;
        }

        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0)
            {
                // Empty parts are skipped, so "Hips//Spine" resolves like "Hips/Spine".
                continue;
            }

            t = t.Find(part);
            if (t is null)
            {
                return null;
            }
        }

        return t;
    }

    /// <summary>
    /// Clips that key the same transform share one slot, which is what lets their weights add up.
    /// The rest pose is whatever the transform holds at its first binding.
    /// </summary>
    private int SlotFor(Transform t)
    {
        if (m_SlotOf.TryGetValue(t, out var i))
        {
            return i;
        }

        var s = new Slot(t)
        {
            RestPos = t.LocalPosition,
            RestRot = t.LocalRotation,
            RestEuler = t.LocalEulerAngles,
            RestScale = t.LocalScale,
        };
        m_Slots.Add(s);
        m_SlotOf[t] = m_Slots.Count - 1;
        return m_Slots.Count - 1;
    }

    /// <summary>Forgets every binding; the next use re-resolves paths and captures new rest poses.</summary>
    public void Clear()
    {
        // The three collections go together because the maps hold indexes into the slots. Warnings
        // already given are remembered, so rebinding does not log them again.
        m_Slots.Clear();
        m_SlotOf.Clear();
        m_Maps.Clear();
    }

    public void Begin()
    {
        foreach (var s in m_Slots)
        {
            s.Pos = Vector3.Zero;
            s.Rot = Vector4.Zero;
            s.Scale = Vector3.Zero;
            s.WP = s.WR = s.WS = 0f;
            s.Mask = 0;
        }
    }

    /// <summary>Adds the clip's pose at <paramref name="localTime"/> with <paramref name="weight"/>.</summary>
    public void Add(ClipMap map, float localTime, float weight)
    {
        // Returning before any mask is set keeps a clip without weight from causing its groups to
        // be written.
        if (weight <= 0f)
        {
            return;
        }

        var length = map.Clip.Length;
        var tracks = map.Clip.Tracks;
        var slots = map.Slots;
        // Slots and tracks are walked by the same index, so the map must come from Map after the
        // clip's last curve change.
        for (var i = 0; i < slots.Length; i++)
        {
            var si = slots[i];
            if (si < 0)
            {
                continue;
            }

            var s = m_Slots[si];
            var track = tracks[i];
            var c = track.Curves;
            var mask = map.Masks[i];
            if ((mask & ClipTrack.PositionMask) != 0)
            {
                if (!track.TryPosition(localTime, length, out var p))
                {
                    // Reached when only some axes are keyed: with just Y keyed, X and Z come from
                    // the rest position.
                    p = new Vector3(
                        c[0]?.Evaluate(localTime) ?? s.RestPos.X,
                        c[1]?.Evaluate(localTime) ?? s.RestPos.Y,
                        c[2]?.Evaluate(localTime) ?? s.RestPos.Z);
                }

                s.Pos += p * weight;
                s.WP += weight;
            }

            if ((mask & ClipTrack.RotationMask) != 0)
            {
                if (!track.TryRotation(localTime, length, out var q))
                {
                    q = MathX.Euler(
                        c[3]?.Evaluate(localTime) ?? s.RestEuler.X,
                        c[4]?.Evaluate(localTime) ?? s.RestEuler.Y,
                        c[5]?.Evaluate(localTime) ?? s.RestEuler.Z);
                }

                AddRotation(s, q, weight);
            }

            if ((mask & ClipTrack.ScaleMask) != 0)
            {
                var p = new Vector3(
                    c[6]?.Evaluate(localTime) ?? s.RestScale.X,
                    c[7]?.Evaluate(localTime) ?? s.RestScale.Y,
                    c[8]?.Evaluate(localTime) ?? s.RestScale.Z);
                s.Scale += p * weight;
                s.WS += weight;
            }

            s.Mask |= mask;
        }
    }

    public void Add(Snapshot snap, float weight)
    {
        if (weight <= 0f)
        {
            return;
        }

        // Slots bound after the capture lie past the snapshot's count and get nothing from it; if
        // a clip keys them, Apply covers the gap with the rest pose.
        var n = Math.Min(snap.Count, m_Slots.Count);
        for (var i = 0; i < n; i++)
        {
            var mask = snap.Mask[i];
            if (mask == 0)
            {
                continue;
            }

            var s = m_Slots[i];
            if ((mask & ClipTrack.PositionMask) != 0)
            {
                s.Pos += snap.Pos[i] * weight;
                s.WP += weight;
            }

            if ((mask & ClipTrack.RotationMask) != 0)
            {
                AddRotation(s, snap.Rot[i], weight);
            }

            if ((mask & ClipTrack.ScaleMask) != 0)
            {
                s.Scale += snap.Scale[i] * weight;
                s.WS += weight;
            }

            s.Mask |= mask;
        }
    }

    private static void AddRotation(Slot s, Quaternion q, float weight)
    {
        var v = new Vector4(q.X, q.Y, q.Z, q.W);
        // A quaternion and its negative are the same rotation, but opposite signs would cancel in
        // the sum. With a sum of (0, 0, 0, 0.5), adding (0, 0, 0, -1) at weight 0.5 would give
        // zero; flipped, it gives (0, 0, 0, 1). The first rotation has nothing to align with and
        // is taken as is.
        if (s.WR > 0f && Vector4.Dot(s.Rot, v) < 0f)
        {
            v = -v;
        }

        s.Rot += v * weight;
        s.WR += weight;
    }

    /// <summary>Writes the blended pose. Groups keyed by only part of the blend take the rest pose for the rest of the weight.</summary>
    public void Apply(float totalWeight = 1f)
    {
        // Expects totalWeight to be the sum of the weights passed to Add since Begin, as positions
        // and scales are divided by it.
        foreach (var s in m_Slots)
        {
            var mask = s.Mask;
            if (mask == 0)
            {
                continue;
            }

            var pos = Vector3.Zero;
            var rot = Quaternion.Identity;
            var scale = Vector3.One;
            var setRotation = false;
            if ((mask & ClipTrack.PositionMask) != 0)
            {
                // With a total of 1, a clip at X = 8 and weight 0.25 and a rest X of 4, this gives
                // 2 + 4 * 0.75 = 5.
                pos = s.Pos + (s.RestPos * MathF.Max(0f, totalWeight - s.WP));
                pos /= MathF.Max(totalWeight, 1e-6f);
            }

            if ((mask & ClipTrack.RotationMask) != 0)
            {
                var rest = s.RestRot;
                var rv = new Vector4(rest.X, rest.Y, rest.Z, rest.W);
                if (Vector4.Dot(s.Rot, rv) < 0f)
                {
                    rv = -rv;
                }

                // No division by the total here, since normalising removes any common factor.
                var v = s.Rot + (rv * MathF.Max(0f, totalWeight - s.WR));
                // A sum this close to zero has no usable direction, so the rotation is left
                // unwritten.
                if (v.LengthSquared() > 1e-12f)
                {
                    rot = new Quaternion(v.X, v.Y, v.Z, v.W); // the transform normalises it
                    setRotation = true;
                }
            }

            if ((mask & ClipTrack.ScaleMask) != 0)
            {
                scale = s.Scale + (s.RestScale * MathF.Max(0f, totalWeight - s.WS));
                scale /= MathF.Max(totalWeight, 1e-6f);
            }

            s.T.SetLocalPose(pos, rot, scale, (mask & ClipTrack.PositionMask) != 0, setRotation, (mask & ClipTrack.ScaleMask) != 0);
            s.WrittenMask = mask;
        }
    }

    /// <summary>Freezes the pose written last into <paramref name="snap"/>.</summary>
    public void Capture(Snapshot snap)
    {
        var n = m_Slots.Count;
        if (snap.Pos.Length < n)
        {
            snap.Pos = new Vector3[n];
            snap.Rot = new Quaternion[n];
            snap.Scale = new Vector3[n];
            snap.Mask = new int[n];
        }

        snap.Count = n;
        for (var i = 0; i < n; i++)
        {
            var s = m_Slots[i];
            // Read back from the transform, so changes made by other code since Apply are
            // included.
            snap.Pos[i] = s.T.LocalPosition;
            snap.Rot[i] = s.T.LocalRotation;
            snap.Scale[i] = s.T.LocalScale;
            snap.Mask[i] = s.WrittenMask;
        }
    }

    private void WarnOnce(string text)
    {
        // Keyed by the whole message, so each clip, object and path combination is logged once per
        // mixer.
        m_Warned ??= [];
        if (m_Warned.Add(text))
        {
            Log.Warning(text);
        }
    }
}
