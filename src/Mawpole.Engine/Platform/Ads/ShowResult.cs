namespace Mawpole.Engine.Platform.Ads;

/// <summary>How an Orvia ad ended.</summary>
public enum ShowResult
{
    Failed,
    Skipped,
    Finished,
}
