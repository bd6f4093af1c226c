namespace Mawpole.Desktop.Tests;

/// <summary>
/// A test whose game must meet file permissions as an ordinary user does (in a window, when asked);
/// skipped, with the reason, where it cannot.
/// </summary>
public sealed class OrdinaryUserFactAttribute : FactAttribute
{
    public OrdinaryUserFactAttribute(bool window = false)
    {
        if ((GameProcess.NoOrdinaryUserReason ?? (window ? GameProcess.NoXvfbReason : null)) is { } reason)
        {
            Skip = reason;
        }
    }
}
