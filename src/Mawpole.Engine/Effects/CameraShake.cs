using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.Effects;

/// <summary>
/// Shakes a camera. Each frame (step 8, after the updates and routines) it sums its running shakes
/// into <see cref="PositionOffset"/> (local metres) and <see cref="RotationOffset"/> (local
/// degrees). The camera's owner adds them to the pose it sets itself, so a shake composes with the
/// head bob: <c>camera.LocalPosition = bob + shaker.PositionOffset</c>. With
/// <see cref="ApplyToTransform"/> the shaker instead owns its own transform's local pose and puts
/// it at the rest pose plus the offsets.
/// The most recently enabled one is <see cref="Shared"/>, where the game's preset shakes go.
/// </summary>
public sealed class CameraShake : Component, IActiveListMember
{
    private static readonly List<CameraShake> s_Enabled = [];

    static CameraShake() => GameEngine.Made += Reset;

    private readonly List<CameraShakeHandle> m_Shakes = [];
    private uint m_Count;
    private bool m_AtRest = true;
    private bool m_ReleaseAllRequested;

    int IActiveListMember.ActiveSlot { get; set; } = -1;

    /// <summary>The shaker that shared shake requests go to, or null.</summary>
    /// <summary>A new engine starts with no shakers: one left enabled by an earlier night would keep that whole night alive.</summary>
    internal static void Reset() => s_Enabled.Clear();

    public static CameraShake? Shared
    {
        get
        {
            for (var i = s_Enabled.Count - 1; i >= 0; i--)
            {
                if (s_Enabled[i].IsAlive && s_Enabled[i].IsActiveAndEnabled)
                {
                    return s_Enabled[i];
                }

                s_Enabled.RemoveAt(i);
            }

            return null;
        }
    }

    /// <summary>Movement per unit of magnitude for shakes that give none.</summary>
    public Vector3 PositionInfluence { get; set; } = new(0.15f, 0.15f, 0.15f);

    /// <summary>Turn per unit of magnitude for shakes that give none.</summary>
    public Vector3 RotationInfluence { get; set; } = Vector3.One;

    /// <summary>Shakes in real time, through pauses (off: a paused game holds still).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Write <see cref="RestPosition"/>/<see cref="RestRotation"/> plus the offsets to this object's local pose.</summary>
    public bool ApplyToTransform { get; set; }

    /// <summary>The local pose the shake is applied around when <see cref="ApplyToTransform"/> is set; taken when enabled.</summary>
    public Vector3 RestPosition { get; set; }

    public Quaternion RestRotation { get; set; } = Quaternion.Identity;

    /// <summary>Sum of the running shakes' movement this frame, in local metres. Exactly zero when nothing shakes.</summary>
    public Vector3 PositionOffset { get; private set; }

    /// <summary>Sum of the running shakes' turn this frame, Euler degrees.</summary>
    public Vector3 RotationOffset { get; private set; }

    /// <summary><see cref="RotationOffset"/> as a rotation to multiply after the camera's own.</summary>
    public Quaternion RotationOffsetQuaternion => RotationOffset == Vector3.Zero ? Quaternion.Identity : MathX.Euler(RotationOffset);

    public IReadOnlyList<CameraShakeHandle> Shakes => m_Shakes;

    /// <summary>A shake that builds over <paramref name="fadeInTime"/> and at once dies away over <paramref name="fadeOutTime"/>.</summary>
    public CameraShakeHandle Shake(float magnitude, float roughness, float fadeInTime, float fadeOutTime) =>
        Shake(magnitude, roughness, fadeInTime, fadeOutTime, PositionInfluence, RotationInfluence);

    public CameraShakeHandle Shake(float magnitude, float roughness, float fadeInTime, float fadeOutTime, Vector3 posInfluence, Vector3 rotInfluence) =>
        Add(new CameraShakeHandle(magnitude, roughness, fadeInTime, fadeOutTime, sustained: false, NextSeed())
        {
            PositionInfluence = posInfluence,
            RotationInfluence = rotInfluence,
        });

