/*
 * Passes both the scaled and the unscaled frame time to the players, which join in OnEnable and
 * leave in OnDisable; each player's Tick picks the one it runs on.
 */
using Mawpole.Engine.Core;

namespace Mawpole.Engine.Effects;

/// <summary>Steps the enabled timeline players at frame step 8, before the animators.</summary>
public sealed class TimelineSystem : EngineSystem
{
    private readonly ActiveList<TimelinePlayer> m_Players = new();

    public override int Order => 90;

    public int Count => m_Players.Count;

    internal void Add(TimelinePlayer p) => m_Players.Add(p);

    internal void Remove(TimelinePlayer p) => m_Players.Remove(p);

    public override void AfterUpdate(float dt, float unscaledDt) =>
        m_Players.TickAll(dt, unscaledDt, static (x, s, u) => x.Tick(s, u));
}
