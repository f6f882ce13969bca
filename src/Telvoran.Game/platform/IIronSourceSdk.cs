namespace Telvoran.Game;

/// <summary>The advert units the ironSource network is started with, one call each.</summary>
public enum IronSourceAdUnit { RewardedVideo, Interstitial, Banner }

public enum IronSourceBannerPosition { Top, Bottom }

/// <summary>A banner's size in screen pixels.</summary>
public readonly record struct IronSourceBannerSize(int Width, int Height)
{
    /// <summary>The standard 320 by 50 strip.</summary>
    public static readonly IronSourceBannerSize Banner = new(320, 50);
}

/// <summary>What went wrong on the network side; passed with the failure events.</summary>
public sealed class IronSourceError
{
    public IronSourceError(int code, string description)
    {
        Code = code;
        Description = description;
    }

    public int Code { get; }
    public string Description { get; }

    public override string ToString() => "code: " + Code + ", description: " + Description;
}

/// <summary>The placement a rewarded video was shown for and what it pays on the network side.</summary>
public sealed class IronSourcePlacement
{
    public IronSourcePlacement(string placementName, string rewardName, int rewardAmount)
    {
        PlacementName = placementName;
        RewardName = rewardName;
        RewardAmount = rewardAmount;
    }

    public string PlacementName { get; }
    public string RewardName { get; }
    public int RewardAmount { get; }

    public override string ToString() => PlacementName + " (" + RewardAmount + " " + RewardName + ")";
}

/// <summary>
/// The ironSource advert network as the mediation uses it: interstitials the game loads itself, rewarded
/// videos the network keeps loaded, and a bottom banner. Events arrive on the main thread.
/// </summary>
public interface IIronSourceSdk
{
    event Action? onInterstitialAdReadyEvent;
    event Action<IronSourceError>? onInterstitialAdLoadFailedEvent;
    event Action? onInterstitialAdShowSucceededEvent;
    event Action<IronSourceError>? onInterstitialAdShowFailedEvent;
    event Action? onInterstitialAdClickedEvent;
    event Action? onInterstitialAdOpenedEvent;
    event Action? onInterstitialAdClosedEvent;

    event Action? onRewardedVideoAdOpenedEvent;
    event Action? onRewardedVideoAdClosedEvent;
    event Action<bool>? onRewardedVideoAvailabilityChangedEvent;
    event Action? onRewardedVideoAdStartedEvent;
    event Action? onRewardedVideoAdEndedEvent;
    event Action<IronSourcePlacement>? onRewardedVideoAdRewardedEvent;
    event Action<IronSourceError>? onRewardedVideoAdShowFailedEvent;

    event Action? onBannerAdLoadedEvent;
    event Action<IronSourceError>? onBannerAdLoadFailedEvent;

    /// <summary>Starts one advert unit; the game calls it once per unit.</summary>
    void init(string appKey, IronSourceAdUnit adUnit);
    void shouldTrackNetworkState(bool track);
    void loadBanner(IronSourceBannerSize size, IronSourceBannerPosition position);
    void displayBanner();
    void hideBanner();
    bool isInterstitialReady();
    bool isRewardedVideoAvailable();
    void loadInterstitial();
    void showInterstitial();
    void showRewardedVideo();
    void onApplicationPause(bool paused);
    void validateIntegration();
}
