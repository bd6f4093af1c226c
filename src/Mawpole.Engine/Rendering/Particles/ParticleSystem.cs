using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.Rendering.Particles;

/// <summary>
/// A particle effect's simulation, as data for the renderer: emission by rate and bursts, start
/// values with random ranges, gravity, drag, velocity, turbulence, size and colour over life, in
/// world or local space. Stepped by <see cref="ParticleSimulationSystem"/> at frame step 8; the
/// renderer draws <see cref="Particles"/> as camera-facing quads with <see cref="BlendMode"/> and
/// <see cref="EffectiveTexture"/>. Each system has its own random sequence, seeded from
/// <see cref="Seed"/> (or, when that is 0, from the game's seed, the object's name and where it
/// stands), so a run repeats exactly and effects never shift the game's own random picks.
/// </summary>
public sealed class ParticleSystem : Component, IActiveListMember
{
    /// <summary>What a gravity modifier of 1 pulls with.</summary>
    public static Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    private Particle[] m_Particles = [];
    private int m_Count;
    private ParticleRandom m_Random;
    private bool m_Seeded;
    private uint m_PlayCount;
    private float m_Time;
    private float m_NoiseTime;
    private float m_EmitAccumulator;
    private bool m_Playing;
    private bool m_Emitting;
    private Vector3 m_LastEmitterPosition;
    private bool m_HasLastEmitterPosition;
    private readonly List<ParticleBurst> m_Bursts = [];

    int IActiveListMember.ActiveSlot { get; set; } = -1;

    // ---- main ----

    /// <summary>Seconds of one cycle of emission.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Emission starts a new cycle at the end of each (true) or stops after one (false).</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Seconds after Play before anything is emitted.</summary>
    public float StartDelay { get; set; }

    /// <summary>Seconds each particle lives.</summary>
    public ParticleRange StartLifetime { get; set; } = new(5f);

    /// <summary>Metres per second along the shape's direction.</summary>
    public ParticleRange StartSpeed { get; set; } = new(5f);

    /// <summary>Billboard size in metres.</summary>
    public ParticleRange StartSize { get; set; } = new(1f);

    /// <summary>Billboard roll at birth in degrees.</summary>
    public ParticleRange StartRotation { get; set; } = new(0f);

    public ParticleColorRange StartColor { get; set; } = new(Vector4.One);

    /// <summary>Multiplies <see cref="Gravity"/>; negative values rise (flames, smoke).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Share of its speed a particle loses per second (0: none).</summary>
    public float Drag { get; set; }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>Plays faster or slower than the game.</summary>
    public float PlaybackSpeed { get; set; } = 1f;

    /// <summary>Live particles never exceed this; emission waits for room.</summary>
    public int MaxParticles { get; set; } = 1000;

    /// <summary>Starts (afresh) whenever the object becomes active.</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Runs in real time, through pauses.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>The random seed; 0 derives one from the game's seed, the name and the position.</summary>
    public uint Seed
    {
        get => m_Seed;
        set
        {
            m_Seed = value;
            m_Seeded = false;
        }
    }

    private uint m_Seed;

    // ---- emission ----

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    public IList<ParticleBurst> Bursts => m_Bursts;

    // ---- shape and motion ----

    public ParticleShape Shape { get; } = new();

    /// <summary>A constant velocity added to every particle's own (wind, a draught).</summary>
    public Vector3 ConstantVelocity { get; set; }

    /// <summary><see cref="ConstantVelocity"/> is in world axes (true) or the emitter's (false).</summary>
    public bool VelocityInWorldSpace { get; set; } = true;

    /// <summary>Degrees per second of roll.</summary>
    public ParticleRange AngularVelocity { get; set; } = new(0f);

    /// <summary>Metres per second of a wavering push (flicker of flames); 0 is off.</summary>
    public float Turbulence { get; set; }

    /// <summary>How quickly the push changes, in waves per metre and per second.</summary>
    public float TurbulenceFrequency { get; set; } = 1f;

    /// <summary>Multiplies the start size over the particle's life (0..1); null keeps it.</summary>
    public AnimationCurve? SizeOverLife { get; set; }

