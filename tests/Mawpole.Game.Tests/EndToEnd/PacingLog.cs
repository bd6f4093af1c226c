using System.Globalization;
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Game.enemy;

namespace Mawpole.Game.Tests.EndToEnd;

/// <summary>
/// What the pacing of a hunted night did, as lines of play time, the menace gauge and its phase,
/// and the monster's state and distance: a line whenever the phase or the monster's state
/// changes, and one every <see cref="Every"/> seconds between.
/// </summary>
internal sealed class PacingLog
{
    public const float Every = 20f;

    private readonly List<string> m_Lines = [];
    private string m_Last = string.Empty;
    private float m_LastAt = float.NegativeInfinity;

    public IReadOnlyList<string> Lines => m_Lines;

    /// <summary>Looks once; call it every frame.</summary>
    public void Sample()
    {
        if (PacingDirector.Instance is not { } pacing || EnemyManager.Instance?.mawpole is not { IsAlive: true } monster)
        {
            return;
        }

        var state = !monster.SceneObject.ActiveInHierarchy ? "gone"
            : monster.IsInvestigating ? "investigating"
            : monster.IsFleeing ? "fleeing"
            : monster.currentState ?? "-";
        var key = $"{pacing.phase}{(pacing.Held ? " held" : string.Empty)} {state}";
        var now = Time.time;
        if (key == m_Last && now - m_LastAt < Every)
        {
            return;
        }

        var player = SceneObject.FindWithTag("Player");
        var gap = player is { IsAlive: true } && monster.SceneObject.ActiveInHierarchy
            ? Vector3.Distance(player.Transform.Position, monster.Transform.Position).ToString("0", CultureInfo.InvariantCulture) + " m"
            : "-";
        m_Lines.Add(string.Format(CultureInfo.InvariantCulture, "{0,6:0} s  menace {1:0.00}  {2,-16} monster {3,-14} {4}", now, pacing.menace, pacing.phase.ToString().ToLowerInvariant() + (pacing.Held ? " (held)" : string.Empty), state, gap));
        m_Last = key;
        m_LastAt = now;
    }
}
