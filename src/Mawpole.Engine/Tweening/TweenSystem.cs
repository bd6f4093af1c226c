using Mawpole.Engine.Core;

namespace Mawpole.Engine.Tweening;

/// <summary>
/// Steps every running tween at frame step 8, on the scaled or the real clock as each asks.
/// A tween is first stepped in the frame after the one it was made in, so a fade started in a
/// routine lasts its duration counted from that frame.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<Tween> m_Tweens = [];

    public override int Order => 100;

    /// <summary>Tweens alive and driven by the system (not those inside sequences).</summary>
    public int Count => m_Tweens.Count;

    internal IReadOnlyList<Tween> Running => m_Tweens;

    internal void Add(Tween tween) => m_Tweens.Add(tween);

    public override void AfterUpdate(float dt, float unscaledDt)
    {
        var frame = Time.frameCount;
        var n = m_Tweens.Count;
        for (var i = 0; i < n; i++)
        {
            var t = m_Tweens[i];
            if (!t.IsActive || t.Parent is not null || t.CreatedFrame >= frame)
            {
                continue;
            }

            t.Step(t.IgnoreTimeScale ? unscaledDt : dt);
        }

        m_Tweens.RemoveAll(static t => !t.IsActive || t.Parent is not null);
    }

    internal void KillAll()
    {
        foreach (var t in m_Tweens.ToArray())
        {
            t.Kill();
        }

        m_Tweens.Clear();
    }
}