    /// <summary>Multiplies the start colour over the particle's life (0..1); null keeps it.</summary>
    public Gradient? ColorOverLife { get; set; }

    // ---- drawing ----

    public ParticleBlendMode BlendMode { get; set; } = ParticleBlendMode.Additive;

    /// <summary>The particle image (white shapes tinted by the particle colour); null draws <see cref="ParticleTextures.SoftDot"/>.</summary>
    public Texture? Texture { get; set; }

    /// <summary>The image to draw with.</summary>
    public Texture EffectiveTexture => Texture ?? ParticleTextures.SoftDot;

    /// <summary>Turns particle positions into world positions: identity in world space, the emitter's matrix in local space.</summary>
    public Matrix4x4 RenderMatrix => SimulationSpace == ParticleSimulationSpace.Local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;

    // ---- state ----

    /// <summary>Playing since Play until Stop, or, without looping, until the last particle of the cycle has died.</summary>
    public bool IsPlaying => m_Playing;

    /// <summary>Same as <see cref="IsPlaying"/>.</summary>
    public bool isPlaying => m_Playing;

    public bool IsEmitting => m_Playing && m_Emitting;

    public bool IsPaused { get; private set; }

    /// <summary>Seconds since the play began.</summary>
    public float Time => m_Time;

    public int ParticleCount => m_Count;

    /// <summary>The live particles, in no particular order. Valid until the next step.</summary>
    public ReadOnlySpan<Particle> Particles => new(m_Particles, 0, m_Count);

    /// <summary>Playing, or still showing particles after a stop.</summary>
    public bool IsShowing => m_Playing || m_Count > 0;

    // ---- control ----

    /// <summary>Starts emitting from the beginning of a cycle; a system already playing goes on. A paused one resumes.</summary>
    public void Play(bool withChildren = true)
    {
        ForSelfAndChildren(withChildren, static p => p.PlaySelf());
    }

    public void Stop(bool withChildren = true, ParticleStop how = ParticleStop.LetFade)
    {
        ForSelfAndChildren(withChildren, p =>
        {
            p.m_Playing = false;
            p.m_Emitting = false;
            p.IsPaused = false;
            p.m_Time = 0f;
            p.m_EmitAccumulator = 0f;
            if (how == ParticleStop.ClearNow)
            {
                p.m_Count = 0;
            }
        });
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true) => ForSelfAndChildren(withChildren, static p => p.m_Count = 0);

