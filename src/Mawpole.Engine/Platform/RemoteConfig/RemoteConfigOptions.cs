using Mawpole.Engine.Core;

namespace Mawpole.Engine.Platform.RemoteConfig;

/// <summary>
/// How the remote-configuration stand-in reaches its values. Chosen once at start (command line or
/// <see cref="EnvironmentVariable"/>); each engine's service takes a copy when it is first used.
/// </summary>
public sealed record RemoteConfigOptions
{
    public const string EnvironmentVariable = "MAWPOLE_REMOTE_CONFIG";

    public const int DefaultMaxBodyBytes = 64 * 1024;

    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The options the next service is created with.</summary>
    public static RemoteConfigOptions Current { get => W.Current; set => W.Current = value; }

    public RemoteConfigSource Source { get; init; } = RemoteConfigSource.None;

    /// <summary>Longest a fetch may take, from asking to the last byte of the answer.</summary>
    public TimeSpan Timeout { get; init; } = DefaultTimeout;

    /// <summary>Largest answer accepted; a longer one fails the fetch.</summary>
    public int MaxBodyBytes { get; init; } = DefaultMaxBodyBytes;

    /// <summary>What the dependency check answers; a desktop has everything, tests force the rest.</summary>
    public DependencyStatus DependencyStatus { get; init; } = DependencyStatus.Available;

    /// <summary>
    /// Options from the command-line value, else from the environment, else none. A source that
    /// cannot be used is logged once and left out, so the game plays on with its stored values.
    /// </summary>
    public static RemoteConfigOptions FromCommandLine(string? option)
    {
        var text = string.IsNullOrWhiteSpace(option) ? Environment.GetEnvironmentVariable(EnvironmentVariable) : option;
        var source = RemoteConfigSource.Parse(text, out var error);
        if (source is null)
        {
            Log.Warning($"Remote configuration source ignored: {error}");
            source = RemoteConfigSource.None;
        }

        return new RemoteConfigOptions { Source = source };
    }

    private static WorldState W => EngineWorld.Get<WorldState>();

    private sealed class WorldState
    {
        public RemoteConfigOptions Current = new();
    }
}
