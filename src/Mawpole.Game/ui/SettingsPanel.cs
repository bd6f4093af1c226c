using System.Globalization;
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Input;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.UI;
using Mawpole.Game.audio;

namespace Mawpole.Game.ui;

/// <summary>
/// The options screen, reached from the main menu and from the pause panel: sound, look, view,
/// subtitles, screen and keys. Every change is stored and takes effect at once.
/// </summary>
public sealed class SettingsPanel : Component
{
    public const string WaitingText = "press a key";

    private static readonly Vector4 Bone = Ui.Hex("#e6ddcd");
    private static readonly Vector4 Ash = Ui.Hex("#98a1ab");
    private static readonly Vector4 Ember = Ui.Hex("#9b1d1d");
    private static readonly Vector4 CapFill = new(0.14f, 0.15f, 0.17f, 1f);

    /// <summary>Under the pointer or the keys' focus a cap warms to the menus' red, so the focus is always in sight.</summary>
    private static readonly ColorBlock CapColors = new(
        Vector4.One,
        new Vector4(3.4f, 1.4f, 1.3f, 1f),
        new Vector4(2.4f, 1f, 1f, 1f),
        new Vector4(3.4f, 1.4f, 1.3f, 1f),
        new Vector4(0.6f, 0.6f, 0.6f, 0.5f),
        0.1f);

    private readonly Dictionary<string, (Text Value, Func<string> Read)> m_Values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Button> m_Buttons = new(StringComparer.Ordinal);

    /// <summary>Called when the panel is left with BACK or Esc.</summary>
    public Action? onClose;

    /// <summary>The action waiting for its new key, or null.</summary>
    public string? waitingFor;

    /// <summary>The key binder's last word: a key refused, or the action that took the old key; empty otherwise.</summary>
    public Text notice = null!;

    private bool m_HoldingNavigation;

    /// <summary>The frame the panel closed on, so the Esc that closed it is not taken again by the screen below.</summary>
    public static int ClosedOnFrame { get => W.ClosedOnFrame; private set => W.ClosedOnFrame = value; }

    /// <summary>The frame this panel closed on. Frame counts start again with each run, so the screen below asks its own panel, not the last one closed anywhere.</summary>
    public int ClosedOn { get; private set; } = -1;

    /// <summary>What the row shows now ("ON", "80%", "Left Shift"...).</summary>
    public string ValueOf(string row) => m_Values[row].Value.text;

    /// <summary>The button that changes a row ("Music", "Volume +", "Key Jump"...), for the pointer and for tests.</summary>
    public Button ButtonOf(string name) => m_Buttons[name];

    public void Open()
    {
        waitingFor = null;
        notice.text = string.Empty;
        SceneObject.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        waitingFor = null;
        HoldNavigation(false);
        SceneObject.SetActive(false);
        ClosedOnFrame = Time.frameCount;
        ClosedOn = ClosedOnFrame;
        onClose?.Invoke();
    }

    protected override void OnEnable() => GameSettings.Changed += Refresh;

    protected override void OnDisable()
    {
        GameSettings.Changed -= Refresh;
        waitingFor = null;
        HoldNavigation(false);
    }

    protected override void Update()
    {
        // The frame the key is taken still holds the focus: that Return or arrow was the key.
        HoldNavigation(waitingFor is not null);
        if (waitingFor is { } action)
        {
            foreach (var key in GameInput.Rig.Current.Keys)
            {
                if (GameInput.GetKeyDown(key) && GameSettings.IsKeyboardKey(key))
                {
                    waitingFor = null;

                    // Esc leaves the key as it was, except for the pause key, whose own key it is.
                    notice.text = key != KeyCode.Escape || action == "Pause" ? GameSettings.Bind(action, key) : string.Empty;
                    Refresh();
                    return;
                }
            }

            // The pad's B lets go of the key cap as Esc does.
            if (GameInput.GetKeyDown(KeyCode.JoystickB))
            {
                waitingFor = null;
                Refresh();
            }

            return;
        }

        if (GameInput.GetButtonDown("Cancel") || GameInput.GetButtonDown("Pause"))
        {
            Close();
        }
    }

    private void HoldNavigation(bool hold)
    {
        if (hold == m_HoldingNavigation)
        {
            return;
        }

        m_HoldingNavigation = hold;
        if (GameEngine.Current?.FindSystem<UiSystem>() is { } ui)
        {
            ui.NavigationHeld = hold;
        }
    }

    private void Refresh()
    {
        foreach (var (_, (text, read)) in m_Values)
        {
            text.text = read();
        }

        if (waitingFor is { } action && m_Values.TryGetValue("Key " + action, out var row))
        {
            row.Value.text = WaitingText;
        }
    }

