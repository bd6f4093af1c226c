namespace Mawpole.Engine.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Text);

/// <summary>
/// The one log of the game: every line goes to the console sink (unless muted) and to a capture
/// that tests and the soak read. Safe to call from worker threads.
/// </summary>
public static class Log
{
    // A plain queue under a lock: the optimising compiler was once seen spinning for ever on the
    // concurrent queue's enumerator, and the capture is read far less often than it is written.
    // Each engine's log is its own; only the console is shared, so lines never interleave.
    private static readonly Lock s_ConsoleLock = new();

    /// <summary>When false, lines are only captured (tests keep their output quiet).</summary>
    public static bool WriteToConsole { get => S.WriteToConsole; set => S.WriteToConsole = value; }

    /// <summary>Lowest level that reaches the console.</summary>
    public static LogLevel ConsoleLevel { get => S.ConsoleLevel; set => S.ConsoleLevel = value; }

    /// <summary>Where info and warning lines go when they reach the console; null is the process's console.</summary>
    public static TextWriter? ConsoleOut { get => S.ConsoleOut; set => S.ConsoleOut = value; }

    /// <summary>Where error lines go; null is the process's error stream.</summary>
    public static TextWriter? ConsoleError { get => S.ConsoleError; set => S.ConsoleError = value; }

    /// <summary>Upper bound of the capture so a long session never grows without limit.</summary>
    public static int CaptureLimit { get => S.CaptureLimit; set => S.CaptureLimit = value; }

    private static State S => EngineWorld.Get<State>();

    private sealed class State
    {
        public readonly Queue<LogEntry> Captured = new();
        public readonly Lock CaptureLock = new();
        public bool WriteToConsole = true;
        public LogLevel ConsoleLevel = LogLevel.Info;
        public int CaptureLimit = 20_000;
        public TextWriter? ConsoleOut;
        public TextWriter? ConsoleError;
    }

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        text ??= string.Empty;
        var s = S;
        lock (s.CaptureLock)
        {
            s.Captured.Enqueue(new LogEntry(level, text));
            while (s.Captured.Count > s.CaptureLimit && s.Captured.TryDequeue(out _))
            {
            }
        }

        if (!s.WriteToConsole || level < s.ConsoleLevel)
        {
            return;
        }

        // The lines after an entry's first are indented, so that only a real entry starts a line
        // with its level, whatever text it carries.
        var shown = text.ReplaceLineEndings("\n    ");
        lock (s_ConsoleLock)
        {
            var writer = level == LogLevel.Error ? s.ConsoleError ?? Console.Error : s.ConsoleOut ?? Console.Out;
            writer.WriteLine(level switch
            {
                LogLevel.Warning => "[warn] " + shown,
                LogLevel.Error => "[error] " + shown,
                _ => "[info] " + shown,
            });
        }
    }

    /// <summary>Everything written since the last <see cref="Clear"/>, oldest first.</summary>
    public static IReadOnlyList<LogEntry> Entries
    {
        get
        {
            var s = S;
            lock (s.CaptureLock)
            {
                return s.Captured.ToArray();
            }
        }
    }

    public static int Count(LogLevel level) => CountWhere((e, l) => e.Level == l, level);

    public static bool Contains(string text, LogLevel? level = null) =>
        CountWhere((e, t) => e.Text == t.text && (t.level is null || e.Level == t.level), (text, level), stopAtFirst: true) > 0;

    public static int CountOf(string text) => CountWhere((e, t) => e.Text == t, text);

    // Counted in place under the lock: these are asked every frame by the soak and the bots, and a
    // copy of a full capture each time costs more than the frame itself.
    private static int CountWhere<T>(Func<LogEntry, T, bool> match, T arg, bool stopAtFirst = false)
    {
        var s = S;
        lock (s.CaptureLock)
        {
            var n = 0;
            foreach (var e in s.Captured)
            {
                if (match(e, arg))
                {
                    n++;
                    if (stopAtFirst)
                    {
                        break;
                    }
                }
            }

            return n;
        }
    }

    public static void Clear()
    {
        var s = S;
        lock (s.CaptureLock)
        {
            s.Captured.Clear();
        }
    }
}
