namespace Mawpole.Engine.Services.Ads;

/// <summary>What the Orvia network tells its listeners, always on the main thread.</summary>
public interface IOrviaListener
{
    void OnOrviaAdsReady(string placementId);

    void OnOrviaAdsDidError(string message);

    void OnOrviaAdsDidStart(string placementId);

    void OnOrviaAdsDidFinish(string placementId, ShowResult showResult);
}
