namespace Mawpole.Engine.Core;

/// <summary>
/// Everything one engine owns that the game reaches through static names (clocks, scenes, the
/// input rig, the random source, preferences, the log, the game's managers...). Each static class
/// keeps its state in a small object made here on first use, so a new engine starts from a clean
/// world and two engines on two threads never see each other's.
/// </summary>
/// <remarks>
/// The running world follows the flow of control (an <see cref="AsyncLocal{T}"/>): it is entered
/// by whoever builds or steps an engine and is seen by the work that flow starts (tasks, worker
/// threads, awaits), and by nothing else. State written before any engine exists in a flow (a test
/// setting an option first, the desktop reading its window) waits in a world of its own that the
/// next engine built in that flow takes over.
/// </remarks>
public sealed class EngineWorld
{
    private static readonly AsyncLocal<EngineWorld?> s_Current = new();

    // Process-wide count of the kinds of state, so each kind has one index into every world.
    private static int s_Kinds;

    private readonly Lock m_Grow = new();
    private object?[] m_Slots = new object?[64];

    private IGameHost? m_Host;

    /// <summary>The engine that owns this world; null until one takes it over.</summary>
    public GameEngine? Engine { get; internal set; }

    /// <summary>What runs this world's engine (a window, or none until one is given).</summary>
    public IGameHost Host
    {
        get => Volatile.Read(ref m_Host) ?? MakeHost();
        internal set => m_Host = value;
    }

    /// <summary>The world of the running flow, opened on first use when no engine has been built yet.</summary>
    public static EngineWorld Current => s_Current.Value ?? Open();

    /// <summary>The world of the running flow, or null when nothing has opened one.</summary>
    public static EngineWorld? Running => s_Current.Value;

    /// <summary>The running world's state of this kind.</summary>
    public static T Get<T>()
        where T : class, new() => Current.Of<T>();

    /// <summary>This world's state of this kind, made on first use.</summary>
    public T Of<T>()
        where T : class, new()
    {
        var slots = Volatile.Read(ref m_Slots);
        var i = Kind<T>.Index;
        return i < slots.Length && slots[i] is T found ? found : Make<T>(i);
    }

    /// <summary>Makes this world the running one for the calling flow.</summary>
    public void Enter()
    {
        if (s_Current.Value != this)
        {
            s_Current.Value = this;
        }
    }

    private IGameHost MakeHost()
    {
        lock (m_Grow)
        {
            return m_Host ??= new WindowlessHost();
        }
    }

    private static EngineWorld Open()
    {
        var w = new EngineWorld();
        s_Current.Value = w;
        return w;
    }

    private T Make<T>(int i)
        where T : class, new()
    {
        lock (m_Grow)
        {
            var slots = m_Slots;
            if (i >= slots.Length)
            {
                Array.Resize(ref slots, Math.Max(i + 1, slots.Length * 2));
            }

            if (slots[i] is not T made)
            {
                made = new T();
                slots[i] = made;
            }

            Volatile.Write(ref m_Slots, slots);
            return made;
        }
    }

    private static class Kind<T>
    {
        public static readonly int Index = Interlocked.Increment(ref s_Kinds) - 1;
    }
}
