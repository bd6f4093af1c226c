using System.Numerics;
using Mawpole.Engine.Core;

namespace Mawpole.Engine.UI;

/// <summary>
/// A UI element the player can point at, hold and focus. Its state tints its target graphic
/// (the graphic on the same object unless another is given).
/// </summary>
public abstract class Selectable : Component
{
    private Graphic? m_Target;
    private bool m_TargetSet;

    public bool interactable = true;

    public ColorBlock colors = ColorBlock.Default;

    /// <summary>The graphic this element's state colours.</summary>
    public Graphic? targetGraphic
    {
        get
        {
            if (!m_TargetSet && SceneObject.GetComponent<Graphic>() is { } own)
            {
                targetGraphic = own;
            }

            return m_Target;
        }
        set
        {
            if (m_Target is not null && m_Target.TintSource == this)
            {
                m_Target.TintSource = null;
            }

            m_Target = value;
            m_TargetSet = true;
            if (value is not null)
            {
                value.TintSource = this;
            }
        }
    }

    public RectTransform rectTransform => SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The pointer is over it.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>Held down by the pointer (or the submit key this frame).</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Focused for keyboard and gamepad.</summary>
    public bool IsSelected => GameEngine.Current?.FindSystem<UiSystem>()?.Selected == this;

    /// <summary>The tint now laid over the target graphic (it eases toward the state's colour).</summary>
    public Vector4 CurrentTint { get; internal set; } = Vector4.One;

    /// <summary>Can be pressed: interactable, active and not locked by a canvas group.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    public SelectionState State
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }

            if (IsPressed)
            {
                return SelectionState.Pressed;
            }

            if (IsHovered)
            {
                return SelectionState.Highlighted;
            }

            return IsSelected ? SelectionState.Selected : SelectionState.Normal;
        }
    }

    /// <summary>Gives this element the keyboard and gamepad focus.</summary>
    public void Select()
    {
        if (GameEngine.Current is { } e)
        {
            e.GetSystem<UiSystem>().Selected = this;
        }
    }

    protected internal override void Awake()
    {
        _ = targetGraphic;
        CurrentTint = colors.normalColor;
    }

    protected internal override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
    }

    /// <summary>Pressed and released on it (or submitted while focused).</summary>
    internal abstract void Submit();
}
