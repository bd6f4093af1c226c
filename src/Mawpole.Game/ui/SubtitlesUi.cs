using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.UI;

namespace Mawpole.Game.ui;

/// <summary>
/// Builds the subtitle box of the gameplay screen: a dark band low in the middle with pale,
/// outlined and shadowed text, readable over the night forest and over the flashlight's glare,
/// kept clear of the on-screen controls (<see cref="SubtitleFit"/>).
/// </summary>
public static class SubtitlesUi
{
    public const int SortingOrder = 50;

    /// <summary>Makes the box and its manager in the scene being built; returns the manager.</summary>
    public static SubtitlesManager Place(Scene scene)
    {
        var root = scene.Create("SubtitlesCanvas");
        root.SetActive(false); // wakes once wired, also when made in a running scene
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;

        var box = Ui.CreateImage(root, "SubtitleBox", new Vector4(0.02f, 0.025f, 0.03f, 0.62f));
        box.raycastTarget = false;
        box.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(1500f, 150f), new Vector2(0.5f, 0f));
        var group = box.SceneObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;

        var label = Ui.CreateText(box.SceneObject, "SubtitleText", string.Empty, 40f, new Vector4(0.95f, 0.93f, 0.88f, 1f));
        label.rectTransform.Stretch(40f, 12f, 40f, 12f);
        label.outlineWidth = 2f;
        label.shadowOffset = new Vector2(2f, -3f);

        var manager = root.AddComponent<SubtitlesManager>();
        manager.subtitleGroup = group;
        var fit = root.AddComponent<SubtitleFit>();
        fit.box = box.rectTransform;
        fit.label = label;
        root.SetActive(true);
        return manager;
    }
}
