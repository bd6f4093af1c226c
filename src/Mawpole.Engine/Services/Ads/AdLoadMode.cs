namespace Mawpole.Engine.Services.Ads;

/// <summary>How a house network answers load requests; forced outcomes stand in for a real network's bad days.</summary>
public enum AdLoadMode
{
    /// <summary>Every load fills after a short wait.</summary>
    Normal,

    /// <summary>Every load fails with an error.</summary>
    Fail,

    /// <summary>Every load comes back without an ad.</summary>
    NoFill,

    /// <summary>Every load fills, but only after a long wait.</summary>
    Slow,
}
