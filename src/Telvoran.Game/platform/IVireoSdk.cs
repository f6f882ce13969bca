namespace Telvoran.Game;

/// <summary>How a Vireo advert ended.</summary>
public enum VireoShowResult { Failed, Skipped, Finished }

/// <summary>Receives the Vireo network's reports, on the main thread.</summary>
public interface IVireoListener
{
    void OnVireoAdsReady(string placementId);
    void OnVireoAdsDidError(string message);
    void OnVireoAdsDidStart(string placementId);
    void OnVireoAdsDidFinish(string placementId, VireoShowResult result);
}

/// <summary>
/// The Vireo advert network: placements "video" (interstitial) and "rewardedVideo", loaded by the network
/// itself once it is initialised and again after each show.
/// </summary>
public interface IVireoSdk
{
    void addListener(IVireoListener listener);
    void initialize(string gameId);
    void show(string placementId);
}
