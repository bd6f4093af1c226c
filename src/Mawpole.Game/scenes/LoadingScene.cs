/*
 * Lays out the loading screen in code and hands its parts to a LoadingHandler, which is given the
 * story lines and references to the story text, skip button, bar fill and label. Build is an
 * iterator, so its steps run only as the caller enumerates it, and the values it yields rise to 1
 * at the end. The handler's object stays inactive until those references are set, so a caller that
 * stops after the first yield leaves a scene with the shared managers and no screen.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.UI;
using Mawpole.Game.ui;

namespace Mawpole.Game.scenes;

/// <summary>
/// Builds the "Loading" scene: the back story told over a darkened forest, the skip button and
/// the loading bar with its pulsing label.
/// </summary>
public sealed class LoadingScene : ISceneBuilder
{
    /// <summary>The back story, in the order told, with each line's time on screen.</summary>
    public static readonly StoryData[] Story =
    [
        new("The road ended an hour ago.\nThe map says it never began.", 5f),
        new("I left the car where the gravel gives up,\nheadlights still on, engine ticking in the cold.", 5.5f),
        new("Somewhere ahead there is a cabin, a jetty,\nand a boat that can take me across the lake.", 5.5f),
        new("The pines here grow too straight and too close,\nas if they were listening.", 5f),
        new("Above the treetops, far off, something taller than the trees stood still...\nand then it was not there.", 6f),
        new("Keep the light low. Keep moving.\nWhatever happens, do not let it see you.", 5.5f),
    ];

    public string Name => SceneNames.Loading;

    public IEnumerable<float> Build(Scene scene)
    {
        SharedManagers.Place(scene);
        yield return 0.3f;

        var handlerObject = scene.Create("LoadingHandler");
        handlerObject.SetActive(false); // wakes once wired
        var handler = handlerObject.AddComponent<LoadingHandler>();
        // The spread makes a new collection, so replacing an entry in the handler's list leaves
        // the shared static Story as it was.
        handler.myStory = [.. Story];

        var canvasObject = scene.Create("LoadingCanvas");
        canvasObject.AddComponent<RectTransform>().Stretch();
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.navigation = true;

        // The three backdrop pictures stretch over the whole canvas, so each gives up
        // raycastTarget; the skip button is the one control on this screen.
        var black = Ui.CreateImage(canvasObject, "Black", new Vector4(0f, 0f, 0f, 1f));
        black.rectTransform.Stretch();
        black.raycastTarget = false;
        var forest = Ui.CreateImage(canvasObject, "Forest", new Vector4(0.3f, 0.3f, 0.33f, 1f), MenuArt.Forest);
        forest.rectTransform.Stretch();
        forest.raycastTarget = false;
        var veil = Ui.CreateImage(canvasObject, "Veil", new Vector4(0f, 0f, 0f, 0.35f));
        veil.rectTransform.Stretch();
        veil.raycastTarget = false;

        var story = Ui.CreateText(canvasObject, "StoryText", string.Empty, 50f, Ui.Hex("#e2dbcf"));
        story.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(1560f, 320f), new Vector2(0.5f, 0.5f));
        story.outlineWidth = 2f;
        story.shadowOffset = new Vector2(3f, -3f);
        // Text, button, bar and label all start switched off, and the handler gets a reference to
        // each so it can still reach them while they are inactive.
        story.SceneObject.SetActive(false);
        handler.storyText = story;

        // The click is bound to this handler instance, so the handler has to be created before the
        // button.
        var skip = Ui.CreateButton(canvasObject, "SkipButton", "SKIP  >>", 34f, new Vector4(0.05f, 0.055f, 0.065f, 0.8f), Ui.Hex("#d8d1c4"), handler.SkipStory);
        skip.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-80f, 70f), new Vector2(260f, 76f));
        // These are factors on the button's own colour, which is why some exceed 1: the near-black
        // red of 0.05 times 3.2 gives 0.16, while green only goes from 0.055 to about 0.07, so the
        // button turns reddish.
        skip.colors = new ColorBlock(
            Vector4.One,
            new Vector4(3.2f, 1.3f, 1.3f, 1.1f),
            new Vector4(2.2f, 0.9f, 0.9f, 1.1f),
            new Vector4(3.2f, 1.3f, 1.3f, 1.1f),
            new Vector4(0.6f, 0.6f, 0.6f, 0.5f),
            0.12f);
        skip.SceneObject.SetActive(false);
        handler.skipButton = skip;

        // The bar: a dark track and the fill over it on one object, off until the screen shows it.
        var track = Ui.CreateImage(canvasObject, "LoadingBar", Ui.Hex("#15181dcc"));
        track.raycastTarget = false;
        track.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 96f), new Vector2(1000f, 14f), new Vector2(0.5f, 0.5f));
        // The fill shares the track's object, so switching that one object on or off shows or
        // hides both. It starts at 0, an empty bar.
        var fill = track.SceneObject.AddComponent<Image>();
        fill.color = Ui.Hex("#a12222");
        fill.raycastTarget = false;
        fill.fillMethod = UiFillMethod.Horizontal;
        fill.fillAmount = 0f;
        track.SceneObject.SetActive(false);
        handler.loadingImage = fill;

        var label = Ui.CreateText(canvasObject, "LoadingText", "LOADING...", 36f, Ui.Hex("#cfc8bb"));
        label.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(600f, 56f), new Vector2(0.5f, 0.5f));
        label.shadowOffset = new Vector2(2f, -2f);
        label.SceneObject.SetActive(false);
        handler.loadingText = label;

        // Must stay after the last assignment above: anything the handler does on waking may rely
        // on those references.
        handlerObject.SetActive(true);
        yield return 1f;
    }
}
