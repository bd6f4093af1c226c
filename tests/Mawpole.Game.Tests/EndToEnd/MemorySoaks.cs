namespace Mawpole.Game.Tests.EndToEnd;

/// <summary>
/// Tests that judge the process's memory run in this collection: alone, once the tests that run
/// side by side are done, so no other test's night is counted in what they measure.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MemorySoaks
{
    public const string Name = "Memory soaks";
}
