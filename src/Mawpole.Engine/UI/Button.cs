namespace Mawpole.Engine.UI;

/// <summary>A selectable that runs <see cref="onClick"/> when clicked, or submitted while focused.</summary>
public sealed class Button : Selectable
{
    public UiEvent onClick { get; } = new();

    /// <summary>Clicks it as the player would: nothing happens while it cannot be pressed.</summary>
    public bool Click()
    {
        if (!IsInteractable())
        {
            return false;
        }

        onClick.Invoke();
        return true;
    }

    internal override void Submit() => Click();
}
