using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;

namespace Mawpole.Engine.UI;

/// <summary>
/// The root of a screen-space UI tree, scaled from a 1920x1080 reference so that layouts look
/// alike at any window size: the scale blends the width and height ratios (geometric mean by
/// default). Canvases draw over the 3D view in <see cref="sortingOrder"/>, then creation order;
/// disabling the component hides the whole tree.
/// </summary>
public sealed class Canvas : Component
{
    private static int s_Created;

    public Vector2 referenceResolution = new(1920f, 1080f);

    /// <summary>0 follows the width, 1 the height, 0.5 a blend of both.</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>Higher draws later (on top) and takes the pointer first.</summary>
    public int sortingOrder;

    /// <summary>Buttons can be focused and pressed with arrows, Tab and Return / the gamepad.</summary>
    public bool navigation;

    internal int CreationIndex { get; } = Interlocked.Increment(ref s_Created);

    /// <summary>Pixels per canvas unit for the current window.</summary>
    public float scaleFactor
    {
        get
        {
            var sw = Math.Max(Screen.width, 1);
            var sh = Math.Max(Screen.height, 1);
            var rw = referenceResolution.X > 0f ? referenceResolution.X : 1920f;
            var rh = referenceResolution.Y > 0f ? referenceResolution.Y : 1080f;
            var m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
            var logW = MathF.Log2(sw / rw);
            var logH = MathF.Log2(sh / rh);
            return MathF.Pow(2f, logW + ((logH - logW) * m));
        }
    }

    /// <summary>The canvas's own size in canvas units (the window divided by the scale).</summary>
    public Vector2 size
    {
        get
        {
            var s = scaleFactor;
            return new Vector2(Screen.width / s, Screen.height / s);
        }
    }

    internal CanvasRect RootRect
    {
        get
        {
            var sz = size;
            return new CanvasRect(0f, 0f, sz.X, sz.Y);
        }
    }

    public RectTransform rectTransform => SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Canvas units (Y up) to screen pixels (top-left, Y down).</summary>
    public UiRect ToScreen(CanvasRect r)
    {
        var s = scaleFactor;
        return new UiRect(r.X * s, Screen.height - (r.YMax * s), r.Width * s, r.Height * s);
    }

    /// <summary>A pixel position from the window's top-left to canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 pixelFromTopLeft)
    {
        var s = scaleFactor;
        return new Vector2(pixelFromTopLeft.X / s, (Screen.height - pixelFromTopLeft.Y) / s);
    }

    protected internal override void OnEnable() => GameEngine.Current?.GetSystem<UiSystem>().AddCanvas(this);

    protected internal override void OnDisable() => GameEngine.Current?.FindSystem<UiSystem>()?.RemoveCanvas(this);
}
