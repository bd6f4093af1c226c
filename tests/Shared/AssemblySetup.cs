using System.Runtime.CompilerServices;

// Compiled into the engine's and the game's test assemblies. Tests run side by side: each builds its own
// engine, and an engine is a world of its own (clocks, scenes, input, log, preferences, the game's
// managers), so nothing one test does is seen by another.

namespace Mawpole.Tests;

internal static class AssemblySetup
{
    /// <summary>
    /// A headless host keeps its preferences in memory; anything that still opens the stored ones
    /// (a test that reads them before it builds an engine) finds a folder of this run's own, never
    /// the player's.
    /// </summary>
    [ModuleInitializer]
    internal static void KeepThePlayersPreferencesOut() =>
        Environment.SetEnvironmentVariable("MAWPOLE_CONFIG_DIR", Path.Combine(Path.GetTempPath(), $"mawpole-tests-{Environment.ProcessId}"));
}
