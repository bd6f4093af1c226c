using Mawpole.Engine.Core;
using Mawpole.Engine.UI;
using Mawpole.Game.world;

namespace Mawpole.Game.ui;

/// <summary>
/// The one line on the pause panel and the map that says what to do next. It reads the stage the
/// player is at from the hints, which hear of every stage passed, so it never runs ahead of the
/// night; it is empty once nothing is left to do.
/// </summary>
public sealed class ObjectiveLine : Component
{
    public const string Prefix = "Objective: ";

    public Text? label;

    protected override void OnEnable() => Refresh();

    // Panels stop time, not this: the line is right the moment a panel shows it.
    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        label ??= GetComponent<Text>();
        if (label is null)
        {
            return;
        }

        var line = HintManager.Instance?.CurrentObjective ?? string.Empty;
        label.text = line.Length > 0 ? Prefix + line : string.Empty;
    }
}
