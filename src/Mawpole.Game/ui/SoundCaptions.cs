using System.Numerics;
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.UI;

namespace Mawpole.Game.ui;

/// <summary>
/// Short bracketed words for the sounds a player must not miss, with the side they come from,
/// high on the right where the subtitles never are. Shown only while the option is on; each holds
/// for a few seconds of play, so a pause does not take them away unread.
/// </summary>
public sealed class SoundCaptions : Component
{
    public const string Footsteps = "[footsteps nearby]";
    public const string Roar = "[roar]";
    public const string Scream = "[scream]";
    public const string Radio = "[radio]";
    public const string Shout = "[shout]";
    public const string Blast = "[blast]";
    public const string Boulders = "[rocks falling]";
    public const string Woods = "[something in the trees]";
    public const string Crash = "[crash]";
    public const string Fire = "[fire crackling]";
    public const string DoorBreaks = "[door breaking]";
    public const string ChestOpens = "[chest opening]";

    public const float FontSize = 32f;

    /// <summary>Room on either side of a caption's words inside its dark strip.</summary>
    public const float Pad = 18f;

    public const float ShowSeconds = 3f;
    public const int MaxLines = 3;
    public const int SortingOrder = 55;

    /// <summary>The first caption's top, down from the top of the screen (under the map and pause buttons).</summary>
    public const float Top = 170f;

    /// <summary>From one caption's top to the next one's.</summary>
    public const float Step = 62f;

    /// <summary>Room kept between the captions and a picture they step down below.</summary>
    public const float Gap = 16f;

    /// <summary>The caption strips' edge from the right of the screen, and the widest a strip is laid out for.</summary>
    public const float Right = 40f;

    public const float Width = 560f;

    private static ref SoundCaptions? s_Instance => ref W.s_Instance;

    private readonly List<(string Text, float Until)> m_Lines = [];

    public Text[] lines = [];

    public static SoundCaptions? Instance => Singleton.Alive(s_Instance);

    /// <summary>The lines on screen now, newest last.</summary>
    public IReadOnlyList<string> Shown => m_Lines.Select(l => l.Text).ToList();

    /// <summary>Where a sound at <paramref name="from"/> is, seen from the listener: "left", "right", "behind", or null ahead.</summary>
    public static string? SideOf(Vector3 from, Transform listener)
    {
        var local = listener.InverseTransformDirection(from - listener.Position);
        local.Y = 0f;
        if (local.LengthSquared() < 1e-6f)
        {
            return null;
        }

        local = Vector3.Normalize(local);
        if (local.Z < -0.5f)
        {
            return "behind";
        }

        // Within some 30 degrees of straight ahead the player sees where to look.
        return MathF.Abs(local.X) < 0.5f && local.Z > 0f ? null : local.X < 0f ? "left" : "right";
    }

    /// <summary>The caption for a sound at <paramref name="from"/>: the word and, off to a side, where it is.</summary>
    public static string Format(string word, Vector3 from, Transform? listener) =>
        listener is not null && SideOf(from, listener) is { } side ? $"{word}  {side}" : word;

    /// <summary>Shows a caption for a sound heard at <paramref name="from"/>, when captions are on.</summary>
    public static void Show(string word, Vector3 from)
    {
        if (!GameSettings.SoundCaptions)
        {
            return;
        }

        var captions = Instance ?? Place();
        captions.Add(Format(word, from, Listener()));
    }

    /// <summary>Makes the caption corner in the running scene.</summary>
    public static SoundCaptions Place()
    {
        var canvas = Ui.CreateCanvas("SoundCaptions", SortingOrder);
        canvas.SceneObject.SetActive(false);
        var captions = canvas.SceneObject.AddComponent<SoundCaptions>();
        captions.lines = new Text[MaxLines];
        for (var i = 0; i < MaxLines; i++)
        {
            var back = Ui.CreateImage(canvas.SceneObject, "Caption" + i, new Vector4(0f, 0f, 0f, 0.55f));
            back.raycastTarget = false;
            back.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-Right, -Top - (i * Step)), new Vector2(Width, 54f), new Vector2(1f, 1f));
            var text = Ui.CreateText(back.SceneObject, "Text", string.Empty, FontSize, new Vector4(1f, 0.95f, 0.75f, 1f), UiTextAlignment.MiddleRight);
            text.rectTransform.Stretch(Pad, 0f, Pad, 0f);
            text.wrap = false;
            captions.lines[i] = text;
            back.SceneObject.SetActive(false);
        }

        canvas.SceneObject.SetActive(true);
        return captions;
    }

    protected override void Awake() => s_Instance = this;

    /// <summary>
    /// A picture in the captions' corner (the blast's view): while it shows, the captions stand
    /// under it instead of over it.
    /// </summary>
    public static void KeepClearOf(RectTransform picture)
    {
        W.clearOf.RemoveAll(r => !r.IsAlive);
        W.clearOf.Add(picture);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_Instance, this))
        {
            s_Instance = null;
        }
    }

    private void Add(string text)
    {
        m_Lines.RemoveAll(l => l.Text == text);
        m_Lines.Add((text, Time.time + ShowSeconds));
        while (m_Lines.Count > MaxLines)
        {
            m_Lines.RemoveAt(0);
        }

        Refresh();
    }

    protected override void Update()
    {
        if (m_Lines.RemoveAll(l => l.Until <= Time.time) > 0 || !GameSettings.SoundCaptions)
        {
            if (!GameSettings.SoundCaptions)
            {
                m_Lines.Clear();
            }

            Refresh();
        }

        Layout();
    }

    /// <summary>Stacks the strips from the top of the corner, or from under a picture shown there.</summary>
    private void Layout()
    {
        if (lines.Length == 0 || lines[0].SceneObject.Parent?.GetComponent<RectTransform>()?.canvas is not { } canvas)
        {
            return;
        }

        var size = canvas.size;
        var top = Top;
        foreach (var picture in W.clearOf)
        {
            if (!picture.IsAlive || !picture.SceneObject.ActiveInHierarchy || picture.canvas is not { Enabled: true })
            {
                continue;
            }

            var r = picture.canvasRect;
            if (r.XMax > size.X - Right - Width && r.X < size.X - Right)
            {
                top = MathF.Max(top, size.Y - r.Y + Gap);
            }
        }

        for (var i = 0; i < lines.Length; i++)
        {
            if (lines[i].SceneObject.Parent?.GetComponent<RectTransform>() is { } rt)
            {
                rt.anchoredPosition = new Vector2(-Right, -top - (i * Step));
            }
        }
    }

    private void Refresh()
    {
        for (var i = 0; i < lines.Length; i++)
        {
            var has = i < m_Lines.Count;
            lines[i].text = has ? m_Lines[i].Text : string.Empty;
            var strip = lines[i].SceneObject.Parent!;
            strip.SetActive(has);
            if (has && strip.GetComponent<RectTransform>() is { } rt)
            {
                // The strip fits its words, however long the caption and its side.
                rt.sizeDelta = rt.sizeDelta with { X = MathF.Max(200f, TextMetrics.Measure(lines[i].text, FontSize).X + (2f * Pad) + 8f) };
            }
        }
    }

    private static Transform? Listener() =>
        SceneObject.FindObjectOfType<AudioListener>()?.Transform ?? Camera.main?.Transform;

    private static WorldState W => EngineWorld.Get<WorldState>();

    private sealed class WorldState
    {
        public SoundCaptions? s_Instance;
        public readonly List<RectTransform> clearOf = [];
    }
}
