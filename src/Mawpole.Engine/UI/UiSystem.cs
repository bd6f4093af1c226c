using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Input;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.UI;

/// <summary>
/// Runs the canvases. At frame step 8 it finds what the pointer is over (top canvas first, the
/// last drawn graphic first), tracks hover and press, turns a press and release on the same
/// button into a click, moves the keyboard and gamepad focus (arrows, WASD, the left stick and the
/// d-pad; Tab; Return, Space or the pad's A press), and eases the buttons' tints; all on
/// the real clock, so menus work while the game is paused. At step 11 it draws every enabled
/// canvas, lowest <see cref="Canvas.sortingOrder"/> first, into the frame's 2D draw list.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    private const float NavThreshold = 0.5f;

    private readonly List<Canvas> m_Canvases = [];
    private readonly List<Canvas> m_Ordered = [];
    private readonly List<(Selectable Item, UiRect Rect)> m_Selectables = [];
    private readonly List<(Selectable Item, UiRect Rect)> m_NavItems = [];
    private readonly Dictionary<Canvas, Selectable> m_LastFocus = [];
    private readonly UiDrawContext m_Context = new();
    private Selectable? m_Hovered;
    private Selectable? m_PressedOn;
    private Selectable? m_Selected;
    private Vector2 m_LastMouse = new(float.NaN, float.NaN);
    private Vector2 m_LastNav;

    /// <summary>Pointer events run before tweens and after the updates.</summary>
    public override int Order => -50;

    /// <summary>The focused element for keyboard and gamepad, if any.</summary>
    public Selectable? Selected
    {
        get => m_Selected is { IsAlive: true } s ? s : null;
        set => m_Selected = value;
    }

    public Selectable? Hovered => m_Hovered is { IsAlive: true } h ? h : null;

    /// <summary>
    /// While true the focus neither moves nor presses (a key binder is waiting for its key, and
    /// Return or an arrow is the key, not a move); the pointer still works.
    /// </summary>
    public bool NavigationHeld { get; set; }

    /// <summary>The graphic under the pointer after this frame's UI step, or null.</summary>
    public Graphic? PointerTarget { get; private set; }

    /// <summary>True when the pointer is over a graphic that takes it (clicks there are the UI's).</summary>
    public bool IsPointerOverUi => PointerTarget is not null;

    /// <summary>Enabled canvases, bottom first.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            RefreshOrder();
            return m_Ordered;
        }
    }

    internal void AddCanvas(Canvas c)
    {
        if (!m_Canvases.Contains(c))
        {
            m_Canvases.Add(c);
        }
    }

    internal void RemoveCanvas(Canvas c)
    {
        m_Canvases.Remove(c);
        m_LastFocus.Remove(c);
    }

    private void RefreshOrder()
    {
        m_Canvases.RemoveAll(static c => !c.IsAlive);
        m_Ordered.Clear();
        foreach (var c in m_Canvases)
        {
            if (c.IsActiveAndEnabled)
            {
                m_Ordered.Add(c);
            }
        }

        m_Ordered.Sort(static (a, b) => a.sortingOrder != b.sortingOrder
            ? a.sortingOrder.CompareTo(b.sortingOrder)
            : a.CreationIndex.CompareTo(b.CreationIndex));
    }

    public override void SceneChanged(Scene oldScene, Scene newScene)
    {
        m_Hovered = null;
        m_PressedOn = null;
        m_Selected = null;
        PointerTarget = null;
        NavigationHeld = false;
        m_LastFocus.Clear();
    }

    // ---------------------------------------------------------------- input

    public override void AfterUpdate(float dt, float unscaledDt)
    {
        Collect();
        if (ProcessPointer())
        {
            // A click may have opened a screen (and focused a button on it): the keys go on from there.
            Collect();
        }

        ProcessNavigation();
        UpdateTints(unscaledDt);
    }

    private void Collect()
    {
        RefreshOrder();
        m_Selectables.Clear();
        foreach (var canvas in m_Ordered)
        {
            CollectSelectables(canvas.SceneObject, canvas, canvas.RootRect, Vector2.One);
        }
    }

    /// <summary>The topmost graphic taking the pointer at a pixel position from the window's top-left.</summary>
    public Graphic? Raycast(Vector2 pixelFromTopLeft)
    {
        RefreshOrder();
        for (var i = m_Ordered.Count - 1; i >= 0; i--)
        {
            var canvas = m_Ordered[i];
            Graphic? hit = null;
            RaycastTree(canvas.SceneObject, canvas, canvas.RootRect, Vector2.One, pixelFromTopLeft, ref hit);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    private static void RaycastTree(SceneObject obj, Canvas canvas, CanvasRect parentRect, Vector2 parentScale, Vector2 point, ref Graphic? hit)
    {
        if (!obj.ActiveInHierarchy || !obj.IsAlive)
        {
            return;
        }

        var rect = parentRect;
        var scale = parentScale;
        if (obj != canvas.SceneObject && obj.GetComponent<RectTransform>() is { } rt)
        {
            rect = RectTransform.Layout(rt, parentRect, parentScale, out scale);
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { Enabled: true, blocksRaycasts: false })
            {
                return;
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { Enabled: true, raycastTarget: true } g && canvas.ToScreen(rect).Contains(point))
            {
                hit = g;
            }
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            RaycastTree(children[i], canvas, rect, scale, point, ref hit);
        }
    }

    /// <summary>Hover and press; true when a click was made this frame.</summary>
    private bool ProcessPointer()
    {
        Selectable? over = null;
        if (Screen.cursorLocked)
        {
            PointerTarget = null;
        }
        else
        {
            var mouse = GameInput.mousePosition;
            var moved = float.IsFinite(m_LastMouse.X) && Vector2.DistanceSquared(mouse, m_LastMouse) > 0.25f;
            m_LastMouse = mouse;
            PointerTarget = Raycast(mouse);
            over = PointerTarget?.SceneObject.GetComponentInParent<Selectable>();
            if (over is not null && !over.IsInteractable())
            {
                over = null;
            }

            // The mouse moved onto a menu's button: the focus follows it, so only one thing glows
            // and the keys carry on from there. Off the buttons the focus stays where it was, in
            // sight. Buttons outside the menus (the on-screen controls) never keep the focus.
            if (moved && over is not null && over.SceneObject.GetComponentInParent<Canvas>() is { navigation: true })
            {
                m_Selected = over;
            }
        }

        if (m_Hovered != over)
        {
            if (m_Hovered is not null)
            {
                m_Hovered.IsHovered = false;
            }

            m_Hovered = over;
            if (over is not null)
            {
                over.IsHovered = true;
            }
        }

        if (GameInput.GetMouseButtonDown(0) && !Screen.cursorLocked)
        {
            ReleasePress();
            m_PressedOn = over;
            if (over is not null)
            {
                over.IsPressed = true;
            }
        }
        else if (GameInput.GetMouseButtonUp(0) || (m_PressedOn is not null && !GameInput.GetMouseButton(0)))
        {
            var pressed = m_PressedOn;
            ReleasePress();
            if (pressed is not null && pressed == over && pressed.IsAlive && pressed.IsInteractable())
            {
                pressed.Submit();
                return true;
            }
        }

        return false;
    }

    private void ReleasePress()
    {
        if (m_PressedOn is not null)
        {
            m_PressedOn.IsPressed = false;
        }

        m_PressedOn = null;
    }

    private void ProcessNavigation()
    {
        var navCanvas = TopNavigableCanvas();
        var nav = new Vector2(GameInput.GetAxis("Horizontal"), GameInput.GetAxis("Vertical"));
        nav += new Vector2(
            (GameInput.GetKey(KeyCode.JoystickDpadRight) ? 1f : 0f) - (GameInput.GetKey(KeyCode.JoystickDpadLeft) ? 1f : 0f),
            (GameInput.GetKey(KeyCode.JoystickDpadUp) ? 1f : 0f) - (GameInput.GetKey(KeyCode.JoystickDpadDown) ? 1f : 0f));
        var right = nav.X > NavThreshold && m_LastNav.X <= NavThreshold;
        var left = nav.X < -NavThreshold && m_LastNav.X >= -NavThreshold;
        var up = nav.Y > NavThreshold && m_LastNav.Y <= NavThreshold;
        var down = nav.Y < -NavThreshold && m_LastNav.Y >= -NavThreshold;
        m_LastNav = nav;
        if (navCanvas is null)
        {
            return;
        }

        var shift = GameInput.GetKey(KeyCode.LeftShift) || GameInput.GetKey(KeyCode.RightShift);
        var tab = GameInput.GetKeyDown(KeyCode.Tab);
        var submit = GameInput.GetKeyDown(KeyCode.Return) || GameInput.GetKeyDown(KeyCode.Space) || GameInput.GetKeyDown(KeyCode.JoystickA);

        m_NavItems.Clear();
        foreach (var s in m_Selectables)
        {
            if (s.Item.SceneObject.GetComponentInParent<Canvas>() == navCanvas && s.Item.IsInteractable())
            {
                m_NavItems.Add(s);
            }
        }

        if (m_NavItems.Count == 0)
        {
            return;
        }

        var current = m_NavItems.FindIndex(s => s.Item == Selected);
        if (current < 0)
        {
            // A screen that comes up shows its focus at once, so the keys and the pad have
            // somewhere to start from: where it was when the screen was last left, else its first button.
            var back = m_LastFocus.TryGetValue(navCanvas, out var last) ? m_NavItems.FindIndex(s => s.Item == last) : -1;
            m_Selected = m_NavItems[back >= 0 ? back : 0].Item;
            m_LastFocus[navCanvas] = m_Selected;
            return;
        }

        m_LastFocus[navCanvas] = m_NavItems[current].Item;

        if (NavigationHeld)
        {
            return;
        }

        if (tab)
        {
            var next = (current + (shift ? m_NavItems.Count - 1 : 1)) % m_NavItems.Count;
            m_Selected = m_NavItems[next].Item;
        }
        else if (right || left || up || down)
        {
            // Screen Y grows downward: "up" looks for smaller Y.
            var dir = right ? Vector2.UnitX : left ? -Vector2.UnitX : up ? -Vector2.UnitY : Vector2.UnitY;
            var from = m_NavItems[current].Rect.Center;
            var best = -1;
            var bestScore = float.MaxValue;
            for (var i = 0; i < m_NavItems.Count; i++)
            {
                if (i == current)
                {
                    continue;
                }

                var d = m_NavItems[i].Rect.Center - from;
                var along = Vector2.Dot(d, dir);
                if (along <= 0.5f)
                {
                    continue;
                }

                var across = MathF.Abs((d.X * dir.Y) - (d.Y * dir.X));
                var score = along + (across * 2f);
                if (score < bestScore)
                {
                    bestScore = score;
                    best = i;
                }
            }

            if (best >= 0)
            {
                m_Selected = m_NavItems[best].Item;
            }
        }
        else if (submit)
        {
            m_NavItems[current].Item.Submit();
        }
    }

    /// <summary>The topmost canvas that is navigable and shows a button that can be pressed: a canvas whose panels are all hidden is passed over.</summary>
    private Canvas? TopNavigableCanvas()
    {
        for (var i = m_Ordered.Count - 1; i >= 0; i--)
        {
            var canvas = m_Ordered[i];
            if (!canvas.navigation)
            {
                continue;
            }

            foreach (var s in m_Selectables)
            {
                if (s.Item.IsInteractable() && s.Item.SceneObject.GetComponentInParent<Canvas>() == canvas)
                {
                    return canvas;
                }
            }
        }

        return null;
    }

    private void UpdateTints(float unscaledDt)
    {
        foreach (var (s, _) in m_Selectables)
        {
            var target = s.colors.For(s.State);
            var fade = s.colors.fadeDuration;
            s.CurrentTint = fade <= 0f ? target : MoveTowards(s.CurrentTint, target, unscaledDt / fade);
        }
    }

    private static Vector4 MoveTowards(Vector4 from, Vector4 to, float step) => new(
        MathX.MoveTowards(from.X, to.X, step),
        MathX.MoveTowards(from.Y, to.Y, step),
        MathX.MoveTowards(from.Z, to.Z, step),
        MathX.MoveTowards(from.W, to.W, step));

    private void CollectSelectables(SceneObject obj, Canvas canvas, CanvasRect parentRect, Vector2 parentScale)
    {
        if (!obj.ActiveInHierarchy || !obj.IsAlive)
        {
            return;
        }

        var rect = parentRect;
        var scale = parentScale;
        if (obj != canvas.SceneObject && obj.GetComponent<RectTransform>() is { } rt)
        {
            rect = RectTransform.Layout(rt, parentRect, parentScale, out scale);
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Selectable { Enabled: true } s)
            {
                m_Selectables.Add((s, canvas.ToScreen(rect)));
            }
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectSelectables(children[i], canvas, rect, scale);
        }
    }

    // ---------------------------------------------------------------- drawing

    public override void BuildDrawList()
    {
        if (GameEngine.Current is not { } engine)
        {
            return;
        }

        var list = engine.GetSystem<RenderingSystem>().DrawList.Ui;
        RefreshOrder();
        foreach (var canvas in m_Ordered)
        {
            Draw(canvas, list);
        }
    }

    /// <summary>Adds one canvas's draw commands to a list (the frame's, or a test's).</summary>
    public void Draw(Canvas canvas, UiDrawList list)
    {
        m_Context.List = list;
        m_Context.Canvas = canvas;
        m_Context.Scale = canvas.scaleFactor;
        m_Context.Dissolve = null;
        DrawTree(canvas.SceneObject, canvas, canvas.RootRect, Vector2.One, 1f);
    }

    private void DrawTree(SceneObject obj, Canvas canvas, CanvasRect parentRect, Vector2 parentScale, float parentAlpha)
    {
        if (!obj.ActiveInHierarchy || !obj.IsAlive)
        {
            return;
        }

        var rect = parentRect;
        var scale = parentScale;
        if (obj != canvas.SceneObject && obj.GetComponent<RectTransform>() is { } rt)
        {
            rect = RectTransform.Layout(rt, parentRect, parentScale, out scale);
        }

        var alpha = parentAlpha;
        var components = obj.Components;
        var outerDissolve = m_Context.Dissolve;
        var outerArea = m_Context.DissolveArea;
        var screen = canvas.ToScreen(rect);
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { Enabled: true } g:
                    var ga = Math.Clamp(float.IsFinite(g.alpha) ? g.alpha : 0f, 0f, 1f);
                    alpha = g.ignoreParentGroups ? ga : alpha * ga;
                    break;
                case UiDissolve { Enabled: true } d:
                    m_Context.Dissolve = d;
                    m_Context.DissolveArea = screen;
                    break;
            }
        }

        if (alpha > 0f)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic { Enabled: true } g)
                {
                    var c = g.color;
                    if (g.TintSource is { IsAlive: true } tint)
                    {
                        c *= tint.CurrentTint;
                    }

                    c.W *= alpha;
                    g.Emit(m_Context, screen, c);
                }
            }
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DrawTree(children[i], canvas, rect, scale, alpha);
        }

        m_Context.Dissolve = outerDissolve;
        m_Context.DissolveArea = outerArea;
    }
}