    private void Listen(string action)
    {
        waitingFor = action;
        notice.text = string.Empty;
        Refresh();
    }

    // ------------------------------------------------------------------ building

    /// <summary>Builds the panel (hidden) under <paramref name="parent"/>, a full-screen canvas or panel root.</summary>
    public static SettingsPanel Build(SceneObject parent, Action? onClose)
    {
        var back = Ui.CreateImage(parent, "SettingsPanel", new Vector4(0.005f, 0.007f, 0.012f, 0.86f));
        back.rectTransform.Stretch();
        back.SceneObject.SetActive(false);
        var panel = back.SceneObject.AddComponent<SettingsPanel>();
        panel.onClose = onClose;

        var card = Ui.CreateImage(back.SceneObject, "Card", new Vector4(0.04f, 0.045f, 0.055f, 0.97f));
        // Tall enough for twelve rows a column.
        card.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1640f, 1060f), new Vector2(0.5f, 0.5f));
        var title = Ui.CreateText(card.SceneObject, "Title", "SETTINGS", 76f, Bone);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(1000f, 100f), new Vector2(0.5f, 0.5f));
        title.shadowColor = new Vector4(0.35f, 0.02f, 0.02f, 0.9f);
        title.shadowOffset = new Vector2(4f, -4f);
        var accent = Ui.CreateImage(card.SceneObject, "Accent", Ember);
        accent.raycastTarget = false;
        accent.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(1460f, 3f), new Vector2(0.5f, 0.5f));

        var c = card.SceneObject;
        var row = 0;
        panel.Toggle(c, row++, "Music", () => AudioManager.IsMusicOn, v => GameSettings.SetMusic(v));
        panel.Toggle(c, row++, "Effects", () => AudioManager.IsSfxOn, v => GameSettings.SetEffects(v));
        panel.Stepper(c, row++, "Volume", () => Percent(GameSettings.MasterVolume), d => GameSettings.SetMasterVolume(Step(GameSettings.MasterVolume, d * 0.1f)));
        panel.Stepper(c, row++, "Mouse sensitivity", () => GameSettings.LookSensitivity.ToString("0.0", CultureInfo.InvariantCulture),
            d => GameSettings.SetLookSensitivity(Step(GameSettings.LookSensitivity, d * 0.2f)));
        panel.Toggle(c, row++, "Invert look", () => GameSettings.InvertLook, GameSettings.SetInvertLook);
        panel.Stepper(c, row++, "Field of view", () => GameSettings.FieldOfView.ToString("0", CultureInfo.InvariantCulture) + "°",
            d => GameSettings.SetFieldOfView(GameSettings.FieldOfView + (d * 5f)));
        panel.Stepper(c, row++, "Subtitle size", () => Percent(GameSettings.SubtitleScale), d => GameSettings.SetSubtitleScale(Step(GameSettings.SubtitleScale, d * 0.25f)));
        panel.Toggle(c, row++, "Sound captions", () => GameSettings.SoundCaptions, GameSettings.SetSoundCaptions);
        panel.Toggle(c, row++, "Full screen", () => GameSettings.FullScreen, GameSettings.SetFullScreen);
        panel.Stepper(c, row++, "Brightness", () => GameSettings.Brightness.ToString("0.0", CultureInfo.InvariantCulture),
            d => GameSettings.SetBrightness(GameSettings.Brightness + (d * GameSettings.BrightnessStep)));
        panel.Choice(c, row, "On-screen controls", () => GameSettings.OnScreenControls.ToString(), GameSettings.NextOnScreenControls);

        for (var i = 0; i < GameSettings.Bindable.Length; i++)
        {
            var action = GameSettings.Bindable[i].Action;
            panel.KeyRow(c, i, action);
        }

        // How the night plays, in line with the title, apart from the rows of options.
        panel.Label(c, "Difficulty", LeftLabelX, -70f);
        var difficulty = panel.ValueButton(c, "Difficulty", -560f, -70f, 220f,
            () => GameSettings.SetDifficulty(GameSettings.Hunted ? Difficulty.Story : Difficulty.Hunted));
        panel.m_Values["Difficulty"] = (difficulty, () => GameSettings.Difficulty.ToString());

        var screenRow = GameSettings.Bindable.Length;
        panel.Stepper(c, screenRow++, "Frame cap", () => GameSettings.FrameCapName(GameSettings.FrameCap), GameSettings.StepFrameCap, right: true);
        panel.Toggle(c, screenRow++, "Vertical sync", () => GameSettings.VerticalSync, GameSettings.SetVerticalSync, right: true);
        panel.Stepper(c, screenRow, "Render scale", () => ScaleText(GameSettings.RenderScaleSetting), d => GameSettings.SetRenderScale(StepScale(GameSettings.RenderScaleSetting, d)), right: true);

        // Under the title's rule, where it is seen at once and clear of the rows and of BACK.
        panel.notice = Ui.CreateText(c, "Notice", string.Empty, 24f, Ui.Hex("#e0a36a"));
        panel.notice.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -147f), new Vector2(1460f, 28f), new Vector2(0.5f, 0.5f));
        panel.notice.raycastTarget = false;

        var close = Ui.CreateButton(c, "Back", "BACK", 36f, new Vector4(0.1f, 0.105f, 0.12f, 0.92f), Bone, panel.Close);
        // Beside the title, where a banner along the bottom of the screen in play never reaches it,
        // however many rows the panel grows.
        close.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-200f, -70f), new Vector2(260f, 76f), new Vector2(0.5f, 0.5f));
        close.colors = CapColors;
        panel.m_Buttons["Back"] = close;
        return panel;
    }

    /// <summary>From 50% up in tens to 100%, and Auto above that.</summary>
    private static string ScaleText(float v) => v == RenderScale.Auto ? "Auto" : Percent(v);

    private static float StepScale(float v, int d)
    {
        var current = v == RenderScale.Auto ? RenderScale.Max + 0.1f : v;
        var next = Step(current, d * 0.1f);
        return next > RenderScale.Max ? RenderScale.Auto : MathF.Max(RenderScale.Min, next);
    }

    private static string Percent(float v) => MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>Steps land on round figures, so ten clicks down and ten up come back to where they started.</summary>
    private static float Step(float v, float by) => MathF.Round((v + by) * 100f) / 100f;

    private const float LeftLabelX = -760f;
    private const float LeftControlX = -350f;
    private const float RightLabelX = 120f;
    private const float RightControlX = 420f;

    private static float RowY(int row) => -185f - (row * 64f);

    private void Label(SceneObject card, string name, float x, float y)
    {
        var label = Ui.CreateText(card, "Label " + name, name, 32f, Ash, UiTextAlignment.MiddleLeft);
        label.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(x, y), new Vector2(380f, 60f), new Vector2(0f, 0.5f));
        label.wrap = false;
    }

    private Text ValueButton(SceneObject card, string name, float x, float y, float width, Action click)
    {
        var b = Ui.CreateButton(card, name, string.Empty, 30f, CapFill, Bone, click);
        b.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(x, y), new Vector2(width, 58f), new Vector2(0f, 0.5f));
        b.colors = CapColors;
        m_Buttons[name] = b;
        return b.SceneObject.Children[0].GetComponent<Text>()!;
    }

    /// <summary>A row of the left column, or of the right one under the keys.</summary>
    private void Toggle(SceneObject card, int row, string name, Func<bool> read, Action<bool> write, bool right = false)
    {
        var y = RowY(row);
        Label(card, name, right ? RightLabelX : LeftLabelX, y);
        var text = ValueButton(card, name, right ? RightControlX : LeftControlX, y, 300f, () => write(!read()));
        m_Values[name] = (text, () => read() ? "ON" : "OFF");
    }

    /// <summary>A row whose button steps through a few named values.</summary>
    private void Choice(SceneObject card, int row, string name, Func<string> read, Action next)
    {
        var y = RowY(row);
        Label(card, name, LeftLabelX, y);
        var text = ValueButton(card, name, LeftControlX, y, 300f, next);
        m_Values[name] = (text, read);
    }

    private void Stepper(SceneObject card, int row, string name, Func<string> read, Action<int> step, bool right = false)
    {
        var y = RowY(row);
        var x = right ? RightControlX : LeftControlX;
        Label(card, name, right ? RightLabelX : LeftLabelX, y);
        ValueButton(card, name + " -", x, y, 70f, () => step(-1)).text = "-";
        var value = Ui.CreateText(card, "Value " + name, string.Empty, 30f, Bone);
        value.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(x + 78f, y), new Vector2(144f, 58f), new Vector2(0f, 0.5f));
        ValueButton(card, name + " +", x + 230f, y, 70f, () => step(1)).text = "+";
        m_Values[name] = (value, read);
    }

    private void KeyRow(SceneObject card, int row, string action)
    {
        var y = RowY(row);
        Label(card, action, RightLabelX, y);
        var text = ValueButton(card, "Key " + action, RightControlX, y, 300f, () => Listen(action));
        m_Values["Key " + action] = (text, () => GameSettings.KeyName(GameSettings.KeyOf(action)));
    }

    private static WorldState W => EngineWorld.Get<WorldState>();

    private sealed class WorldState
    {
        public int ClosedOnFrame = -1;
    }
}
