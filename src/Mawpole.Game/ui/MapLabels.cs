using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.UI;
using Mawpole.Game.scenes;

namespace Mawpole.Game.ui;

/// <summary>
/// Keeps the names on the map off the player's arrow. Each time the map opens (the arrow has just
/// been placed), a name that would lie over the arrow goes under its place instead, or a little
/// further off; only with no room at all is it left out this time.
/// </summary>
public sealed class MapLabels : Component
{
    /// <summary>Canvas units a name stands above (or below) its place.</summary>
    public const float Offset = 26f;

    /// <summary>Half the square around the arrow that no name may enter, in canvas units (the arrow's point reaches nearly this far).</summary>
    public const float ArrowClear = 42f;

    /// <summary>Where a name may stand, tried in turn: over its place, under it, then further over or under.</summary>
    private static readonly float[] s_Heights = [Offset, -Offset, Offset * 2.4f, -Offset * 2.4f];

    public Camera? mapCamera;
    public Transform? marker;
    public RectTransform? view;
    public List<(Text Label, Vector2 Where)> labels = [];

    protected override void OnEnable() => Arrange();

    /// <summary>Places every name clear of the arrow.</summary>
    public void Arrange()
    {
        if (mapCamera is null || marker is null || view is null)
        {
            return;
        }

        var size = view.rect.Size;
        var arrow = MapViewBuilder.ViewportOf(mapCamera, new Vector2(marker.Position.X, marker.Position.Z)) * size;
        foreach (var (label, where) in labels)
        {
            var at = MapViewBuilder.ViewportOf(mapCamera, where) * size;
            var half = label.rectTransform.sizeDelta * 0.5f;
            var shown = false;
            foreach (var dy in s_Heights)
            {
                var centre = at + new Vector2(0f, dy);
                if (MathF.Abs(centre.X - arrow.X) >= half.X + ArrowClear || MathF.Abs(centre.Y - arrow.Y) >= half.Y + ArrowClear)
                {
                    label.rectTransform.anchoredPosition = new Vector2(0f, dy);
                    shown = true;
                    break;
                }
            }

            label.SceneObject.SetActive(shown);
        }
    }
}
