using System.Numerics;

namespace Mawpole.Engine.Services.Ads;

/// <summary>
/// One house ad on screen: a banner or rectangle card, or a full-screen interstitial or rewarded ad
/// with its clock. The drawer reads it; the close button calls <see cref="TryClose"/>.
/// </summary>
public sealed class AdCard
{
    internal AdCard(AdNetworkKind network, AdCardKind kind, AdAnchor anchor, Vector2 size, AdCopy copy)
    {
        Network = network;
        Kind = kind;
        Anchor = anchor;
        Size = size;
        Copy = copy;
    }

    public AdNetworkKind Network { get; }

    public AdCardKind Kind { get; }

    public AdAnchor Anchor { get; }

    /// <summary>Size on the 1920 x 1080 reference canvas; zero for full-screen cards.</summary>
    public Vector2 Size { get; }

    public AdCopy Copy { get; }

    /// <summary>The unit or placement it was asked for.</summary>
    public string Slot { get; internal init; } = string.Empty;

    public bool Visible { get; internal set; } = true;

    public bool IsFullScreen => Anchor == AdAnchor.FullScreen;

    /// <summary>Real seconds this full-screen ad has been up.</summary>
    public float Elapsed { get; internal set; }

    /// <summary>Seconds until it may be closed (interstitial) or skipped past (never, for a rewarded ad).</summary>
    public float CloseDelay { get; internal init; }

    /// <summary>Seconds to watch to the end: the rewarded countdown, or an interstitial's full length.</summary>
    public float Length { get; internal init; }

    /// <summary>A skippable ad closes after <see cref="CloseDelay"/>; a rewarded one only at its end.</summary>
    public bool Skippable { get; internal init; }

    public bool WatchedToEnd => Elapsed >= Length;

    public bool CanClose => IsFullScreen && !IsClosed && Elapsed >= (Skippable ? CloseDelay : Length);

    /// <summary>Seconds left before the close button works.</summary>
    public float SecondsUntilClose => Math.Max(0f, (Skippable ? CloseDelay : Length) - Elapsed);

    /// <summary>Seconds left in the rewarded countdown.</summary>
    public float SecondsLeft => Math.Max(0f, Length - Elapsed);

    /// <summary>Close presses turned down because the ad may not be closed yet.</summary>
    public int RefusedCloses { get; private set; }

    /// <summary>Real seconds since the last refused close (for the drawer's notice).</summary>
    public float SinceRefused { get; internal set; } = float.PositiveInfinity;

    public bool IsClosed { get; private set; }

    internal bool EndReported { get; set; }

    internal Action<AdCard>? Closed { get; set; }

    internal Action<AdCard>? ReachedEnd { get; set; }

    /// <summary>The close (or skip) button: refused, and counted, until the ad allows it.</summary>
    public bool TryClose()
    {
        if (!IsFullScreen || IsClosed)
        {
            return false;
        }

        if (!CanClose)
        {
            RefusedCloses++;
            SinceRefused = 0f;
            return false;
        }

        IsClosed = true;
        Visible = false;
        Closed?.Invoke(this);
        return true;
    }

    public override string ToString() => $"{Network} {Kind} ({Slot})";
}
