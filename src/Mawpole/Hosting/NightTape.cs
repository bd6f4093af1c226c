using Mawpole.Engine.Core;
using Mawpole.Engine.Input;
using Mawpole.Game.core;

namespace Mawpole.Hosting;

/// <summary>
/// --record and --replay: keeps every frame's input of a run with what the night came to, or plays
/// such a file back frame for frame and says whether the night came to the same.
/// </summary>
internal sealed class NightTape : IDisposable
{
    private readonly NightOutcome m_Outcome = new();
    private readonly InputRecording? m_Recording;
    private readonly string? m_RecordPath;
    private readonly InputRecording? m_Replay;
    private readonly RecordedInput? m_Source;
    private bool m_LockedBefore;

    private NightTape(InputRecording? recording, string? recordPath, InputRecording? replay)
    {
        m_Recording = recording;
        m_RecordPath = recordPath;
        m_Replay = replay;
        m_Source = replay is null ? null : new RecordedInput(replay);
    }

    /// <summary>
    /// Opens the tape the options ask for (null when neither); a replay sets the seed, scene and
    /// options from its file. False, with why, when the file cannot be replayed.
    /// </summary>
    public static bool TryOpen(RunOptions options, out NightTape? tape, out RunOptions adjusted, out string? error)
    {
        tape = null;
        adjusted = options;
        error = null;
        if (options.Replay is { } path)
        {
            InputRecording rec;
            try
            {
                rec = InputRecording.Load(path, NightOutcome.GameVersion);
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException or ArgumentException)
            {
                error = $"Cannot replay \"{LogText.Printable(path, 200)}\": {LogText.Printable(e.Message, 300)}";
                return false;
            }

            if (!Scenes.Exists(rec.Scene))
            {
                error = $"Cannot replay \"{LogText.Printable(path, 200)}\": it starts in a scene this game does not have. {Scenes.Unknown(rec.Scene)}";
                return false;
            }

            // With --record too, the replayed input is written again with what this night came to.
            NightOutcome.UseSettingsOf(rec);
            adjusted = options with { Seed = rec.Seed, Scene = rec.Scene };
            tape = new NightTape(options.Record is null ? null : NightOutcome.StartRecording(rec.Seed, rec.Scene, AdsCloseThemselves(options)), options.Record, rec);
            return true;
        }

        if (options.Record is { } file)
        {
            tape = new NightTape(NightOutcome.StartRecording(options.Seed, options.Scene, AdsCloseThemselves(options)), file, null);
        }

        return true;
    }

    /// <summary>Full-screen ads close by themselves without a window (nobody is there to close them), unless told otherwise.</summary>
    private static bool AdsCloseThemselves(RunOptions options) => Engine.Services.Ads.HouseAds.AutoDismiss ?? options.Headless;

    public bool IsReplay => m_Source is not null;

    /// <summary>A replay has handed out its last frame.</summary>
    public bool Finished => m_Source?.IsDone == true;

    /// <summary>The input the engine reads: the file's on a replay, else the live one.</summary>
    public IInputSource Input(IInputSource live) => m_Source ?? live;

    /// <summary>The coming frame's time: the recorded one on a replay.</summary>
    public float FrameTime(float live) => m_Source?.Upcoming.FrameTime ?? live;

    /// <summary>Just before the engine's frame: a replay captures the mouse as the recording had it; a recording notes it.</summary>
    public void BeforeFrame()
    {
        if (m_Source is not null)
        {
            Screen.cursorLocked = m_Source.Upcoming.CursorLocked;
        }

        m_LockedBefore = Screen.cursorLocked;
    }

    public void AfterFrame(float frameTime) => m_Recording?.Capture(frameTime, m_LockedBefore, GameInput.Rig.Current);

    /// <summary>The run's last line: "record: ..." or "replay: frames=N matches=yes|no ...", once <see cref="Finish"/> has run.</summary>
    public string? Summary { get; private set; }

    /// <summary>Writes the recording, or compares the replay's night with the recorded one; the exit code (0 when all went as it should).</summary>
    public int Finish()
    {
        var now = m_Outcome.Describe();
        if (m_Recording is not null)
        {
            m_Recording.Outcome.AddRange(now);
            try
            {
                m_Recording.Save(m_RecordPath!);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"Could not write the recording \"{m_RecordPath}\": {e.Message}");
                return 1;
            }

            Summary = $"record: frames={m_Recording.FrameCount} file={m_RecordPath}";
            if (m_Replay is null)
            {
                return 0;
            }
        }

        var diff = NightOutcome.Differences(m_Replay!.Outcome, now);
        if (!m_Source!.IsDone)
        {
            diff.Insert(0, $"stopped after {m_Source.Played} of {m_Replay.FrameCount} frames");
        }

        Summary = diff.Count == 0
            ? $"replay: frames={m_Source.Played} matches=yes"
            : $"replay: frames={m_Source.Played} matches=no {string.Join("; ", diff)}";
        return diff.Count == 0 ? 0 : 1;
    }

    public void Dispose() => m_Outcome.Dispose();
}
