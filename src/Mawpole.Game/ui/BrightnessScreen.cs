using System.Globalization;
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Input;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.UI;

namespace Mawpole.Game.ui;

/// <summary>
/// The first start's brightness screen, before the menu's buttons: a mark drawn near black, as the
/// night would show it through the chosen curve, and a slider worked by the arrows (or A and D, or
/// the left stick) or the mouse; CONTINUE (Return, the pad's A, or a click) keeps the value.
/// </summary>
public sealed class BrightnessScreen : Component
{
    public const string Heading = "BRIGHTNESS";
    public const string Instruction = "Move the slider until the mark is barely visible.";
    public const string ContinueLabel = "CONTINUE";

    /// <summary>The mark's shade before the curve: at 1.0 it stands just above black.</summary>
    public const float MarkShade = 0.035f;

    private const float StickPressed = 0.5f;

    public Image mark = null!;
    public Image fill = null!;
    public RectTransform track = null!;
    public RectTransform handle = null!;
    public Text valueText = null!;
    public Button continueButton = null!;

    /// <summary>The menu's buttons, kept back while the screen is up.</summary>
    public SceneObject? menu;

    /// <summary>The brightness on the slider; stored only on CONTINUE.</summary>
    public float value = GameSettings.DefaultBrightness;

    private int m_HeldDirection;
    private bool m_Dragging;

    public bool IsShowing => SceneObject.ActiveInHierarchy;

    public void Show()
    {
        value = GameSettings.Brightness;
        menu?.SetActive(false);
        SceneObject.SetActive(true);
        Refresh();
    }

    public void Continue()
    {
        GameSettings.SetBrightness(value);
        SceneObject.SetActive(false);
        menu?.SetActive(true);
    }

    /// <summary>How the mark shows at <paramref name="gamma"/>: the curve the 3D view is drawn with.</summary>
    public static float MarkLevel(float gamma) => MathF.Pow(MarkShade, 1f / gamma);

    protected override void Update()
    {
        var h = GameInput.GetAxis("Horizontal");
        var direction = h > StickPressed ? 1 : h < -StickPressed ? -1 : 0;
        if (direction != 0 && direction != m_HeldDirection)
        {
            SetValue(value + (direction * GameSettings.BrightnessStep));
        }

        m_HeldDirection = direction;

        var r = track.screenRect;
        var pointer = GameInput.mousePosition;
        if (GameInput.GetMouseButtonDown(0))
        {
            // The track is thin: a press a little above or below it still takes the handle.
            m_Dragging = pointer.X >= r.X - 20f && pointer.X <= r.XMax + 20f && pointer.Y >= r.Y - 30f && pointer.Y <= r.YMax + 30f;
        }

        if (m_Dragging && GameInput.GetMouseButton(0) && r.Width > 0f)
        {
            var t = Math.Clamp((pointer.X - r.X) / r.Width, 0f, 1f);
            SetValue(GameSettings.MinBrightness + (t * (GameSettings.MaxBrightness - GameSettings.MinBrightness)));
        }
        else
        {
            m_Dragging = false;
        }

        if (GameInput.GetKeyDown(KeyCode.Return) || GameInput.GetKeyDown(KeyCode.JoystickA))
        {
            Continue();
        }
    }

    private void SetValue(float v)
    {
        value = Math.Clamp(MathF.Round(v * 10f) / 10f, GameSettings.MinBrightness, GameSettings.MaxBrightness);
        Refresh();
    }

    private void Refresh()
    {
        var level = MarkLevel(value);
        mark.color = new Vector4(level, level, level, 1f);
        var t = (value - GameSettings.MinBrightness) / (GameSettings.MaxBrightness - GameSettings.MinBrightness);
        fill.fillAmount = t;
        handle.anchorMin = handle.anchorMax = new Vector2(t, 0.5f);
        handle.anchoredPosition = Vector2.Zero;
        valueText.text = value.ToString("0.0", CultureInfo.InvariantCulture);
    }

    /// <summary>Builds the screen (hidden) on its own canvas above the menu.</summary>
    public static BrightnessScreen Build(SceneObject menu)
    {
        var bone = Ui.Hex("#e6ddcd");
        var ash = Ui.Hex("#98a1ab");
        var canvas = Ui.CreateCanvas("BrightnessCanvas", 60);
        var back = Ui.CreateImage(canvas.SceneObject, "BrightnessScreen", new Vector4(0f, 0f, 0f, 1f));
        back.rectTransform.Stretch();
        var screen = back.SceneObject.AddComponent<BrightnessScreen>();
        screen.menu = menu;

        var head = Ui.CreateText(back.SceneObject, "Heading", Heading, 64f, bone);
        head.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 380f), new Vector2(1400f, 90f), new Vector2(0.5f, 0.5f));
        var line = Ui.CreateText(back.SceneObject, "Instruction", Instruction, 34f, ash);
        line.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 300f), new Vector2(1400f, 60f), new Vector2(0.5f, 0.5f));

        screen.mark = Ui.CreateImage(back.SceneObject, "Mark", new Vector4(MarkShade, MarkShade, MarkShade, 1f), HintArt.Eye);
        screen.mark.raycastTarget = false;
        screen.mark.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 70f), new Vector2(300f, 300f), new Vector2(0.5f, 0.5f));

        var track = Ui.CreateImage(back.SceneObject, "Slider", new Vector4(0.16f, 0.17f, 0.19f, 1f));
        track.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -170f), new Vector2(900f, 14f), new Vector2(0.5f, 0.5f));
        screen.track = track.rectTransform;
        screen.fill = Ui.CreateImage(track.SceneObject, "Fill", Ui.Hex("#9b1d1d"));
        screen.fill.rectTransform.Stretch();
        screen.fill.fillMethod = UiFillMethod.Horizontal;
        screen.fill.raycastTarget = false;
        var knob = Ui.CreateImage(track.SceneObject, "Handle", bone);
        knob.raycastTarget = false;
        knob.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26f, 54f), new Vector2(0.5f, 0.5f));
        screen.handle = knob.rectTransform;
        screen.valueText = Ui.CreateText(back.SceneObject, "Value", "1.0", 36f, bone);
        screen.valueText.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -240f), new Vector2(300f, 60f), new Vector2(0.5f, 0.5f));

        screen.continueButton = Ui.CreateButton(back.SceneObject, ContinueLabel, ContinueLabel, 38f, new Vector4(0.1f, 0.105f, 0.12f, 0.92f), bone, screen.Continue);
        screen.continueButton.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -370f), new Vector2(420f, 80f), new Vector2(0.5f, 0.5f));
        back.SceneObject.SetActive(false);
        return screen;
    }
}
