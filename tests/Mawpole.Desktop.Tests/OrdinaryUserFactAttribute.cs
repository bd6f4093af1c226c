namespace Mawpole.Desktop.Tests;

/// <summary>A test whose game must meet file permissions as an ordinary user does; skipped, with the reason, where it cannot.</summary>
public sealed class OrdinaryUserFactAttribute : FactAttribute
{
    public OrdinaryUserFactAttribute()
    {
        if (GameProcess.NoOrdinaryUserReason is { } reason)
        {
            Skip = reason;
        }
    }
}
