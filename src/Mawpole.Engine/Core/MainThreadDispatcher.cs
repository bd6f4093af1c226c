using System.Collections.Concurrent;
using Mawpole.Engine.Core;

namespace Mawpole.Engine.Core;

/// <summary>
/// Work finished on another thread (an ad network's reward, a remote fetch) is posted here and
/// runs on the main thread during the frame, after the routines. Never runs game code on the worker.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> m_Queue = new();
    private readonly ManualResetEventSlim m_Posted = new(false);

    public static MainThreadDispatcher? Current => GameEngine.Current?.Dispatcher;

    public int Pending => m_Queue.Count;

    /// <summary>Safe from any thread.</summary>
    public void Post(Action action)
    {
        if (action is not null)
        {
            m_Queue.Enqueue(action);
            m_Posted.Set();
        }
    }

    /// <summary>
    /// Blocks until work is waiting or the timeout ends; true when work is waiting. Lets a headless
    /// host run its next frame as soon as a worker has finished instead of spinning.
    /// </summary>
    public bool WaitForPost(TimeSpan timeout)
    {
        if (!m_Queue.IsEmpty)
        {
            return true;
        }

        m_Posted.Reset();
        return !m_Queue.IsEmpty || m_Posted.Wait(timeout);
    }

    /// <summary>Runs what was posted before this call; work posted meanwhile waits for the next frame.</summary>
    internal void Drain()
    {
        var n = m_Queue.Count;
        for (var i = 0; i < n && m_Queue.TryDequeue(out var a); i++)
        {
            try
            {
                a();
            }
            catch (Exception e)
            {
                Log.Error($"Posted work failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
    }
}
