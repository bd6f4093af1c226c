/*
 * Assembles the main menu in code: the menu canvas, the brightness screen, the settings panel, the
 * difficulty card and an overlay with the fade and the headphones notice. Build creates an
 * inactive MainMenuHandler first, because the buttons bind to its methods, then stores each
 * finished part in the handler's fields and activates it last. The helpers below each build one
 * canvas or button and either return the object or assign it to the handler themselves. Build is
 * an iterator, so the caller must enumerate it to the end for the menu to come alive.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.UI;
using Mawpole.Game.ui;

namespace Mawpole.Game.scenes;

/// <summary>
/// Builds the "MainMenu" scene: the night forest behind the title and the buttons, the black
/// screen and the headphones notice above them, and the handler with the menu's addresses.
/// </summary>
public sealed class MainMenuScene : ISceneBuilder
{
    public const string MoreGamesUrl = "https://mawpole.example/more-games";
    public const string RateUrl = "https://mawpole.example/rate";
    public const string PolicyUrl = "https://mawpole.example/privacy";
    public const string ShareUrl = "https://mawpole.example/";

    /// <summary>
    /// Shared text colours, parsed once: Bone for the titles and the notice's heading, Ash for the
    /// quieter lines below them.
    /// </summary>
    private static readonly Vector4 Bone = Ui.Hex("#e6ddcd");
    private static readonly Vector4 Ash = Ui.Hex("#98a1ab");

    public string Name => SceneNames.MainMenu;

    public IEnumerable<float> Build(Scene scene)
    {
        SharedManagers.Place(scene);
        yield return 0.2f;

        var handlerObject = scene.Create("MainMenuHandler");
        handlerObject.SetActive(false); // wakes once wired
        var handler = handlerObject.AddComponent<MainMenuHandler>();
        handler.URL_MoreGames = MoreGamesUrl;
        handler.URL_RateUs = RateUrl;
        handler.URL_Policy = PolicyUrl;
        handler.URL_ToShare = ShareUrl;
        // The rate popup keeps its own copy of the address, so both fields are set from the same
        // constant. This also needs ratePop to exist already, while the handler's object is still
        // inactive.
        handler.ratePop.URL_RateUs = RateUrl;

        // The menu's canvas object is also the parent passed to the brightness screen, so
        // BuildMenu has to run first.
        var menu = BuildMenu(scene, handler);
        handler.brightnessScreen = BrightnessScreen.Build(menu);
        yield return 0.7f;

        // The canvases are stacked by number: settings at 50, the difficulty card at 60 and the
        // overlay at 100. A new canvas needs a number that fits between them, below 100 if the
        // fade is to cover it.
        var settingsCanvas = Ui.CreateCanvas("SettingsCanvas", 50);
        settingsCanvas.navigation = true;
        handler.settingsPanel = SettingsPanel.Build(settingsCanvas.SceneObject, null);
        handler.difficultyChoice = BuildDifficultyChoice(handler);
        BuildOverlay(scene, handler);
        // Comes after BuildOverlay because that call fills in blackCanvas and headPhones; waking
        // the handler earlier would leave those fields unset.
        handlerObject.SetActive(true);
        yield return 1f;
    }

    /// <summary>
    /// Runs before Build has assigned settingsPanel, so the SETTINGS entry is a lambda that reads
    /// the field at the moment of the click, and does nothing if it is null. The other entries bind
    /// straight to handler methods.
    /// </summary>
    private static SceneObject BuildMenu(Scene scene, MainMenuHandler handler)
    {
        var canvasObject = scene.Create("MenuCanvas");
        canvasObject.AddComponent<RectTransform>().Stretch();
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.navigation = true;

        var backdrop = Ui.CreateImage(canvasObject, "Forest", Vector4.One, MenuArt.Forest);
        backdrop.rectTransform.Stretch();
        backdrop.raycastTarget = false;

        // A shadow down the left side so the title and the buttons stand off the trees.
        var shade = Ui.CreateImage(canvasObject, "Shade", new Vector4(0f, 0f, 0f, 0.7f), MenuArt.Shade);
        shade.raycastTarget = false;
        // Both anchors have x = 0, so the width comes wholly from sizeDelta, 1150. In y they run
        // from 0 to 1, so a sizeDelta of 0 means the full height of the canvas. The pivot on the
        // left edge makes the shade grow rightwards.
        shade.rectTransform.anchorMin = Vector2.Zero;
        shade.rectTransform.anchorMax = new Vector2(0f, 1f);
        shade.rectTransform.pivot = new Vector2(0f, 0.5f);
        shade.rectTransform.sizeDelta = new Vector2(1150f, 0f);

        var title = Ui.CreateText(canvasObject, "Title", "MAWPOLE", 150f, Bone, UiTextAlignment.MiddleLeft);
        // Positions are offsets from the top left corner, so a negative y goes down. The tagline's
        // -290 is this -110 less the title's height of 180; move or resize one and the other has
        // to follow.
        title.rectTransform.Place(new Vector2(0f, 1f), new Vector2(140f, -110f), new Vector2(1100f, 180f));
        title.wrap = false;
        title.shadowColor = new Vector4(0.35f, 0.02f, 0.02f, 0.9f);
        title.shadowOffset = new Vector2(5f, -5f);
        title.outlineWidth = 2f;

        var tagline = Ui.CreateText(canvasObject, "Tagline", "It is taller than the trees.", 36f, Ash, UiTextAlignment.MiddleLeft);
        tagline.rectTransform.Place(new Vector2(0f, 1f), new Vector2(148f, -290f), new Vector2(1000f, 50f));
        tagline.shadowOffset = new Vector2(2f, -2f);

        (string Label, Action Click)[] buttons =
        [
            ("START", handler.OnStartGame),
            ("MORE GAMES", handler.OnMoreGames),
            ("RATE", handler.OnRateUs),
            ("SHARE", handler.OnShareButton),
            ("SETTINGS", () => handler.settingsPanel?.Open()),
            ("PRIVACY POLICY", handler.OnPrivacyPolicy),
            ("EXIT", handler.ExitGame),
        ];

        for (var i = 0; i < buttons.Length; i++)
        {
            var (label, click) = buttons[i];
            // Rows step down 90 from -400, leaving 12 between buttons 78 high. The last gets 24
            // more to set EXIT apart: the sixth sits at -850 and the seventh at -400 - 540 - 24 =
            // -964. The extra follows the last entry, so a button added after EXIT would take it
            // over.
            var y = -400f - (i * 90f) - (i == buttons.Length - 1 ? 24f : 0f);
            MakeButton(canvasObject, label, new Vector2(140f, y), click);
        }

        var hint = Ui.CreateText(canvasObject, "Footer", "Arrows and Return, or the mouse", 24f, new Vector4(0.5f, 0.53f, 0.57f, 0.8f), UiTextAlignment.BottomRight);
        hint.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-40f, 30f), new Vector2(800f, 40f));
        return canvasObject;
    }

    /// <summary>
    /// The label serves as both the object's name and its visible text, so renaming a button in the
    /// table renames its object too.
    /// </summary>
    private static void MakeButton(SceneObject parent, string label, Vector2 position, Action click)
    {
        var b = Ui.CreateButton(parent, label, label, 38f, new Vector4(0.05f, 0.055f, 0.065f, 0.78f), Vector4.One, click);
        b.rectTransform.Place(new Vector2(0f, 1f), position, new Vector2(480f, 78f));
        var look = MenuButtonLook.Dress(b, Ui.Hex("#9b1d1d"));
        look.label.alignment = UiTextAlignment.MiddleLeft;
        look.label.rectTransform.Stretch(40f, 0f, 16f, 0f);
    }

    /// <summary>The two ways the night can go, asked at the first START: a card over the menu with a button for each.</summary>
    private static SceneObject BuildDifficultyChoice(MainMenuHandler handler)
    {
        // Returns the canvas object, switched off, rather than the card, so activating it brings
        // up the dimmed back, the card and both buttons together.
        var canvas = Ui.CreateCanvas("DifficultyCanvas", 60);
        canvas.navigation = true;
        // Unlike the menu's backdrop, this keeps its raycastTarget, so the dimmed area around the
        // card holds clicks back from the menu beneath.
        var back = Ui.CreateImage(canvas.SceneObject, "DifficultyChoice", new Vector4(0.005f, 0.007f, 0.012f, 0.8f));
        back.rectTransform.Stretch();
        var card = Ui.CreateImage(back.SceneObject, "Card", new Vector4(0.04f, 0.045f, 0.055f, 0.97f));
        card.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1240f, 560f), new Vector2(0.5f, 0.5f));
        var title = Ui.CreateText(card.SceneObject, "Title", "HOW SHOULD THE NIGHT GO?", 60f, Bone);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(1100f, 90f), new Vector2(0.5f, 0.5f));
        title.shadowColor = new Vector4(0.35f, 0.02f, 0.02f, 0.9f);
        title.shadowOffset = new Vector2(4f, -4f);

        (string Label, string Line, Difficulty Difficulty)[] choices =
        [
            ("STORY", "It sees you, and comes when the night sends it.", Difficulty.Story),
            ("HUNTED", "It hears you too, and it is never far for long.", Difficulty.Hunted),
        ];
        for (var i = 0; i < choices.Length; i++)
        {
            // Deconstructing inside the loop gives each pass its own difficulty variable for the
            // lambda to capture. Capturing i instead would not work: both buttons would read its
            // final value, 2.
            var (label, line, difficulty) = choices[i];
            // Two columns centred on the card: buttons 440 wide at -300 and 300 span -520 to -80
            // and 80 to 520, within the card's 1240. A third choice would land on top of the
            // second, so it needs a new layout.
            var x = i == 0 ? -300f : 300f;
            var b = Ui.CreateButton(card.SceneObject, label, label, 42f, new Vector4(0.05f, 0.055f, 0.065f, 0.78f), Vector4.One, () => handler.ChooseDifficulty(difficulty));
            b.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 10f), new Vector2(440f, 90f), new Vector2(0.5f, 0.5f));
            MenuButtonLook.Dress(b, Ui.Hex("#9b1d1d"));
            var text = Ui.CreateText(card.SceneObject, "Line " + label, line, 28f, Ash);
            text.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(x, -100f), new Vector2(520f, 100f), new Vector2(0.5f, 0.5f));
        }

        var note = Ui.CreateText(card.SceneObject, "Note", "You can change it later in the settings.", 26f, new Vector4(0.5f, 0.53f, 0.57f, 0.9f));
        note.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(1100f, 40f), new Vector2(0.5f, 0.5f));
        canvas.SceneObject.SetActive(false);
        return canvas.SceneObject;
    }

    private static void BuildOverlay(Scene scene, MainMenuHandler handler)
    {
        var canvasObject = scene.Create("OverlayCanvas");
        canvasObject.AddComponent<RectTransform>().Stretch();
        // The highest order in this scene, so the fade and the notice lie over the settings and
        // the difficulty card as well as the menu.
        canvasObject.AddComponent<Canvas>().sortingOrder = 100;

        // The fades' black: it never takes the pointer, so the menu stays usable under a fade.
        var black = Ui.CreateImage(canvasObject, "BlackCanvas", new Vector4(0f, 0f, 0f, 1f));
        black.rectTransform.Stretch();
        black.raycastTarget = false;
        black.SceneObject.SetActive(false);
        handler.blackCanvas = black;

        // The notice covers the menu and keeps blind clicks off it while it is up.
        var notice = Ui.CreateImage(canvasObject, "HeadPhones", new Vector4(0f, 0f, 0f, 0f));
        notice.rectTransform.Stretch();
        var icon = Ui.CreateImage(notice.SceneObject, "Icon", Ui.Hex("#d9d2c5"), MenuArt.Headphones);
        icon.raycastTarget = false;
        icon.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(220f, 220f), new Vector2(0.5f, 0.5f));
        var head = Ui.CreateText(notice.SceneObject, "Heading", "HEADPHONES RECOMMENDED", 54f, Bone);
        head.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(1400f, 80f), new Vector2(0.5f, 0.5f));
        var line = Ui.CreateText(notice.SceneObject, "Line", "Listen closely. In the dark, sound is all you have.", 34f, Ash);
        line.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -140f), new Vector2(1400f, 60f), new Vector2(0.5f, 0.5f));
        notice.SceneObject.SetActive(false);
        // The handler receives the notice's RectTransform, whereas for the fade it receives the
        // Image itself.
        handler.headPhones = notice.rectTransform;
    }
}
