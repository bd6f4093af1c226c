/*
 * Holds parameterless callbacks in a list and runs them synchronously on the caller's thread.
 */
using Mawpole.Engine.Core;

namespace Mawpole.Engine.UI;

/// <summary>Listeners called in the order added; a failing listener is logged and the rest still run.</summary>
public sealed class UiEvent
{
    private readonly List<Action> m_Listeners = [];

    public int ListenerCount => m_Listeners.Count;

    public void AddListener(Action listener)
    {
        if (listener is not null)
        {
            m_Listeners.Add(listener);
        }
    }

    /// <summary>
    /// Takes out one equal delegate at most, so a listener added twice still runs once.
    /// </summary>
    public void RemoveListener(Action listener) => m_Listeners.Remove(listener);

    public void RemoveAllListeners() => m_Listeners.Clear();

    public void Invoke()
    {
        // Loops over a copy, because a listener changing the list mid-loop would make the
        // enumeration throw; such changes count from the next Invoke.
        foreach (var l in m_Listeners.ToArray())
        {
            try
            {
                l();
            }
            catch (Exception e)
            {
                Log.Error($"UI listener failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
    }
}
