/*
 * Tests that a headless night can be recorded, replayed and compared with its recorded outcome,
 * and that damaged recordings are refused. Walk builds input frame by frame in memory;
 * RecordedNight saves it and lets the game play it once to add the outcome. The first test then
 * edits that file's text and replays it, while the second damages a short recording that never
 * went through the game. Exit codes tell the cases apart: 0 for a match, 1 for a different end, 2
 * for a file that cannot be replayed.
 */
using Mawpole.Engine.Input;
using Mawpole.Game.core;

namespace Mawpole.Desktop.Tests;

public class ReplayTests
{
    /// <summary>Frames of the night: the intro holds the player for 13 s, the controls panel stops play 8 s later.</summary>
    private const int WalkFrom = 800;
    /// <summary>
    /// Walking starts at 800 / 60 = 13.3 s, just after the intro, and stops before this frame, so W
    /// is held for 300 frames or 5 s.
    /// </summary>
    private const int WalkTo = 1100;
    /// <summary>
    /// The night ends at 1150 / 60 = 19.2 s, before the controls panel would stop play at about 21
    /// s.
    /// </summary>
    private const int NightFrames = 1150;

    /// <summary>
    /// The process id keeps test runs apart, but the same name gives the same path within a run, so
    /// each row writes walk.rec anew.
    /// </summary>
    private static string Scratch(string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"mawpole-replay-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, name);
    }

    /// <summary>A night's input written by hand: standing through the intro, then walking forward with W; no outcome yet.</summary>
    private static InputRecording Walk(string scene, int frames, int seed = 3, Func<int, KeyCode[]>? keysAt = null)
    {
        var rec = new InputRecording { GameVersion = NightOutcome.GameVersion, Seed = seed, Scene = scene };
        for (var f = 0; f < frames; f++)
        {
            // The pointer rests at one point in every frame, so the keys are the only input that
            // changes.
            var s = new InputState { MousePosition = new(640, 360) };
            s.Keys.UnionWith(keysAt?.Invoke(f) ?? []);
            rec.Capture(1f / 60f, false, s);
        }

        return rec;
    }

    private static KeyCode[] Forward(int f) => f is >= WalkFrom and < WalkTo ? [KeyCode.W] : [];

    /// <summary>Plays the handmade input once with --record, so the file also holds what the night came to.</summary>
    private static string RecordedNight()
    {
        var hand = Scratch("walk-by-hand.rec");
        var full = Scratch("walk.rec");
        Walk("GamePlay", NightFrames, keysAt: Forward).Save(hand);
        var r = GameProcess.Run(window: false, "--headless", "--replay", hand, "--record", full);
        Assert.True(File.Exists(full), r.Output + r.Errors);
        return full;
    }

    [Theory]
    [InlineData("as recorded", "matches=yes", null)]
    [InlineData("another seed", "matches=no", "random=")]
    [InlineData("no walking", "matches=no", "position=")]
    public void A_recorded_headless_night_replays_to_the_same_end_and_a_changed_one_does_not(string change, string verdict, string? differs)
    {
        var recorded = RecordedNight();
        var rec = InputRecording.Load(recorded, NightOutcome.GameVersion);
        var position = rec.Outcome.Single(kv => kv.Key == "position").Value;
        Assert.Contains(rec.Outcome, kv => kv.Key == "order" && kv.Value.StartsWith("OnGamePlayStart", StringComparison.Ordinal));
        var text = File.ReadAllText(recorded);
        // Only the input is edited; the recorded outcome stays in the file, so the replay compares
        // a changed night with the old end.
        text = change switch
        {
            "another seed" => text.Replace("\nseed 3\n", "\nseed 4\n", StringComparison.Ordinal),
            "no walking" => text.Replace(" - W 000 ", " - - 000 ", StringComparison.Ordinal),
            _ => text,
        };
        // Replace returns the text unchanged when it finds nothing. Without this check, a change
        // in the file's format would leave the edited rows testing an unedited recording.
        Assert.Equal(change == "as recorded", text == File.ReadAllText(recorded));
        var path = Scratch($"changed-{change.Replace(' ', '-')}.rec");
        File.WriteAllText(path, text);
        var r = GameProcess.Run(window: false, "--headless", "--replay", path);
        // The verdict is the last line printed; TrimEnd drops the final line break, which would
        // otherwise leave an empty last element.
        var last = r.Output.TrimEnd().Split('\n')[^1];
        Assert.StartsWith($"replay: frames={NightFrames} {verdict}", last);
        Assert.Equal(verdict == "matches=yes" ? 0 : 1, r.ExitCode);
        if (differs is not null)
        {
            Assert.Contains(differs, last);
        }

        Assert.NotEqual("none", position);
    }

    [Theory]
    [InlineData("garbage", "not a Mawpole input recording")]
    [InlineData("another game version", "made by version 0.0.1")]
    [InlineData("another format", "format 9")]
    [InlineData("cut in a frame", "cut short")]
    [InlineData("cut before its end", "cut short")]
    [InlineData("a broken frame", "line 8")]
    [InlineData("missing", "Cannot replay")]
    [InlineData("an unknown scene", "a scene this game does not have")]
    public void A_file_that_is_not_a_whole_recording_of_this_version_exits_with_code_2_and_says_why(string fault, string message)
    {
        var good = new StringWriter();
        Walk("MainMenu", 5).Write(good);
        var lines = good.ToString().Split('\n').ToList();
        var path = Scratch($"bad-{fault.Replace(' ', '-')}.rec");
        // The "missing" row has no case below and writes nothing, so a file left at this path
        // would spoil it. Delete does nothing when there is none.
        File.Delete(path);
        switch (fault)
        {
            case "garbage":
                File.WriteAllBytes(path, [0x89, 0x50, 0x4e, 0x47, 0x00, 0xff, 0x13, 0x37]);
                break;
            case "another game version":
                lines[1] = "game 0.0.1";
                File.WriteAllText(path, string.Join('\n', lines));
                break;
            case "another format":
                lines[0] = "mawpole-input 9";
                File.WriteAllText(path, string.Join('\n', lines));
                break;
            case "cut in a frame":
                // The index is that of the line break before the first frame, so the cut keeps
                // that break and 11 characters of the frame's line.
                File.WriteAllText(path, good.ToString()[..(good.ToString().IndexOf("\nf ", StringComparison.Ordinal) + 12)]);
                break;
            case "cut before its end":
                // Here all the frames are whole and only the closing line is gone, which must
                // still count as cut short.
                File.WriteAllText(path, string.Join('\n', lines.Where(l => !l.StartsWith("end", StringComparison.Ordinal))));
                break;
            case "an unknown scene":
                lines[3] = "scene Nowhere";
                File.WriteAllText(path, string.Join('\n', lines));
                break;
            case "a broken frame":
                lines[7] = lines[7].Replace("000", "0x0");
                File.WriteAllText(path, string.Join('\n', lines));
                break;
        }

        var r = GameProcess.Run(window: false, "--headless", "--replay", path);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Errors);
        Assert.DoesNotContain("replay:", r.Output);
    }
}
