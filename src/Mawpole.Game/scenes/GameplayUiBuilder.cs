/*
 * Lays out the gameplay interface on two canvases and ties it to the UIManager. Build makes the
 * manager on an inactive object and passes it down to the panel builders, which hook its methods
 * to their buttons and store the finished pieces in its fields; only then are the manager and the
 * GamePlayHandler woken. Objects from earlier parts of the scene are looked up in the context by
 * role, and a missing one leaves its feature unwired instead of stopping the build. Texts that
 * name keys get a delegate as well as a first value, so they can be read again after the player
 * rebinds. TouchDisc, PanelButton, Backdrop and Objective are the shared pieces that keep the
 * screens alike.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Effects;
using Mawpole.Engine.Input;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.UI;
using Mawpole.Game.core;
using Mawpole.Game.ui;

namespace Mawpole.Game.scenes;

/// <summary>
/// The gameplay screens: the touch-control canvas with its clickable on-screen buttons, the main
/// canvas with the pause, controls, map and level-failed panels and the black fade over all of
/// them, the UI manager that runs them and the scene controller that runs the
/// night's start and end. Publishes "UIManager", "MainCanvas", "MobileControls" and "GamePlayHandler".
/// </summary>
public static class GameplayUiBuilder
{
    /// <summary>The touch controls sit under the panels; the panels and the fade over the subtitles.</summary>
    public const int MobileControlsOrder = 20;
    public const int MainCanvasOrder = 60;

    private static readonly Vector4 Bone = Ui.Hex("#e6ddcd");
    private static readonly Vector4 Ash = Ui.Hex("#98a1ab");
    private static readonly Vector4 Ember = Ui.Hex("#9b1d1d");
    private static readonly Vector4 ButtonFill = new(0.1f, 0.105f, 0.12f, 0.92f);
    /// <summary>
    /// At 0.42 alpha the night stays visible through the touch discs, while the panel buttons above
    /// are nearly solid at 0.92.
    /// </summary>
    private static readonly Vector4 TouchFill = new(0.03f, 0.035f, 0.045f, 0.42f);
    private static readonly Vector4 TouchRim = new(0.85f, 0.82f, 0.76f, 0.55f);

    /// <summary>The desktop controls as the controls panel lists them, with the keys as bound now.</summary>
    public static (string Keys, string Action)[] DesktopControls =>
    [
        ($"{Key("Forward")} {Key("Left")} {Key("Back")} {Key("Right")}  /  Arrows", "Walk"),
        ("Mouse", "Look around"),
        (Key("Run"), "Run"),
        (Key("Jump"), "Jump"),
        (Key("Interact"), "Interact"),
        (Rig("Switch"), "Flashlight / rifle"),
        (Rig("Fire"), "Fire the rifle"),
        (Rig("Zoom"), "Zoom"),
        (Rig("Map"), "Map"),
        (Rig("Hint"), "Hint"),
        (Key("Pause"), "Pause"),
        ("F11", "Full screen"),
    ];

    /// <summary>The gamepad's part in a row of the controls panel, from the rig's bindings; empty where the pad has none.</summary>
    public static string PadFor(string action) => action switch
    {
        "Walk" => "Left stick",
        "Look around" => "Right stick",
        "Run" => Pad("Run"),
        "Jump" => Pad("Jump"),
        "Interact" => Pad("Interact"),
        "Flashlight / rifle" => Pad("Switch"),
        "Fire the rifle" => Pad("Fire"),
        "Zoom" => Pad("Zoom"),
        "Map" => Pad("Map"),
        "Hint" => Pad("Hint"),
        "Pause" => Pad("Pause"),
        _ => string.Empty,
    };

    /// <summary>
    /// Takes the first key bound to the rig button that lies in the gamepad range, from JoystickA
    /// up to but not including Mouse0. A button the rig doesn't know passes KeyCode.None to
    /// PadName, and one without a pad key passes the enum's default value.
    /// </summary>
    private static string Pad(string button) =>
        GameSettings.PadName(GameInput.Rig.ButtonKeys.TryGetValue(button, out var keys) ? keys.FirstOrDefault(k => k is >= KeyCode.JoystickA and < KeyCode.Mouse0) : KeyCode.None);

    /// <summary>The pause panel's reminder of the key that closes it, as bound now.</summary>
    public static string ResumeHint => Key("Pause") + "  resume";

    /// <summary>The intro's note of the keys that cut it short (from the second night on), as the rig binds them.</summary>
    public static string SkipIntroHint
    {
        get
        {
            // An unbound button counts as having no keys, so the hint shrinks to its closing word
            // instead of throwing.
            var keys = GameInput.Rig.ButtonKeys.TryGetValue(GamePlayHandler.SkipIntroButton, out var bound) ? bound : [];
            // Only keyboard keys are joined here; the pad's key is added in brackets after them.
            // With keys named A and B and a pad button named X, the whole hint reads "A or B (X)
            // skip".
            var board = string.Join(" or ", keys.Where(GameSettings.IsKeyboardKey).Select(GameSettings.KeyName));
            var pad = Pad(GamePlayHandler.SkipIntroButton);
            return (pad.Length > 0 ? $"{board} ({pad})" : board) + "  skip";
        }
    }

    /// <summary>
    /// Names the key of an action held in GameSettings; Rig below does the same for buttons of the
    /// input rig. The two look in different places, so a row of DesktopControls has to use the one
    /// that knows its name.
    /// </summary>
    private static string Key(string action) => GameSettings.KeyName(GameSettings.KeyOf(action));

    private static string Rig(string button) => GameSettings.KeyName(GameSettings.RigKey(button));

    /// <summary>
    /// An iterator: nothing is made until the caller steps through it, and the yielded values are
    /// this part's own progress from 0 to 1. It has to run after the player and map view parts,
    /// because their objects are looked up once, here and in the panel builders, and not again
    /// later.
    /// </summary>
    public static IEnumerable<float> Build(GamePlayContext ctx)
    {
        var scene = ctx.Scene;

        var managerObject = scene.Create("UIManager");
        managerObject.SetActive(false); // wakes once wired, also when made in a running scene
        var ui = managerObject.AddComponent<UIManager>();
        ctx.Add("UIManager", managerObject);

        // The builder also fills the manager's interactButton, sniperBullets and sniperControls on
        // the way, so the manager must exist before the canvas does.
        ui.MobileControls = BuildMobileControls(ctx, ui);
        ctx.Add("MobileControls", ui.MobileControls.SceneObject);
        managerObject.AddComponent<HudVisibility>().touchCanvas = ui.MobileControls;
        yield return 0.4f;

        ui.MainCanvas = BuildMainCanvas(ctx, ui);
        ctx.Add("MainCanvas", ui.MainCanvas.SceneObject);
        yield return 0.8f;

        var handlerObject = scene.Create("GamePlayHandler");
        // Held inactive for the same reason as the manager: the references below have to be in
        // place before it wakes.
        handlerObject.SetActive(false);
        var handler = handlerObject.AddComponent<GamePlayHandler>();
        handlerObject.AddComponent<Checkpoints>();
        // Find gives null for a role nobody has published, where Get would throw. The "!" only
        // quiets the compiler, so these three fields really are null in a scene without a player
        // or a map camera.
        handler.firstPerson = ctx.Find("Player")?.GetComponent<player.FirstPersonController>()!;
        handler.PlayerMarker = ctx.Find("PlayerMarker")?.Transform!;
        handler.MinimapCam = ctx.Find("MinimapCam")?.GetComponent<Camera>()!;
        ctx.Add("GamePlayHandler", handlerObject);

        // Both wake only after both are fully wired and published, the manager first and the
        // handler after it.
        managerObject.SetActive(true);
        handlerObject.SetActive(true);
        yield return 1f;
    }

    // ------------------------------------------------------------------ touch controls

    private static Canvas BuildMobileControls(GamePlayContext ctx, UIManager ui)
    {
        var canvas = Ui.CreateCanvas("MobileControls", MobileControlsOrder);
        var root = canvas.SceneObject;
        root.AddComponent<TouchControls>();

        // Anchored to the top-right corner by its centre: 80 units in with a size of 104, the disc
        // covers 28 to 132 from each edge. The map disc at 204 covers 152 to 256 across, which
        // leaves a gap of 20.
        var pause = TouchDisc(root, "PauseButton", string.Empty, new Vector2(1f, 1f), new Vector2(-80f, -80f), 104f);
        // Pause and map act through a click listener; the other discs are given a buttonName and
        // so press a game button instead.
        pause.button!.onClick.AddListener(ui.PauseGame);
        var icon = Ui.CreateImage(pause.SceneObject, "Icon", Bone, GameplayArt.Pause);
        // The icon lies over the disc, so it must let the pointer through to the button beneath.
        icon.raycastTarget = false;
        icon.rectTransform.Stretch(26f, 26f, 26f, 26f);

        // The map button shows once there is a map camera to draw the map.
        var map = TouchDisc(root, "MapButton", "MAP", new Vector2(1f, 1f), new Vector2(-204f, -80f), 104f);
        map.button!.onClick.AddListener(ui.OpenMap);
        // Decided once, at build time, by whether "MinimapCam" has been published yet; the map
        // view part therefore has to come first.
        map.SceneObject.SetActive(ctx.Find("MinimapCam") is not null);

        // Each disc presses its action's binding, wherever the player has moved the keys.
        TouchDisc(root, "SwitchButton", "SWAP", new Vector2(1f, 0f), new Vector2(-640f, 345f), 118f).buttonName = "Switch";
        // Without a player there is no PlayerStamina to hand over, and the bar is still built.
        BuildStaminaBar(root, ctx.Find("Player")?.GetComponent<player.PlayerStamina>());

        // Anchored to the bottom-right corner, where the thumb rests. Jump covers 62 to 238 units
        // from the right edge and run 300 to 440, so the two can't be pressed by one touch in
        // between.
        TouchDisc(root, "JumpButton", "JUMP", new Vector2(1f, 0f), new Vector2(-150f, 150f), 176f).buttonName = "Jump";
        TouchDisc(root, "RunButton", "RUN", new Vector2(1f, 0f), new Vector2(-370f, 108f), 140f).buttonName = "Run";

        var interact = TouchDisc(root, "InteractButton", "USE", new Vector2(1f, 0f), new Vector2(-176f, 370f), 150f);
        interact.buttonName = "Interact";
        // Starts hidden; the manager gets its rectangle on the next line and with it the means to
        // show it.
        interact.SceneObject.SetActive(false);
        ui.interactButton = interact.SceneObject.GetComponent<RectTransform>()!;

        // The rifle's controls show while it is in hand.
        var fire = TouchDisc(root, "FireButton", "FIRE", new Vector2(1f, 0f), new Vector2(-420f, 330f), 170f);
        fire.buttonName = "Fire";
        // Clear of the banner along the bottom edge.
        var zoom = TouchDisc(root, "ZoomButton", "ZOOM", new Vector2(1f, 0f), new Vector2(-620f, 190f), 126f);
        // At 190 up with a size of 126, the disc's lower edge is 127 units above the bottom of the
        // screen.
        zoom.buttonName = "Zoom";

        var counter = Ui.CreateImage(root, "BulletsCounter", new Vector4(0.02f, 0.02f, 0.03f, 0.45f));
        counter.raycastTarget = false;
        counter.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-300f, -52f), new Vector2(330f, 60f), new Vector2(1f, 1f));
        var bullets = Ui.CreateText(counter.SceneObject, "BulletsText", UIManager.BulletsPrefix + "5", 32f, Bone);
        bullets.rectTransform.Stretch(12f, 0f, 12f, 0f);
        bullets.shadowOffset = new Vector2(2f, -2f);
        ui.sniperBullets = bullets;

        // The buttons that only a touch screen needs: the option draws them or not (the pause and
        // map buttons, which the mouse uses too, always show).
        foreach (var b in new[] { "SwitchButton", "JumpButton", "RunButton", "InteractButton", "FireButton", "ZoomButton" })
        {
            // Finds each disc by the name given to TouchDisc above, among the root's direct
            // children. First throws when a name has no match, so renaming a disc means changing
            // this list too.
            root.Children.First(c => c.Name == b).AddComponent<CanvasGroup>();
        }

        // The bullet counter belongs to the rifle as much as the two discs do, so all three go in
        // one array to be shown and hidden together.
        ui.sniperControls =
        [
            fire.SceneObject.GetComponent<RectTransform>(),
            zoom.SceneObject.GetComponent<RectTransform>(),
            counter.rectTransform,
        ];
        foreach (var c in ui.sniperControls)
        {
            // Hidden one by one, after the lookups above, so the night starts without the rifle's
            // controls.
            c!.SceneObject.SetActive(false);
        }

        return canvas;
    }

    /// <summary>A round, see-through on-screen button with a pale rim and a label.</summary>
    private static TouchButton TouchDisc(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, float size)
    {
        // The label's size follows the disc's: 19 percent of the diameter, so about 33 for the
        // jump disc of 176 and 20 for the pause disc of 104.
        var button = Ui.CreateButton(parent, name, label, size * 0.19f, TouchFill, Bone);
        // The cast relies on CreateButton using an Image as the target graphic; any other kind of
        // graphic would throw here.
        var img = (Image)button.targetGraphic!;
        img.texture = GameplayArt.Disc;
        button.rectTransform.Place(anchor, position, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        button.colors = new ColorBlock(
            Vector4.One,
            new Vector4(1.8f, 1.6f, 1.6f, 1.5f),
            new Vector4(3f, 1.2f, 1.2f, 1.9f),
            new Vector4(1.8f, 1.6f, 1.6f, 1.5f),
            new Vector4(0.6f, 0.6f, 0.6f, 0.5f),
            0.08f);
        // The label is taken as the button's first child, so CreateButton has to make a Text even
        // for an empty label, as the pause disc has. The rim is added afterwards and doesn't
        // disturb that index.
        var text = button.SceneObject.Children[0].GetComponent<Text>()!;
        text.rectTransform.Stretch();
        text.shadowOffset = new Vector2(1.5f, -1.5f);

        var rim = Ui.CreateImage(button.SceneObject, "Rim", TouchRim, GameplayArt.Ring);
        // The rim covers the whole disc and would otherwise take the pointer meant for the button.
        rim.raycastTarget = false;
        rim.rectTransform.Stretch();
        // Returned so that the caller can give the disc its buttonName or a click listener; until
        // then it is only a shape with a label.
        return button.SceneObject.AddComponent<TouchButton>();
    }

    // ------------------------------------------------------------------ main canvas

    private static Canvas BuildMainCanvas(GamePlayContext ctx, UIManager ui)
    {
        var canvas = Ui.CreateCanvas("MainCanvas", MainCanvasOrder);
        canvas.navigation = true;
        var root = canvas.SceneObject;

        // The order of these calls is the order of the root's children, and later children are
        // drawn over earlier ones. The black has to come after every panel and the skip hint after
        // the black.
        ui.PausePanel = BuildPausePanel(root, ui);
        ui.ControlsPanel = BuildControlsPanel(root, ui);
        ui.MapPanel = BuildMapPanel(root, ui, ctx.Find("MinimapCam")?.GetComponent<Camera>());
        ui.GameOverPanel = BuildGameOverPanel(root, ui);
        ui.settingsPanel = SettingsPanel.Build(root, null);

        // The fades' black over everything; it never takes the pointer.
        var black = Ui.CreateImage(root, "BlackCanvas", new Vector4(0f, 0f, 0f, 1f));
        black.rectTransform.Stretch();
        black.raycastTarget = false;
        // Opaque black from the start, so it is kept inactive, or the night would open on a
        // covered screen.
        black.SceneObject.SetActive(false);
        ui.blackCanvas = black;

        // Over the black, in its corner: shown by the intro only while it can be skipped.
        var skip = Ui.CreateText(root, "SkipIntroHint", SkipIntroHint, 30f, new Vector4(0.62f, 0.6f, 0.58f, 0.9f));
        // Reads the property again instead of keeping the string made above, so a rebound key
        // shows up in the hint.
        skip.SceneObject.AddComponent<BoundKeysText>().read = () => SkipIntroHint;
        skip.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(700f, 44f), new Vector2(1f, 0f));
        skip.alignment = UiTextAlignment.BottomRight;
        skip.SceneObject.SetActive(false);
        ui.skipIntroHint = skip;
        return canvas;
    }

    /// <summary>A full-screen dim layer that keeps clicks off the game and the touch controls.</summary>
    private static Image Backdrop(SceneObject parent, string name, float alpha)
    {
        var back = Ui.CreateImage(parent, name, new Vector4(0.005f, 0.007f, 0.012f, alpha));
        back.rectTransform.Stretch();
        var vignette = Ui.CreateImage(back.SceneObject, "Vignette", new Vector4(0f, 0f, 0f, 0.85f), GameplayArt.Vignette);
        // Only the backdrop itself is left to catch the pointer; the vignette is decoration on top
        // of it.
        vignette.raycastTarget = false;
        vignette.rectTransform.Stretch();
        return back;
    }

    private static SceneObject BuildPausePanel(SceneObject root, UIManager ui)
    {
        // Filled while still active and switched off at the end, as the other panels are; the
        // manager receives it hidden.
        var panel = Backdrop(root, "PausePanel", 0.72f).SceneObject;

        var title = Ui.CreateText(panel, "Title", "PAUSED", 120f, Bone);
        title.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 335f), new Vector2(1200f, 160f), new Vector2(0.5f, 0.5f));
        title.shadowColor = new Vector4(0.35f, 0.02f, 0.02f, 0.9f);
        title.shadowOffset = new Vector2(5f, -5f);
        title.outlineWidth = 2f;
        var line = Ui.CreateText(panel, "Line", "Stand still. Listen. It is still out there.", 36f, Ash);
        line.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 225f), new Vector2(1400f, 56f), new Vector2(0.5f, 0.5f));
        // The goal, then the night chosen, each on its own line between the words and the buttons.
        Objective(panel, new Vector2(0.5f, 0.5f), new Vector2(0f, 172f));

        // Which night is being played, so a player who chose it long ago is reminded.
        var difficulty = Ui.CreateText(panel, "Difficulty", string.Empty, 30f, Ember);
        // The rows above the buttons are packed tightly. Measured from the centre, the quiet line
        // covers 197 to 253, the objective 148 to 196 and this text 104 to 148, while the RESUME
        // button reaches up to 102. A taller row here needs the others moved.
        difficulty.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 126f), new Vector2(1000f, 44f), new Vector2(0.5f, 0.5f));
        // The text is created empty and gets its words from this delegate, which asks for the
        // current difficulty each time it is called.
        difficulty.SceneObject.AddComponent<BoundKeysText>().read = () => PauseDifficultyText(GameSettings.Difficulty);

        (string Label, Action Click)[] buttons =
        [
            ("RESUME", ui.Resume),
            ("RESTART", ui.RestartGame),
            ("SETTINGS", ui.OpenSettings),
            ("MAIN MENU", ui.QuitGameplay),
        ];
        for (var i = 0; i < buttons.Length; i++)
        {
            // Steps of 104 with buttons 84 high leave gaps of 20. The four centres fall at 60,
            // -44, -148 and -252, so the last button ends at -294, above the hint whose top is at
            // -350. A fifth button would run into the hint.
            PanelButton(panel, buttons[i].Label, new Vector2(0f, 60f - (i * 104f)), buttons[i].Click);
        }

        var hint = Ui.CreateText(panel, "Hint", ResumeHint, 28f, new Vector4(0.55f, 0.58f, 0.62f, 0.85f));
        hint.SceneObject.AddComponent<BoundKeysText>().read = () => ResumeHint;
        hint.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -370f), new Vector2(800f, 40f), new Vector2(0.5f, 0.5f));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The pause panel's line naming the difficulty in play.</summary>
    public static string PauseDifficultyText(Difficulty d) => "Difficulty: " + d;

    private static SceneObject BuildControlsPanel(SceneObject root, UIManager ui)
    {
        var panel = Backdrop(root, "ControlsPanel", 0.78f).SceneObject;
        var frame = Ui.CreateImage(panel, "Frame", new Vector4(0.22f, 0.2f, 0.19f, 0.7f));
        frame.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(1186f, 906f), new Vector2(0.5f, 0.5f));
        var card = Ui.CreateImage(frame.SceneObject, "Card", new Vector4(0.04f, 0.045f, 0.055f, 0.97f));
        // The card is inset by 3 on all sides, which leaves the frame visible as a thin rim and
        // makes the card 1180 by 900.
        card.rectTransform.Stretch(3f, 3f, 3f, 3f);
        var accent = Ui.CreateImage(card.SceneObject, "Accent", Ember);
        accent.raycastTarget = false;
        accent.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(1000f, 3f), new Vector2(0.5f, 0.5f));

        var title = Ui.CreateText(card.SceneObject, "Title", "CONTROLS", 80f, Bone);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -84f), new Vector2(1000f, 110f), new Vector2(0.5f, 0.5f));
        title.shadowColor = new Vector4(0.35f, 0.02f, 0.02f, 0.9f);
        title.shadowOffset = new Vector2(4f, -4f);

        // Twelve rows, 46 units apart, run from -190 down to -696 below the card's top. The last
        // key cap ends at -716 and the note begins at -730, so a thirteenth row would overlap the
        // note unless the spacing or the card changes.
        for (var i = 0; i < DesktopControls.Length; i++)
        {
            var (keys, action) = DesktopControls[i];
            var y = -190f - (i * 46f);
            var cap = Ui.CreateImage(card.SceneObject, "Key " + action, new Vector4(0.14f, 0.15f, 0.17f, 1f));
            cap.raycastTarget = false;
            // The cap is held by its right edge at -130 and grows leftwards, while the action
            // starts at -100 and the pad text at 270, both held by their left edges. The columns
            // stay aligned however long the words are.
            cap.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-130f, y), new Vector2(400f, 40f), new Vector2(1f, 0.5f));
            var edge = Ui.CreateImage(cap.SceneObject, "Edge", new Vector4(0.06f, 0.065f, 0.075f, 1f));
            edge.raycastTarget = false;
            // Both anchors sit on the cap's bottom edge, from its left to its right end. The zero
            // width in sizeDelta then means the full width of the cap, and the strip stands 5
            // units high on that edge.
            edge.rectTransform.anchorMin = Vector2.Zero;
            edge.rectTransform.anchorMax = new Vector2(1f, 0f);
            edge.rectTransform.pivot = new Vector2(0.5f, 0f);
            edge.rectTransform.sizeDelta = new Vector2(0f, 5f);
            var capText = Ui.CreateText(cap.SceneObject, "Keys", keys, 30f, Bone);
            // A copy for the delegates below. The loop variable is shared by all turns of a for
            // loop, so capturing i would leave each delegate reading index 12, past the end of the
            // array.
            var row = i;
            // DesktopControls builds its array anew on each access, so reading the row again gives
            // the key bound at that moment.
            capText.SceneObject.AddComponent<BoundKeysText>().read = () => DesktopControls[row].Keys;
            capText.rectTransform.Stretch(10f, 0f, 10f, 0f);
            capText.wrap = false;
            var act = Ui.CreateText(card.SceneObject, "Action " + action, action, 32f, Ash, UiTextAlignment.MiddleLeft);
            act.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-100f, y), new Vector2(340f, 44f), new Vector2(0f, 0.5f));
            act.wrap = false;
            var pad = Ui.CreateText(card.SceneObject, "Pad " + action, PadFor(action), 28f, new Vector4(0.62f, 0.66f, 0.7f, 0.9f), UiTextAlignment.MiddleLeft);
            // Goes through the row's action words, which must match a case in PadFor exactly; a
            // differing spelling leaves the pad column empty.
            pad.SceneObject.AddComponent<BoundKeysText>().read = () => PadFor(DesktopControls[row].Action);
            pad.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(270f, y), new Vector2(290f, 44f), new Vector2(0f, 0.5f));
            pad.wrap = false;
        }

        var note = Ui.CreateText(card.SceneObject, "Note", "The round buttons on screen can be clicked as well; a gamepad plays too.", 26f, new Vector4(0.55f, 0.58f, 0.62f, 0.9f));
        note.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(1000f, 40f), new Vector2(0.5f, 0.5f));
        // The anchor is the card's bottom centre and the button sits 80 above it, covering 38 to
        // 122, just under the note that starts at 130.
        PanelButton(card.SceneObject, "CONTINUE", new Vector2(0f, 0f), ui.CloseControls, new Vector2(0.5f, 0f), new Vector2(0f, 80f));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The map panel: the map camera's picture in a square frame, the places named on it, north at the top.</summary>
    private static SceneObject BuildMapPanel(SceneObject root, UIManager ui, Camera? mapCamera)
    {
        var panel = Backdrop(root, "MapPanel", 0.85f).SceneObject;
        var frame = Ui.CreateImage(panel, "Frame", new Vector4(0.16f, 0.14f, 0.11f, 0.96f));
        frame.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(900f, 900f), new Vector2(0.5f, 0.5f));
        var view = Ui.CreateImage(frame.SceneObject, "MapView", new Vector4(0.05f, 0.06f, 0.05f, 1f));
        view.raycastTarget = false;
        view.rectTransform.Stretch(24f, 24f, 24f, 24f);
        // Needs a map camera that already has a target texture. Without one the frame keeps its
        // plain dark view with no place names and no north mark, but the objective and the CLOSE
        // button are still made, so the panel can be left.
        if (mapCamera?.targetTexture is { } picture)
        {
            view.renderTexture = picture;
            // White replaces the dark placeholder colour, which would otherwise tint the picture
            // almost to black.
            view.color = Vector4.One;
            var names = view.SceneObject.AddComponent<MapLabels>();
            names.mapCamera = mapCamera;
            // The marker is looked for among the camera's direct children. The last of that name
            // wins, and the field is null if there is none.
            names.marker = mapCamera.SceneObject.Children.LastOrDefault(c => c.Name == "PlayerMarker")?.Transform;
            names.view = view.rectTransform;
            foreach (var (label, where) in MapViewBuilder.Labels)
            {
                // The place's viewport position serves as the label's anchor, a fraction of the
                // view. A place at (0.25, 0.5) would be anchored 213 units from the left and 426
                // up in the view of 852, with its name centred 26 above that point.
                var at = MapViewBuilder.ViewportOf(mapCamera, where);
                var text = Ui.CreateText(view.SceneObject, "Label " + label, label, 26f, Bone);
                text.raycastTarget = false;
                text.rectTransform.Place(at, new Vector2(0f, 26f), new Vector2(220f, 36f), new Vector2(0.5f, 0.5f));
                text.shadowColor = new Vector4(0f, 0f, 0f, 0.95f);
                text.shadowOffset = new Vector2(2f, -2f);
                text.wrap = false;
                // Keeps the world position beside the text, since the anchor set above holds only
                // for the camera's view at build time.
                names.labels.Add((text, where));
            }

            var north = Ui.CreateText(view.SceneObject, "North", "N", 34f, Bone);
            north.raycastTarget = false;
            north.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(60f, 44f), new Vector2(0.5f, 0.5f));
            north.shadowOffset = new Vector2(2f, -2f);
        }

        Objective(panel, new Vector2(0.5f, 1f), new Vector2(0f, -32f));
        PanelButton(panel, "CLOSE", new Vector2(0f, 0f), ui.CloseMap, new Vector2(0.5f, 0f), new Vector2(0f, 64f));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The line naming what to do next, over a panel.</summary>
    private static void Objective(SceneObject panel, Vector2 anchor, Vector2 position)
    {
        // Made without words; the ObjectiveLine added below is given this text as its label. The
        // pause panel and the map panel each get a separate copy.
        var text = Ui.CreateText(panel, "Objective", string.Empty, 34f, Ui.Hex("#f3d9a4"));
        text.rectTransform.Place(anchor, position, new Vector2(1400f, 48f), new Vector2(0.5f, 0.5f));
        text.shadowColor = new Vector4(0f, 0f, 0f, 0.95f);
        text.shadowOffset = new Vector2(2f, -2f);
        text.wrap = false;
        text.SceneObject.AddComponent<ObjectiveLine>().label = text;
    }

    /// <summary>The breath left for running, a thin bar in the top-left corner.</summary>
    private static void BuildStaminaBar(SceneObject root, player.PlayerStamina? stamina)
    {
        var back = Ui.CreateImage(root, "StaminaBar", new Vector4(0.02f, 0.02f, 0.03f, 0.5f));
        back.raycastTarget = false;
        back.rectTransform.Place(new Vector2(0f, 1f), new Vector2(48f, -52f), new Vector2(340f, 16f), new Vector2(0f, 1f));
        var fill = Ui.CreateImage(back.SceneObject, "StaminaFill", new Vector4(0.86f, 0.82f, 0.74f, 0.85f));
        fill.raycastTarget = false;
        // An inset of 3 leaves the dark back visible as a rim around a fill of 334 by 10.
        fill.rectTransform.Stretch(3f, 3f, 3f, 3f);
        fill.fillMethod = UiFillMethod.Horizontal;
        fill.fillOrigin = 0;
        // Starts full, and is shortened from one end by lowering this fraction.
        fill.fillAmount = 1f;
        var label = Ui.CreateText(back.SceneObject, "StaminaLabel", "BREATH", 22f, new Vector4(0.75f, 0.73f, 0.68f, 0.8f), UiTextAlignment.MiddleLeft);
        label.raycastTarget = false;
        label.rectTransform.Place(new Vector2(0f, 0f), new Vector2(0f, -6f), new Vector2(200f, 30f), new Vector2(0f, 1f));
        // With no player in the scene nothing takes hold of the fill, and the bar simply stays
        // full.
        if (stamina is not null)
        {
            stamina.sprintFill = fill;
        }
    }

    /// <summary>The level-failed panel: a dim layer, and as its first child the board that dissolves in and out.</summary>
    private static SceneObject BuildGameOverPanel(SceneObject root, UIManager ui)
    {
        var panel = Ui.CreateImage(root, "GameOverPanel", new Vector4(0f, 0f, 0f, 0.6f));
        panel.rectTransform.Stretch();

        // Larger than the screen, so the jolt never shows its edges.
        var board = Ui.CreateImage(panel.SceneObject, "FailedBoard", Vector4.One, GameplayArt.FailedBoard);
        board.raycastTarget = false;
        // Negative insets push each edge 90 units beyond the panel, which is how far the board may
        // be moved before a border shows.
        board.rectTransform.Stretch(-90f, -90f, -90f, -90f);
        var dissolve = board.SceneObject.AddComponent<UiDissolve>();
        dissolve.dissolveAmount = 1f;
        dissolve.edgeColor = new Vector4(1f, 0.42f, 0.12f, 1f);
        dissolve.cellSize = 22f;

        var title = Ui.CreateText(board.SceneObject, "Title", "LEVEL FAILED", 150f, Ui.Hex("#f0e2d2"));
        title.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 50f), new Vector2(1600f, 190f), new Vector2(0.5f, 0.5f));
        title.outlineWidth = 3f;
        title.outlineColor = new Vector4(0.12f, 0f, 0f, 0.95f);
        title.shadowColor = new Vector4(0f, 0f, 0f, 0.9f);
        title.shadowOffset = new Vector2(6f, -6f);
        var line = Ui.CreateText(board.SceneObject, "Line", "It was always taller than the trees.", 40f, Ui.Hex("#c9b6a6"));
        line.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -90f), new Vector2(1400f, 60f), new Vector2(0.5f, 0.5f));
        line.shadowOffset = new Vector2(2f, -2f);

        // Beside the board, not on it: it stays put while the board shakes and dissolves.
        PanelButton(panel.SceneObject, UIManager.TryAgainLabel, new Vector2(0f, -250f), ui.TryAgain);
        // PanelButton returns nothing, so the button is fetched as the panel's last child. Nothing
        // else may be added to the panel between these two lines.
        ui.tryAgainButton = panel.SceneObject.Children[^1].GetComponent<Button>();
        // Hidden separately from the panel, so showing the panel doesn't yet offer the button.
        ui.tryAgainButton?.SceneObject.SetActive(false);
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    /// <summary>
    /// The label doubles as the object's name. Without an anchor the button is placed from the
    /// parent's centre, and the offset is added to the position, so callers that anchor elsewhere
    /// pass zero as the position and the real distance as the offset.
    /// </summary>
    private static void PanelButton(SceneObject parent, string label, Vector2 position, Action click, Vector2? anchor = null, Vector2? offset = null)
    {
        var b = Ui.CreateButton(parent, label, label, 38f, ButtonFill, Vector4.One, click);
        var at = anchor ?? new Vector2(0.5f, 0.5f);
        b.rectTransform.Place(at, position + (offset ?? Vector2.Zero), new Vector2(480f, 84f), new Vector2(0.5f, 0.5f));
        MenuButtonLook.Dress(b, Ember);
    }
}
