/*
 * Holds the game's two advert networks in static properties that are never null, so callers need
 * no null check. Use sets both together and puts a private do-nothing network wherever it is given
 * null; Reset does so for both. Those do-nothing networks report no advert ready and raise no
 * events, so code that waits for one gets no answer from them.
 */
namespace Telvoran.Game;

/// <summary>
/// Where the game finds the advert networks. The host sets them at start-up; until then, and in tests and
/// a level started on its own, they are networks that never have an advert.
/// </summary>
public static class AdNetworks
{
    public static IIronSourceSdk IronSource { get; private set; } = NoIronSource.Instance;
    public static IVireoSdk Vireo { get; private set; } = NoVireo.Instance;

    /// <summary>
    /// Each call replaces both networks: Use(x, null) sets IronSource to x and puts Vireo back to
    /// NoVireo, even if another was set before. Handlers added to the earlier networks are not
    /// carried over.
    /// </summary>
    public static void Use(IIronSourceSdk? ironSource, IVireoSdk? vireo)
    {
        IronSource = ironSource ?? NoIronSource.Instance;
        Vireo = vireo ?? NoVireo.Instance;
    }

    public static void Reset() => Use(null, null);

    /// <summary>An ironSource that accepts every call and never fills.</summary>
    sealed class NoIronSource : IIronSourceSdk
    {
        /// <summary>
        /// One shared instance is enough, because the class keeps no state.
        /// </summary>
        public static readonly NoIronSource Instance = new();

        /// <summary>
        /// The empty accessors here and below drop the handler, so subscribing and unsubscribing
        /// are harmless in any order and no subscriber is kept alive.
        /// </summary>
        public event Action? onInterstitialAdReadyEvent { add { } remove { } }
        public event Action<IronSourceError>? onInterstitialAdLoadFailedEvent { add { } remove { } }
        public event Action? onInterstitialAdShowSucceededEvent { add { } remove { } }
        public event Action<IronSourceError>? onInterstitialAdShowFailedEvent { add { } remove { } }
        public event Action? onInterstitialAdClickedEvent { add { } remove { } }
        public event Action? onInterstitialAdOpenedEvent { add { } remove { } }
        public event Action? onInterstitialAdClosedEvent { add { } remove { } }
        public event Action? onRewardedVideoAdOpenedEvent { add { } remove { } }
        public event Action? onRewardedVideoAdClosedEvent { add { } remove { } }
        public event Action<bool>? onRewardedVideoAvailabilityChangedEvent { add { } remove { } }
        public event Action? onRewardedVideoAdStartedEvent { add { } remove { } }
        public event Action? onRewardedVideoAdEndedEvent { add { } remove { } }
        public event Action<IronSourcePlacement>? onRewardedVideoAdRewardedEvent { add { } remove { } }
        public event Action<IronSourceError>? onRewardedVideoAdShowFailedEvent { add { } remove { } }
        public event Action? onBannerAdLoadedEvent { add { } remove { } }
        public event Action<IronSourceError>? onBannerAdLoadFailedEvent { add { } remove { } }

        public void init(string appKey, IronSourceAdUnit adUnit) { }
        public void shouldTrackNetworkState(bool track) { }
        public void loadBanner(IronSourceBannerSize size, IronSourceBannerPosition position) { }
        public void displayBanner() { }
        public void hideBanner() { }
        /// <summary>
        /// False here and for rewarded videos keeps callers that ask first away from the show
        /// calls.
        /// </summary>
        public bool isInterstitialReady() => false;
        public bool isRewardedVideoAvailable() => false;
        public void loadInterstitial() { }
        public void showInterstitial() { }
        /// <summary>
        /// Ends without a closed, rewarded or failed event, so a caller that did not check
        /// availability first would wait for a result that never comes.
        /// </summary>
        public void showRewardedVideo() { }
        public void onApplicationPause(bool paused) { }
        public void validateIntegration() { }
    }

    /// <summary>A Vireo that accepts every call and never reports a placement ready.</summary>
    sealed class NoVireo : IVireoSdk
    {
        public static readonly NoVireo Instance = new();

        /// <summary>
        /// The listener is not stored, so neither initialize nor show ever calls it back.
        /// </summary>
        public void addListener(IVireoListener listener) { }
        public void initialize(string gameId) { }
        public void show(string placementId) { }
    }
}
