using System.Globalization;
using System.Numerics;
using System.Text;

namespace Mawpole.Engine.Input;

/// <summary>
/// A night's input, frame by frame, with what it needs to be played again: the seed, the scene it
/// started in, the options that change play, the game's version, and at the end what the night
/// came to. A small text format, one line per frame, so a bug report can carry it and a person can
/// read it:
/// <code>
/// mawpole-input 1
/// game 1.0.0.0
/// seed 7
/// scene GamePlay
/// setting LOOK_SENSITIVITY 1.2
/// frames
/// f 0.016666668 L W,LeftShift 100 640 360 0.5 -0.25 0 Horizontal=1 Jump 61
/// end frames=1 position=1.0000,0.0000,2.0000 events=3
/// </code>
/// A frame line holds the frame time, flags ("L" the mouse was captured for looking, "T" a finger
/// was on the screen; "-" neither), keys, mouse buttons (left, right, middle as 0 or 1), pointer
/// position, look movement, wheel, axes, named buttons (names escaped as in an address, so
/// "Mouse X" is "Mouse%20X") and typed characters (hex); "-" is none.
/// </summary>
public sealed class InputRecording
{
    public const string Magic = "mawpole-input";
    public const int FormatVersion = 1;

    public string GameVersion { get; set; } = string.Empty;

    public int Seed { get; set; }

    public string Scene { get; set; } = string.Empty;

    /// <summary>Stored options that change play, by their preference key.</summary>
    public SortedDictionary<string, string> Settings { get; } = new(StringComparer.Ordinal);

    /// <summary>The frames as written, one line each: a long night stays a few megabytes.</summary>
    private readonly List<string> m_Frames = [];

    public int FrameCount => m_Frames.Count;

    /// <summary>What the night came to (position, events...), by name, in the order written.</summary>
    public List<KeyValuePair<string, string>> Outcome { get; } = [];

    /// <summary>Keeps a copy of this frame's input.</summary>
    public void Capture(float frameTime, bool cursorLocked, InputState input) => m_Frames.Add(FrameLine(frameTime, cursorLocked, input));

    /// <summary>The frame's time, mouse capture and input, read back from its line.</summary>
    public (float FrameTime, bool CursorLocked, InputState Input) Frame(int index) => ParseFrame(m_Frames[index], 0);

