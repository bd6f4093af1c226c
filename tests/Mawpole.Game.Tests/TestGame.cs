using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Game.scenes;

namespace Mawpole.Game.Tests;

/// <summary>
/// Starts the real game headlessly in a named scene on an engine of its own (a clean world: its own
/// log, in-memory preferences, options, ads and managers), with the log kept off the console.
/// </summary>
internal static class TestGame
{
    /// <summary>Starts the game; <paramref name="beforeFirstFrame"/> sees the host before anything runs (to keep its input, say).</summary>
    public static HeadlessHost Start(string scene, int seed = 1, Action<HeadlessHost>? beforeFirstFrame = null)
    {
        var host = Host(seed);
        beforeFirstFrame?.Invoke(host);
        host.Start(scene, [.. GameScenes.All]);
        return host;
    }

    /// <summary>An empty running scene with the game's scenes registered, for component fixtures.</summary>
    public static HeadlessHost Empty(int seed = 1)
    {
        var host = Host(seed);
        host.Start("Fixture", [.. GameScenes.All, new SceneBuilder("Fixture", _ => { })]);
        return host;
    }

    /// <summary>A new engine, not started yet, with a quiet log.</summary>
    public static HeadlessHost Host(int seed = 1)
    {
        var host = new HeadlessHost(seed);
        Log.WriteToConsole = false;
        return host;
    }
}
