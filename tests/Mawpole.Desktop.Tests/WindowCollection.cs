namespace Mawpole.Desktop.Tests;

/// <summary>
/// The tests that open a real window run one at a time among themselves: each starts the game on a
/// software-drawn X display, which keeps several cores busy for seconds, and timings and frames
/// seen through a window (placement, screenshots, first frames within their time) are only fair
/// when the windows do not fight for those cores. Tests that start the game without a window run
/// beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Real windows";
}
