using Mawpole.Engine.Core;

namespace Mawpole.Engine.Platform.RemoteConfig;

/// <summary>
/// The desktop's remote-configuration service: a dependency check, fetch and activate, values by
/// key. Values come from the source in <see cref="RemoteConfigOptions"/>; with no source the fetch
/// succeeds with no values. Fetch and activation finish on worker threads; callers continue on the
/// main thread with <see cref="MainThreadTasks.ContinueWithOnMainThread(Task, Action{Task})"/>.
/// A failed fetch logs one warning with its cause and leaves the active values as they were.
/// Nothing is kept between launches: the game fetches once per launch and a failed fetch applies
/// nothing, so a copy on disk could only ever hide a changed value behind an old one.
/// </summary>
public sealed class RemoteConfigService : EngineSystem
{
    private readonly Lock m_Lock = new();
    private Dictionary<string, string> m_Active = new(StringComparer.Ordinal);
    private Dictionary<string, string>? m_Fetched;
    private LastFetchStatus m_LastFetchStatus = LastFetchStatus.Failure;
    private string? m_LastFetchError = "not fetched yet";

    public RemoteConfigService() => Options = RemoteConfigOptions.Current;

    /// <summary>The service of the running engine.</summary>
    public static RemoteConfigService DefaultInstance => GameEngine.RequireCurrent.GetSystem<RemoteConfigService>();

    public RemoteConfigOptions Options { get; }

    public LastFetchStatus LastFetchStatus
    {
        get
        {
            lock (m_Lock)
            {
                return m_LastFetchStatus;
            }
        }
    }

    /// <summary>Why the last fetch failed; null after a success.</summary>
    public string? LastFetchError
    {
        get
        {
            lock (m_Lock)
            {
                return m_LastFetchError;
            }
        }
    }

    /// <summary>The keys of the active values, in order.</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (m_Lock)
            {
                return [.. m_Active.Keys.Order(StringComparer.Ordinal)];
            }
        }
    }

    /// <summary>Checks what the service needs; answers on a worker thread.</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var status = DefaultInstance.Options.DependencyStatus;
        return Task.Run(() => status);
    }

    /// <summary>Fetches the values from the source; the task ends on a worker once the answer is in or refused.</summary>
    public Task FetchAsync()
    {
        var options = Options;
        lock (m_Lock)
        {
            m_LastFetchStatus = LastFetchStatus.Pending;
            m_LastFetchError = null;
        }

        return Task.Run(() => FetchOnWorkerAsync(options));
    }

    /// <summary>Makes the last fetched values the active ones; true when there were any to activate.</summary>
    public Task<bool> ActivateAsync() => Task.Run(() =>
    {
        lock (m_Lock)
        {
            if (m_Fetched is null)
            {
                return false;
            }

            m_Active = m_Fetched;
            m_Fetched = null;
            return true;
        }
    });

    public ConfigValue GetValue(string key)
    {
        lock (m_Lock)
        {
            return key is not null && m_Active.TryGetValue(key, out var v) ? new ConfigValue(v, true) : ConfigValue.Missing;
        }
    }

    private async Task FetchOnWorkerAsync(RemoteConfigOptions options)
    {
        RemoteConfigReader.Outcome outcome;
        using (var cts = new CancellationTokenSource(options.Timeout))
        {
            try
            {
                // The token stops reads that listen to it; the wait gives up on any that do not, even
                // one stuck before its first await (a file system that does not answer).
                outcome = await Task.Run(() => RemoteConfigReader.ReadAsync(options.Source, options.MaxBodyBytes, options.Timeout, cts.Token))
                    .WaitAsync(options.Timeout).ConfigureAwait(false);
            }
            catch (TimeoutException)
            {
                outcome = RemoteConfigReader.Outcome.Late(options.Timeout);
            }
            catch (Exception e)
            {
                // Whatever went wrong, the fetch ends: never left pending, always said why.
                outcome = RemoteConfigReader.Outcome.Fail($"the fetch failed ({e.GetType().Name}: {e.Message})");
            }
        }

        lock (m_Lock)
        {
            if (outcome.Values is { } values)
            {
                m_Fetched = values;
                m_LastFetchStatus = LastFetchStatus.Success;
                m_LastFetchError = null;
            }
            else
            {
                m_LastFetchStatus = LastFetchStatus.Failure;
                m_LastFetchError = outcome.Error;
            }
        }

        if (outcome.Error is not null)
        {
            Log.Warning($"Remote configuration not fetched from {options.Source}: {LogText.Printable(outcome.Error, 400)}; keeping the current values");
        }
    }
}
