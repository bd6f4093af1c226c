namespace Mawpole.Engine.Services.Ads;

/// <summary>How an Orvia ad ended.</summary>
public enum ShowResult
{
    Failed,
    Skipped,
    Finished,
}