    public void Save(string path)
    {
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } dir)
        {
            Directory.CreateDirectory(dir);
        }

        var tmp = full + ".tmp";
        using (var w = new StreamWriter(tmp, false, new UTF8Encoding(false)))
        {
            Write(w);
        }

        File.Move(tmp, full, overwrite: true);
    }

    public void Write(TextWriter w)
    {
        w.WriteLine($"{Magic} {FormatVersion}");
        w.WriteLine($"game {GameVersion}");
        w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {Seed}"));
        w.WriteLine($"scene {Scene}");
        foreach (var (k, v) in Settings)
        {
            w.WriteLine($"setting {k} {v}");
        }

        w.WriteLine("frames");
        foreach (var line in m_Frames)
        {
            w.WriteLine(line);
        }

        var end = new StringBuilder(string.Create(CultureInfo.InvariantCulture, $"end frames={FrameCount}"));
        foreach (var (k, v) in Outcome)
        {
            end.Append(' ').Append(k).Append('=').Append(v);
        }

        w.WriteLine(end.ToString());
    }

    /// <summary>Reads a recording; a file of another format or game version, cut short, or not a recording at all throws <see cref="FormatException"/> saying which.</summary>
    public static InputRecording Load(string path, string expectedGameVersion)
    {
        using var r = new StreamReader(path, Encoding.UTF8);
        return Read(r, expectedGameVersion);
    }

    public static InputRecording Read(TextReader r, string expectedGameVersion)
    {
        var n = 0;
        string Next(string what)
        {
            n++;
            return r.ReadLine() ?? throw new FormatException($"the recording is cut short: it ends at line {n - 1}, before {what}");
        }

        var first = r.ReadLine();
        n++;
        if (first is null || !first.StartsWith(Magic + " ", StringComparison.Ordinal))
        {
            throw new FormatException("this is not a Mawpole input recording");
        }

        if (first != $"{Magic} {FormatVersion}")
        {
            throw new FormatException($"the recording is of format {first[(Magic.Length + 1)..]}, this game reads format {FormatVersion}");
        }

        var rec = new InputRecording { GameVersion = Field(Next("the game's version"), "game", n) };
        if (rec.GameVersion != expectedGameVersion)
        {
            throw new FormatException($"the recording was made by version {rec.GameVersion} of the game, this is version {expectedGameVersion}");
        }

        rec.Seed = int.TryParse(Field(Next("the seed"), "seed", n), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)
            ? seed : throw Bad(n, "the seed is not a whole number");
        rec.Scene = Field(Next("the scene"), "scene", n);
        for (var line = Next("the frames"); line != "frames"; line = Next("the frames"))
        {
            var parts = line.Split(' ', 3);
            if (parts.Length != 3 || parts[0] != "setting")
            {
                throw Bad(n, "expected a setting or \"frames\"");
            }

            rec.Settings[parts[1]] = parts[2];
        }

        while (true)
        {
            var line = Next("its end line");
            if (line.StartsWith("end ", StringComparison.Ordinal))
            {
                ReadEnd(rec, line, n);
                return rec;
            }

            try
            {
                ParseFrame(line, n);
                rec.m_Frames.Add(line);
            }
            catch (FormatException) when (r.Peek() < 0)
            {
                throw new FormatException($"the recording is cut short: line {n} is its last and is incomplete, and its end line is missing");
            }
        }
    }

    private static void ReadEnd(InputRecording rec, string line, int n)
    {
        foreach (var pair in line[4..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=');
            if (eq <= 0)
            {
                throw Bad(n, "the end line wants name=value pairs");
            }

            var (k, v) = (pair[..eq], pair[(eq + 1)..]);
            if (k == "frames")
            {
                if (v != rec.FrameCount.ToString(CultureInfo.InvariantCulture))
                {
                    throw Bad(n, $"the end line counts {v} frames, the file holds {rec.FrameCount}");
                }
            }
            else
            {
                rec.Outcome.Add(new(k, v));
            }
        }
    }

    private static string Field(string line, string name, int n) =>
        line.StartsWith(name + " ", StringComparison.Ordinal) && line.Length > name.Length + 1
            ? line[(name.Length + 1)..] : throw Bad(n, $"expected \"{name} ...\"");

    private static FormatException Bad(int line, string why) => new($"line {line} of the recording is broken: {why}");

    private static string FrameLine(float dt, bool locked, InputState s)
    {
        var c = CultureInfo.InvariantCulture;
        var b = new StringBuilder("f ");
        b.Append(dt.ToString("R", c)).Append(' ').Append((locked, s.Touching) switch { (true, true) => "LT ", (true, false) => "L ", (false, true) => "T ", _ => "- " });
        b.Append(s.Keys.Count == 0 ? "-" : string.Join(",", s.Keys.Order())).Append(' ');
        b.Append(s.MouseButtons[0] ? '1' : '0').Append(s.MouseButtons[1] ? '1' : '0').Append(s.MouseButtons[2] ? '1' : '0').Append(' ');
        b.Append(s.MousePosition.X.ToString("R", c)).Append(' ').Append(s.MousePosition.Y.ToString("R", c)).Append(' ');
        b.Append(s.MouseDelta.X.ToString("R", c)).Append(' ').Append(s.MouseDelta.Y.ToString("R", c)).Append(' ');
        b.Append(s.Scroll.ToString("R", c)).Append(' ');
        b.Append(s.Axes.Count == 0 ? "-" : string.Join(";", s.Axes.OrderBy(static a => a.Key, StringComparer.Ordinal).Select(a => Uri.EscapeDataString(a.Key) + "=" + a.Value.ToString("R", c)))).Append(' ');
        b.Append(s.Buttons.Count == 0 ? "-" : string.Join(";", s.Buttons.Order(StringComparer.Ordinal).Select(Uri.EscapeDataString))).Append(' ');
        b.Append(s.Typed.Count == 0 ? "-" : string.Join(",", s.Typed.Select(static ch => ((int)ch).ToString("x", CultureInfo.InvariantCulture))));
        return b.ToString();
    }

    private static (float, bool, InputState) ParseFrame(string line, int n)
    {
        var all = line.Split(' ');
        if (all.Length != 13 || all[0] != "f" || all[2] is not ("L" or "T" or "LT" or "-") || all[4].Length != 3)
        {
            throw Bad(n, "expected a frame line of thirteen fields");
        }

        var locked = all[2].Contains('L');
        string[] p = [all[0], all[1], .. all[3..]];

        var s = new InputState();
        var dt = Number(p[1], n);
        if (dt <= 0f)
        {
            throw Bad(n, "a frame's time must be more than zero");
        }

        if (p[2] != "-")
        {
            foreach (var k in p[2].Split(','))
            {
                s.Keys.Add(Enum.TryParse<KeyCode>(k, out var key) && Enum.IsDefined(key) && !int.TryParse(k, out _) ? key : throw Bad(n, $"no key is called \"{k}\""));
            }
        }

        for (var i = 0; i < 3; i++)
        {
            s.MouseButtons[i] = p[3][i] switch { '1' => true, '0' => false, _ => throw Bad(n, "mouse buttons are written 0 or 1") };
        }

        s.MousePosition = new Vector2(Number(p[4], n), Number(p[5], n));
        s.MouseDelta = new Vector2(Number(p[6], n), Number(p[7], n));
        s.Scroll = Number(p[8], n);
        if (p[9] != "-")
        {
            foreach (var a in p[9].Split(';'))
            {
                var eq = a.IndexOf('=');
                s.Axes[eq > 0 ? Uri.UnescapeDataString(a[..eq]) : throw Bad(n, "an axis is written name=value")] = Number(a[(eq + 1)..], n);
            }
        }

        if (p[10] != "-")
        {
            s.Buttons.UnionWith(p[10].Split(';').Select(Uri.UnescapeDataString));
        }

        if (p[11] != "-")
        {
            foreach (var ch in p[11].Split(','))
            {
                s.Typed.Add(int.TryParse(ch, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var code) && code is > 0 and <= char.MaxValue
                    ? (char)code : throw Bad(n, "a typed character is written as its hex code"));
            }
        }

        s.Touching = all[2].Contains('T');
        return (dt, locked, s);
    }

    private static float Number(string text, int n) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : throw Bad(n, $"\"{text}\" is not a number");
}
