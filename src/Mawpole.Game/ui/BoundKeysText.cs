using Mawpole.Engine.Core;
using Mawpole.Engine.UI;

namespace Mawpole.Game.ui;

/// <summary>A key cap's text that follows the key bindings: rewritten when shown and whenever an option changes.</summary>
public sealed class BoundKeysText : Component
{
    public Func<string>? read;

    protected override void OnEnable()
    {
        GameSettings.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable() => GameSettings.Changed -= Refresh;

    private void Refresh()
    {
        if (read is not null && GetComponent<Text>() is { } text)
        {
            text.text = read();
        }
    }
}
