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
    private static readonly Queue<LogEntry> s_Captured = new();
    private static readonly Lock s_CaptureLock = new();
    private static readonly Lock s_ConsoleLock = new();

    /// <summary>When false, lines are only captured (tests keep their output quiet).</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Lowest level that reaches the console.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Upper bound of the capture so a long session never grows without limit.</summary>
    public static int CaptureLimit { get; set; } = 20_000;

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        text ??= string.Empty;
        lock (s_CaptureLock)
        {
            s_Captured.Enqueue(new LogEntry(level, text));
            while (s_Captured.Count > CaptureLimit && s_Captured.TryDequeue(out _))
            {
            }
        }

        if (!WriteToConsole || level < ConsoleLevel)
        {
            return;
        }

        // The lines after an entry's first are indented, so that only a real entry starts a line
        // with its level, whatever text it carries.
        var shown = text.ReplaceLineEndings("\n    ");
        lock (s_ConsoleLock)
        {
            var writer = level == LogLevel.Error ? Console.Error : Console.Out;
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
            lock (s_CaptureLock)
            {
                return s_Captured.ToArray();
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
        lock (s_CaptureLock)
        {
            var n = 0;
            foreach (var e in s_Captured)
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
        lock (s_CaptureLock)
        {
            s_Captured.Clear();
        }
    }
}