    /// <summary>Holds the particles where they are until Play.</summary>
    public void Pause(bool withChildren = true) => ForSelfAndChildren(withChildren, static p => p.IsPaused = true);

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        RefreshTables();
        var m = Transform.LocalToWorldMatrix;
        var pos = m.Translation;
        for (var i = 0; i < count; i++)
        {
            if (!Spawn(m, pos, pos, 0f, 0f))
            {
                break;
            }
        }
    }

    /// <summary>Runs the simulation <paramref name="seconds"/> ahead now (a fire that was burning before the player came).</summary>
    public void FastForward(float seconds, bool withChildren = true, bool restart = true)
    {
        ForSelfAndChildren(withChildren, p =>
        {
            if (restart)
            {
                p.m_Count = 0;
                p.m_Playing = false;
                p.PlaySelf();
            }

            var left = MathF.Max(0f, seconds);
            while (left > 0f)
            {
                var dt = MathF.Min(left, 1f / 30f);
                p.StepSelf(dt);
                left -= dt;
            }
        });
    }

    /// <summary>Advances this system by <paramref name="deltaTime"/> seconds of game time now.</summary>
    public void Step(float deltaTime) => StepSelf(deltaTime);

    private void PlaySelf()
    {
        if (IsPaused)
        {
            IsPaused = false;
            if (m_Playing)
            {
                return;
            }
        }

        if (m_Playing)
        {
            return;
        }

        m_PlayCount++;
        m_Seeded = false; // drawn at the first emission, once the builder has placed and named the emitter
        m_Playing = true;
        m_Emitting = true;
        m_Time = 0f;
        m_EmitAccumulator = 0f;
        m_HasLastEmitterPosition = false;
    }

    private void ForSelfAndChildren(bool withChildren, Action<ParticleSystem> action)
    {
        action(this);
        if (!withChildren)
        {
            return;
        }

        foreach (var child in SceneObject.Children)
        {
            foreach (var p in child.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
            {
                action(p);
            }
        }
    }

    private void EnsureSeeded()
    {
        if (m_Seeded)
        {
            return;
        }

        var seed = m_Seed;
        if (seed == 0)
        {
            var p = Transform.Position;
            unchecked
            {
                seed = (uint)Rand.Seed * 0x2545F491u;
                foreach (var ch in Name)
                {
                    seed = (seed ^ ch) * 0x01000193u;
                }

                seed ^= (uint)BitConverter.SingleToInt32Bits(p.X) * 0x9E3779B1u;
                seed ^= (uint)BitConverter.SingleToInt32Bits(p.Y) * 0x85EBCA77u;
                seed ^= (uint)BitConverter.SingleToInt32Bits(p.Z) * 0xC2B2AE3Du;
            }
        }

        m_Random = new ParticleRandom(unchecked(seed + (m_PlayCount * 0x68E31DA4u)));
        m_Seeded = true;
    }

    // ---- simulation ----

    private void StepSelf(float deltaTime)
    {
        if (IsPaused)
        {
            return;
        }

        var dt = float.IsFinite(deltaTime) && float.IsFinite(PlaybackSpeed) ? MathF.Max(0f, deltaTime) * MathF.Max(0f, PlaybackSpeed) : 0f;
        if (dt <= 0f)
        {
            return;
        }

        var world = Transform.LocalToWorldMatrix;
        m_NoiseTime += dt;
        RefreshTables();
        Age(dt);
        if (m_Playing)
        {
            EmitOver(dt, world);
        }

        if (m_Playing && !Looping && !m_Emitting && m_Count == 0)
        {
            m_Playing = false;
        }
    }

    /// <summary>Emits what the cycle's rate and bursts owe for the step from <see cref="m_Time"/> to + dt.</summary>
    private void EmitOver(float dt, Matrix4x4 world)
    {
        var from = m_Time;
        var to = from + dt;
        m_Time = to;
        var emitterNow = world.Translation;
        var emitterBefore = m_HasLastEmitterPosition ? m_LastEmitterPosition : emitterNow;
        m_LastEmitterPosition = emitterNow;
        m_HasLastEmitterPosition = true;
        if (!m_Emitting)
        {
            return;
        }

        var duration = MathF.Max(Duration, 1e-3f);
        var a = from - StartDelay;
        var b = to - StartDelay;
        if (b < 0f)
        {
            return;
        }

        var includeStart = a < 0f || from == 0f;
        a = MathF.Max(0f, a);
        if (!Looping && b >= duration)
        {
            b = duration;
            m_Emitting = false;
        }

        var window = b - a;
        if (window <= 0f && !includeStart)
        {
            return;
        }

        // Particles owed by the rate, spread across the step so a long frame gives no clump.
        m_EmitAccumulator += MathF.Max(0f, EmissionRate) * window;
        var n = (int)m_EmitAccumulator;
        m_EmitAccumulator -= n;
        for (var i = 0; i < n; i++)
        {
            var age = window * ((i + 0.5f) / n) + (to - StartDelay - b);
            var lerp = dt > 0f ? 1f - (age / dt) : 1f;
            if (!Spawn(world, emitterBefore, emitterNow, MathX.Clamp01(lerp), age))
            {
                m_EmitAccumulator = 0f;
                break;
            }
        }

        if (m_Bursts.Count > 0)
        {
            EmitBursts(a, b, includeStart, duration, to - StartDelay, world, emitterBefore, emitterNow, dt);
        }
    }

    private void EmitBursts(float a, float b, bool includeStart, float duration, float now, Matrix4x4 world, Vector3 before, Vector3 after, float dt)
    {
        var firstCycle = Looping ? (int)MathF.Floor(a / duration) : 0;
        var lastCycle = Looping ? (int)MathF.Floor(b / duration) : 0;
        firstCycle = Math.Max(firstCycle, lastCycle - 8);
        for (var c = firstCycle; c <= lastCycle; c++)
        {
            var cycleStart = c * duration;
            foreach (var burst in m_Bursts)
            {
                var cycles = Math.Max(1, burst.Cycles);
                for (var k = 0; k < cycles; k++)
                {
                    var local = burst.Time + (k * MathF.Max(0f, burst.Interval));
                    if (local > duration)
                    {
                        break;
                    }

                    var t = cycleStart + local;
                    var crossed = (includeStart && c == firstCycle ? t >= a : t > a) && t <= b;
                    if (!crossed)
                    {
                        continue;
                    }

                    var count = (int)MathF.Round(burst.Count.Pick(ref m_Random));
                    var age = MathF.Max(0f, now - t);
                    var lerp = dt > 0f ? MathX.Clamp01(1f - (age / dt)) : 1f;
                    for (var i = 0; i < count; i++)
                    {
                        if (!Spawn(world, before, after, lerp, age))
                        {
                            return;
                        }
                    }
                }
            }
        }
    }

    private bool Spawn(Matrix4x4 world, Vector3 emitterBefore, Vector3 emitterNow, float lerp, float age)
    {
        var max = Math.Max(0, MaxParticles);
        if (m_Count >= max)
        {
            return false;
        }

        EnsureSeeded();

        if (m_Count == m_Particles.Length)
        {
            Array.Resize(ref m_Particles, Math.Min(max, Math.Max(16, m_Particles.Length * 2)));
        }

        Shape.Sample(ref m_Random, out var pos, out var dir);
        var speed = StartSpeed.Pick(ref m_Random);
        var velocity = dir * speed;
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            // Born along the emitter's path during the step, facing the way the emitter faces now.
            pos = Vector3.Transform(pos, world) - emitterNow + Vector3.Lerp(emitterBefore, emitterNow, lerp);
            velocity = Vector3.Transform(velocity, Transform.Rotation);
        }

        var size = StartSize.Pick(ref m_Random);
        var color = StartColor.Pick(ref m_Random);
        ref var p = ref m_Particles[m_Count++];
        p.Position = pos;
        p.Velocity = velocity;
        p.StartSize = size;
        p.Size = size;
        p.StartColor = color;
        p.Color = color;
        p.Rotation = StartRotation.Pick(ref m_Random);
        p.AngularVelocity = AngularVelocity.Pick(ref m_Random);
        p.Lifetime = MathF.Max(1e-3f, StartLifetime.Pick(ref m_Random));
        p.Age = 0f;
        p.Seed = m_Random.NextUInt();
        if (age > 0f)
        {
            Advance(ref p, age, GravityStep(), VelocityStep());
        }

        Shade(ref p);
        if (p.Age >= p.Lifetime)
        {
            m_Count--;
        }

        return true;
    }

    private Vector3 GravityStep()
    {
        var g = Gravity * GravityModifier;
        if (SimulationSpace == ParticleSimulationSpace.Local && g != Vector3.Zero)
        {
            g = Transform.InverseTransformDirection(g);
        }

        return g;
    }

    private Vector3 VelocityStep()
    {
        var v = ConstantVelocity;
        if (v == Vector3.Zero)
        {
            return v;
        }

        var worldAxes = VelocityInWorldSpace;
        var simWorld = SimulationSpace == ParticleSimulationSpace.World;
        if (worldAxes && !simWorld)
        {
            return Transform.InverseTransformDirection(v);
        }

        if (!worldAxes && simWorld)
        {
            return Transform.TransformDirection(v);
        }

        return v;
    }

    private void Age(float dt)
    {
        if (m_Count == 0)
        {
            return;
        }

        var gravity = GravityStep();
        var extra = VelocityStep();
        var particles = m_Particles;
        var i = 0;
        while (i < m_Count)
        {
            ref var p = ref particles[i];
            if (p.Age + dt >= p.Lifetime)
            {
                particles[i] = particles[--m_Count];
                continue;
            }

            Advance(ref p, dt, gravity, extra);
            Shade(ref p);
            i++;
        }
    }

    private void Advance(ref Particle p, float dt, Vector3 gravity, Vector3 extra)
    {
        p.Age += dt;
        p.Velocity += gravity * dt;
        if (Drag > 0f)
        {
            p.Velocity *= MathF.Max(0f, 1f - (Drag * dt));
        }

        var move = p.Velocity + extra;
        if (Turbulence > 0f)
        {
            // Detuned waves through space and time: enough to make flames lick and smoke curl.
            var f = TurbulenceFrequency;
            var t = (m_NoiseTime * f) + ((p.Seed & 0xFFFF) * 0.0001f);
            var q = p.Position * f;
            move += Turbulence * new Vector3(
                Wave((q.Y * 1.7f) + (q.Z * 0.6f) + (t * 2.3f)),
                Wave((q.Z * 1.3f) + (q.X * 0.8f) + (t * 1.9f)) * 0.5f,
                Wave((q.X * 2.1f) - (q.Y * 0.7f) - (t * 2.7f)));
        }

        p.Position += move * dt;
        p.Rotation += p.AngularVelocity * dt;
    }

    /// <summary>A sine good to about a thousandth, several times cheaper than the exact one; plenty for a flicker.</summary>
    private static float Wave(float x)
    {
        const float InvTau = 1f / MathF.Tau;
        x -= MathF.Tau * MathF.Round(x * InvTau);
        var y = (1.27323954f * x) - (0.405284735f * x * MathF.Abs(x));
        return (0.225f * ((y * MathF.Abs(y)) - y)) + y;
    }

    private void Shade(ref Particle p)
    {
        var life = p.Lifetime > 0f ? MathX.Clamp01(p.Age / p.Lifetime) : 1f;
        p.Size = m_SizeTable is { } st ? p.StartSize * Lookup(st, life) : p.StartSize;
        p.Color = m_ColorTable is { } ct ? p.StartColor * Lookup(ct, life, m_ColorStepped) : p.StartColor;
    }

    private const int TableSize = 128;

    private float[]? m_SizeTable;
    private AnimationCurve? m_SizeSource;
    private int m_SizeVersion;
    private Vector4[]? m_ColorTable;
    private Gradient? m_ColorSource;
    private bool m_ColorStepped;

    /// <summary>
    /// Size and colour over life are read from tables of the curves, refreshed when a curve is
    /// replaced or edited: a particle's age is random, so the curves would be searched anew each time.
    /// </summary>
    private void RefreshTables()
    {
        var size = SizeOverLife;
        if (size is null)
        {
            m_SizeTable = null;
        }
        else if (m_SizeTable is null || m_SizeSource != size || m_SizeVersion != size.Version)
        {
            m_SizeTable ??= new float[TableSize];
            for (var i = 0; i < TableSize; i++)
            {
                m_SizeTable[i] = size.Evaluate(i / (float)(TableSize - 1));
            }

            m_SizeSource = size;
            m_SizeVersion = size.Version;
        }

        var color = ColorOverLife;
        if (color is null)
        {
            m_ColorTable = null;
        }
        else if (m_ColorTable is null || m_ColorSource != color || m_ColorStepped != color.Stepped)
        {
            m_ColorTable ??= new Vector4[TableSize];
            for (var i = 0; i < TableSize; i++)
            {
                m_ColorTable[i] = color.Evaluate(i / (float)(TableSize - 1));
            }

            m_ColorSource = color;
            m_ColorStepped = color.Stepped;
        }
    }

    private static float Lookup(float[] table, float t)
    {
        var f = t * (TableSize - 1);
        var i = Math.Min((int)f, TableSize - 2);
        return table[i] + ((table[i + 1] - table[i]) * (f - i));
    }

    private static Vector4 Lookup(Vector4[] table, float t, bool stepped)
    {
        var f = t * (TableSize - 1);
        var i = Math.Min((int)f, TableSize - 2);
        return stepped ? table[(int)f] : Vector4.Lerp(table[i], table[i + 1], f - i);
    }

    internal void Tick(float scaledDt, float unscaledDt) => StepSelf(UseUnscaledTime ? unscaledDt : scaledDt);

    protected internal override void OnEnable()
    {
        GameEngine.Current?.GetSystem<ParticleSimulationSystem>().Add(this);
        if (PlayOnEnable)
        {
            m_Count = 0;
            m_Playing = false;
            IsPaused = false;
            PlaySelf();
        }
    }

    protected internal override void OnDisable() => GameEngine.Current?.GetSystem<ParticleSimulationSystem>().Remove(this);
}
