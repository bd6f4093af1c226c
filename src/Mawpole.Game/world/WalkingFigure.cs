using System.Numerics;
using Mawpole.Engine.Animation;
using Mawpole.Engine.Core;
using Mawpole.Game.content;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.world;

/// <summary>
/// The thing seen leaving the camp: it stands over its kill, swaying, until the player comes
/// near, then walks off along its way into the trees and is gone. Only a figure; the monster
/// that hunts the player is another object.
/// </summary>
public sealed class WalkingFigure : Component
{
    /// <summary>Who it waits for.</summary>
    public SceneObject? watcher;

    /// <summary>It sets off when <see cref="watcher"/> comes this close, in metres.</summary>
    public float setOffWithin = 45f;

    /// <summary>Ground points it walks through; it vanishes at the last.</summary>
    public Vector2[] route = [];

    public float speed = 1.5f;

    /// <summary>Metres covered by one step of each foot.</summary>
    public float stride = 2.2f;

    /// <summary>Swing of legs and arms either way, degrees.</summary>
    public float swing = 22f;

    /// <summary>The figure's motions, when it has them (else its hips and shoulders are swung).</summary>
    public string idleMotion = "Idle";

    public string walkMotion = "Walk";

    /// <summary>The pace the walking motion was made for, m/s; it is played faster or slower to match <see cref="speed"/>.</summary>
    public float motionPace = 2f;

    public bool IsWalking { get; private set; }

    private Animation? m_Motion;

    private readonly List<(Transform Joint, Quaternion Home, float Side, float Share)> m_Limbs = [];
    private int m_Next;
    private float m_Cycle;

    protected override void Awake()
    {
        m_Motion = GetComponent<Animation>();
        if (m_Motion is not null)
        {
            return;
        }

        foreach (var (name, side, share) in new[] { ("ThighL", 1f, 1f), ("ThighR", -1f, 1f), ("ArmL", -1f, 0.6f), ("ArmR", 1f, 0.6f) })
        {
            if (Find(SceneObject, name) is { } joint)
            {
                m_Limbs.Add((joint.Transform, joint.Transform.LocalRotation, side, share));
            }
        }
    }

    protected override void OnEnable()
    {
        if (m_Motion is not null)
        {
            m_Motion.Play(IsWalking ? walkMotion : idleMotion);
        }
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        if (!IsWalking)
        {
            m_Cycle += dt * 0.15f;
            Pose(0.12f);
            if (watcher is { IsAlive: true }
                && Vector2.DistanceSquared(Flat(watcher.Transform.Position), Flat(Transform.Position)) < setOffWithin * setOffWithin)
            {
                IsWalking = true;
                if (m_Motion is not null && m_Motion.Play(walkMotion) && m_Motion[walkMotion] is { } walk)
                {
                    walk.Speed = speed / motionPace;
                }
            }

            return;
        }

        if (m_Next >= route.Length)
        {
            SceneObject.SetActive(false);
            return;
        }

        var here = Flat(Transform.Position);
        var to = route[m_Next] - here;
        var step = speed * dt;
        if (to.Length() <= step)
        {
            here = route[m_Next];
            m_Next++;
        }
        else
        {
            var dir = Vector2.Normalize(to);
            here += dir * step;
            Transform.Rotation = MathX.Euler(0f, MathF.Atan2(dir.X, dir.Y) * MathX.Rad2Deg, 0f);
        }

        Transform.Position = new Vector3(here.X, TerrainShape.Height(here.X, here.Y), here.Y);
        m_Cycle += step / (2f * stride);
        Pose(1f);
    }

    /// <summary>
    /// The walk's footfalls: its steps are already in the sound of it leaving, played on its own
    /// source by the killing, so a footfall adds nothing.
    /// </summary>
    public void PlayFootSteps()
    {
    }

    private void Pose(float amount)
    {
        if (m_Motion is not null)
        {
            return;
        }

        var phase = MathF.Sin(m_Cycle * MathF.Tau);
        foreach (var (joint, rest, side, share) in m_Limbs)
        {
            joint.LocalRotation = rest * MathX.Euler(phase * side * share * swing * amount, 0f, 0f);
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static SceneObject? Find(SceneObject root, string name)
    {
        foreach (var c in root.Children)
        {
            if (c.Name == name)
            {
                return c;
            }

            if (Find(c, name) is { } deeper)
            {
                return deeper;
            }
        }

        return null;
    }
}