    public CameraShakeHandle Shake(CameraShakePreset preset) =>
        Shake(preset.Magnitude, preset.Roughness, preset.FadeIn, preset.FadeOut, preset.PositionInfluence, preset.RotationInfluence);

    /// <summary>A shake that builds over <paramref name="fadeInTime"/> and holds until its <see cref="CameraShakeHandle.Release"/>.</summary>
    public CameraShakeHandle Hold(float magnitude, float roughness, float fadeInTime) =>
        Hold(magnitude, roughness, fadeInTime, PositionInfluence, RotationInfluence);

    public CameraShakeHandle Hold(float magnitude, float roughness, float fadeInTime, Vector3 posInfluence, Vector3 rotInfluence) =>
        Add(new CameraShakeHandle(magnitude, roughness, fadeInTime, 0f, sustained: true, NextSeed())
        {
            PositionInfluence = posInfluence,
            RotationInfluence = rotInfluence,
        });

    public CameraShakeHandle Hold(CameraShakePreset preset) =>
        Hold(preset.Magnitude, preset.Roughness, preset.FadeIn, preset.PositionInfluence, preset.RotationInfluence);

    /// <summary>Fades every shake out over <paramref name="fadeOutTime"/> seconds; sustained ones are then dropped too.</summary>
    public void ReleaseAll(float fadeOutTime)
    {
        foreach (var s in m_Shakes)
        {
            s.Release(fadeOutTime);
        }

        m_ReleaseAllRequested = true;
    }

    private CameraShakeHandle Add(CameraShakeHandle s)
    {
        m_Shakes.Add(s);
        return s;
    }

    private uint NextSeed() => CameraShakeNoise.Hash(unchecked((uint)Rand.Seed * 0x27D4EB2Fu) ^ ++m_Count);

    /// <summary>Advances the shakes by <paramref name="deltaTime"/> seconds now and updates the offsets.</summary>
    public void Step(float deltaTime)
    {
        var dt = float.IsFinite(deltaTime) ? MathF.Max(0f, deltaTime) : 0f;
        var pos = Vector3.Zero;
        var rot = Vector3.Zero;
        for (var i = 0; i < m_Shakes.Count; i++)
        {
            var s = m_Shakes[i];
            var n = s.Step(dt);
            pos += n * s.PositionInfluence;
            rot += n * s.RotationInfluence;
        }

        for (var i = m_Shakes.Count - 1; i >= 0; i--)
        {
            var s = m_Shakes[i];
            if (s.IsFinished || (m_ReleaseAllRequested && s.Phase == CameraShakePhase.Done))
            {
                m_Shakes.RemoveAt(i);
            }
        }
        if (m_Shakes.Count == 0)
        {
            m_ReleaseAllRequested = false;
            pos = Vector3.Zero;
            rot = Vector3.Zero;
        }

        PositionOffset = pos;
        RotationOffset = rot;
        if (ApplyToTransform)
        {
            var still = pos == Vector3.Zero && rot == Vector3.Zero;
            if (!still || !m_AtRest)
            {
                Transform.LocalPosition = RestPosition + pos;
                Transform.LocalRotation = RestRotation * RotationOffsetQuaternion;
            }

            m_AtRest = still;
        }
    }

    internal void Tick(float scaledDt, float unscaledDt) => Step(UseUnscaledTime ? unscaledDt : scaledDt);

    protected internal override void OnEnable()
    {
        RestPosition = Transform.LocalPosition;
        RestRotation = Transform.LocalRotation;
        m_AtRest = true;
        s_Enabled.Remove(this);
        s_Enabled.Add(this);
        GameEngine.Current?.GetSystem<CameraShakeSystem>().Add(this);
    }

    protected internal override void OnDisable()
    {
        s_Enabled.Remove(this);
        GameEngine.Current?.GetSystem<CameraShakeSystem>().Remove(this);
        if (ApplyToTransform && !m_AtRest)
        {
            Transform.LocalPosition = RestPosition;
            Transform.LocalRotation = RestRotation;
            m_AtRest = true;
        }

        m_Shakes.Clear();
        PositionOffset = Vector3.Zero;
        RotationOffset = Vector3.Zero;
    }
}
