/*
 * Adverts flow through here in both directions. After Start_Init has subscribed the handlers and
 * started both SDKs, AdManager picks a network order from its rotation and calls the matching
 * TryShow method, which shows the first network that is ready. ironSource is asked for its
 * readiness at that moment, while Vireo announces it through OnVireoAdsReady into static flags.
 * Results come back as SDK callbacks: an ironSource reward is noted in IsVideoRewarded and read
 * when the video closes, and Vireo passes its result directly. Both end in DeliverVideoEnd, which
 * hands over to AdManager. The two network identifiers must be set before Start_Init.
 */
namespace Telvoran.Game;

/// <summary>
/// The only component that talks to the advert networks. It starts ironSource and Vireo, tracks which has
/// an advert ready, and for each network order tries one network and then the other. The end of every
/// video goes to <see cref="AdManager.delayCallCallBack"/>. Lives on a start-up object kept for the whole run.
/// </summary>
public partial class AdController : Component, IVireoListener
{
    /// <summary>
    /// Set in Awake and cleared by ResetStatics, but not by OnDestroy, so callers test it with
    /// Exists() before use, as AdManager does.
    /// </summary>
    public static AdController? instance;

    /// <summary>
    /// Holds the outcome of the latest banner load; showBannerAnyway reads it to choose between
    /// displaying the loaded banner and requesting one.
    /// </summary>
    public static bool bannerReady;
    /// <summary>
    /// Filled by Vireo's ready reports, because the waterfalls have no readiness query for Vireo as
    /// they do for ironSource.
    /// </summary>
    public static bool VireoRewardedVideoReady;
    public static bool VireoNormalVideoReady;

    public const string VireoInterstitialPlacement = "video";
    /// <summary>
    /// OnVireoAdsReady compares against this value too, so it both requests the rewarded advert and
    /// classifies the report about it.
    /// </summary>
    public const string VireoRewardedPlacement = "rewardedVideo";

    /// <summary>The Vireo game identifier, from the settings.</summary>
    public string VireoGameID = "";

    /// <summary>The ironSource app key, from the settings; never written to the log.</summary>
    public string IronSourceID = "";

    /// <summary>ironSource has reported that the rewarded video now showing earned its reward.</summary>
    public bool IsVideoRewarded;

    /// <summary>
    /// Guards two things: a second Start_Init would attach each handler twice and so deliver a
    /// video's end twice, and OnDestroy uses it to know whether there is anything to detach.
    /// </summary>
    bool _started;

    /// <summary>
    /// Looked up again at each use. The handlers come off the object returned in OnDestroy, so it
    /// has to be the one Start_Init attached them to.
    /// </summary>
    static IIronSourceSdk IronSource => AdNetworks.IronSource;

    protected override void Awake() => instance = this;

    /// <summary>
    /// Runs its work once per component; a repeated call only logs a warning.
    /// </summary>
    public void Start_Init()
    {
        if (_started)
        {
            GameLog.Warning("The advert networks are already started");
            return;
        }
        _started = true;
        // Handlers go on before the init calls below, so a report raised during initialisation is
        // not lost.
        var s = IronSource;
        s.onInterstitialAdReadyEvent += InterstitialAdReadyEvent;
        s.onInterstitialAdLoadFailedEvent += InterstitialAdLoadFailedEvent;
        s.onInterstitialAdShowSucceededEvent += InterstitialAdShowSucceededEvent;
        s.onInterstitialAdShowFailedEvent += InterstitialAdShowFailedEvent;
        s.onInterstitialAdClickedEvent += InterstitialAdClickedEvent;
        s.onInterstitialAdOpenedEvent += InterstitialAdOpenedEvent;
        s.onInterstitialAdClosedEvent += InterstitialAdClosedEvent;
        s.onRewardedVideoAdOpenedEvent += RewardedVideoAdOpenedEvent;
        s.onRewardedVideoAdClosedEvent += RewardedVideoAdClosedEvent;
        s.onRewardedVideoAvailabilityChangedEvent += RewardedVideoAvailabilityChangedEvent;
        s.onRewardedVideoAdStartedEvent += RewardedVideoAdStartedEvent;
        s.onRewardedVideoAdEndedEvent += RewardedVideoAdEndedEvent;
        s.onRewardedVideoAdRewardedEvent += RewardedVideoAdRewardedEvent;
        s.onRewardedVideoAdShowFailedEvent += RewardedVideoAdShowFailedEvent;
        s.onBannerAdLoadedEvent += BannerAdLoadedEvent;
        s.onBannerAdLoadFailedEvent += BannerAdLoadFailedEvent;

        // Registered before initialize for the same reason: a placement that becomes ready at once
        // still reaches OnVireoAdsReady.
        AdNetworks.Vireo.addListener(this);
        AdNetworks.Vireo.initialize(VireoGameID);

        s.init(IronSourceID, IronSourceAdUnit.RewardedVideo);
        s.init(IronSourceID, IronSourceAdUnit.Interstitial);
        s.init(IronSourceID, IronSourceAdUnit.Banner);
        s.shouldTrackNetworkState(true);
        // The answer arrives later as BannerAdLoadedEvent or BannerAdLoadFailedEvent, which set
        // bannerReady.
        s.loadBanner(IronSourceBannerSize.Banner, IronSourceBannerPosition.Bottom);
    }

    // A destroyed mediation must hear nothing more from the network.
    protected override void OnDestroy()
    {
        if (!_started) return;
        // Mirrors the list in Start_Init. Removal works because two delegates for the same method
        // on the same object compare equal; a handler added there needs its line here, or the SDK
        // keeps calling this component after its destruction.
        var s = IronSource;
        s.onInterstitialAdReadyEvent -= InterstitialAdReadyEvent;
        s.onInterstitialAdLoadFailedEvent -= InterstitialAdLoadFailedEvent;
        s.onInterstitialAdShowSucceededEvent -= InterstitialAdShowSucceededEvent;
        s.onInterstitialAdShowFailedEvent -= InterstitialAdShowFailedEvent;
        s.onInterstitialAdClickedEvent -= InterstitialAdClickedEvent;
        s.onInterstitialAdOpenedEvent -= InterstitialAdOpenedEvent;
        s.onInterstitialAdClosedEvent -= InterstitialAdClosedEvent;
        s.onRewardedVideoAdOpenedEvent -= RewardedVideoAdOpenedEvent;
        s.onRewardedVideoAdClosedEvent -= RewardedVideoAdClosedEvent;
        s.onRewardedVideoAvailabilityChangedEvent -= RewardedVideoAvailabilityChangedEvent;
        s.onRewardedVideoAdStartedEvent -= RewardedVideoAdStartedEvent;
        s.onRewardedVideoAdEndedEvent -= RewardedVideoAdEndedEvent;
        s.onRewardedVideoAdRewardedEvent -= RewardedVideoAdRewardedEvent;
        s.onRewardedVideoAdShowFailedEvent -= RewardedVideoAdShowFailedEvent;
        s.onBannerAdLoadedEvent -= BannerAdLoadedEvent;
        s.onBannerAdLoadFailedEvent -= BannerAdLoadFailedEvent;
    }

    /// <summary>
    /// Preloads an ironSource interstitial only when the rotation contains code 1. Without an
    /// advert manager there is no rotation to consult, and nothing is loaded.
    /// </summary>
    public void loadAllAdsFirstTime()
    {
        GameLog.Info("loading All Ads..!");
        if (AdManager.instance.Exists() && AdManager.instance.NormalAdsRotationType.Contains(1)) LoadIronSourceInterstitial();
    }

    public void LoadIronSourceInterstitial()
    {
        bool ready = IsIronSourceInterstitialAvailable();
        GameLog.Info("---- Load Ironsource Interstitial is available=" + (ready ? "True" : "False"));
        // Requests a load only when no interstitial is held, so repeated calls, such as those from
        // AdManager.loadForExitPageAds, cost nothing once one is ready.
        if (!ready) IronSource.loadInterstitial();
    }

    public bool IsIronSourceInterstitialAvailable() => IronSource.isInterstitialReady();

    public bool IsIronSourceRewardVideoAvailable() => IronSource.isRewardedVideoAvailable();

    public void showBannerAnyway()
    {
        // With banners switched off, nothing is displayed and no load is requested either.
        if (!Firebase_Manager_qx.needBanner) return;
        if (bannerReady) IronSource.displayBanner();
        else IronSource.loadBanner(IronSourceBannerSize.Banner, IronSourceBannerPosition.Bottom);
    }

    /// <summary>The ironSource hide-banner call that screens make when they close.</summary>
    public static void HideIronSourceBanner() => AdNetworks.IronSource.hideBanner();

    public void ValidateIntegration()
    {
        GameLog.Info("---- IronSource Validate Integration");
        IronSource.validateIntegration();
    }

    // ---- Interstitial waterfalls

    public void TryShowIronSource_Interstitial_OrAnythingElse()
    {
        // AdManager comes here for rotation code 1. With both networks ready only ironSource
        // shows; Vireo is tried only when ironSource has nothing.
        if (IsIronSourceInterstitialAvailable())
        {
            GameLog.Info("---- Show Ironsource Interstitial call");
            ShowIronSourceInterstitial();
        }
        else if (VireoNormalVideoReady)
        {
            GameLog.Info("------ Show Vireo Interstitial call as IronSource Failed");
            AllReady_ShowVireoNormal();
        }
        else GameLog.Info("------- TryShowIronSource_Interstitial_OrAnythingElse Noads");
    }

    /// <summary>
    /// Serves rotation code 2 and makes no AdMob call: the order is ironSource, then Vireo, as for
    /// code 1. With the default rotation 1, 2, 3, two turns in three therefore prefer ironSource.
    /// </summary>
    public void TryShowAdmob_Interstitial_OrAnythingElse()
    {
        if (IsIronSourceInterstitialAvailable())
        {
            GameLog.Info("Kro TryShowAdmob_Interstitial_..ShowIron");
            AllReady_ShowIronNormal();
        }
        else if (VireoNormalVideoReady)
        {
            GameLog.Info("Kro TryShowAdmob_Interstitial_..ShowVireo");
            AllReady_ShowVireoNormal();
        }
        else GameLog.Info("Kro TryShowAdmob_Interstitial_..NotAdAvailble");
    }

    public void TryShowVireo_NormalAd_OrAnythingElse()
    {
        if (VireoNormalVideoReady)
        {
            // Straight to Vireo, without holding back the next interstitial.
            ExitPopUp.setExpectedFocus();
            // Last_ShowNormalAdNow stays untouched on this path. If it held 50 and this advert is
            // shown at 100, a ShowAd at 104 still passes its test, since 104 is above 50 + 10. The
            // ironSource fallback below does record its time.
            AdNetworks.Vireo.show(VireoInterstitialPlacement);
            Firebase_Manager_qx.fireTotalVideos("VNA");
        }
        else if (IsIronSourceInterstitialAvailable())
        {
            GameLog.Info("---- Show Ironsource Interstitial call");
            ShowIronSourceInterstitial();
        }
    }

    public void AllReady_ShowIronNormal() => ShowIronSourceInterstitial();

    /// <summary>
    /// Does not test readiness itself; the waterfalls check VireoNormalVideoReady first.
    /// </summary>
    public void AllReady_ShowVireoNormal()
    {
        ExitPopUp.setExpectedFocus();
        AdNetworks.Vireo.show(VireoInterstitialPlacement);
        // Starts the waiting time that AdManager.ShowAd enforces: shown at 100, the next one
        // passes only once the time is above 110.
        AdManager.Last_ShowNormalAdNow = Time.time;
        Firebase_Manager_qx.fireTotalVideos("VNA");
    }

    /// <summary>Every ironSource interstitial goes through here, so each one holds back the next.</summary>
    void ShowIronSourceInterstitial()
    {
        // Recorded when the show is requested, so the waiting time runs whether or not the SDK
        // then reports success.
        AdManager.Last_ShowNormalAdNow = Time.time;
        ExitPopUp.setExpectedFocus();
        Firebase_Manager_qx.fireTotalVideos("INA");
        IronSource.showInterstitial();
    }

    // ---- Rewarded waterfalls: 1 when an ironSource video started, 3 for Vireo, -1 when none was available

    public int TryShowIronSource_RewardVideo_OrAnythingElse()
    {
        // Cleared before each attempt, because the close handler delivers whatever the flag holds.
        // Left true by an earlier video, it would pay for one the player closed early.
        IsVideoRewarded = false;
        GameLog.Info("Kro TryShowIronSource_RewardVideo_OrAnythingElse");
        if (IsIronSourceRewardVideoAvailable())
        {
            GameLog.Info("---- Show IronSource RewardVideo call");
            AllReady_ShowIronRewardedVideoAdNow();
            return 1;
        }
        if (VireoRewardedVideoReady)
        {
            AllReady_ShowVireoRewardedVideoAdNow();
            return 3;
        }
        AdManager.ShowToast("Video not ready to display, check Internet..!");
        GameLog.Info("Kro TryShowIronSource_RewardVideo_OrAnythingElse NoAds");
        // On -1 AdManager keeps its rotation position and leaves the screen's callback waiting, so
        // the next request tries the same code again.
        return -1;
    }

    /// <summary>
    /// Reached for rotation code 2, yet it returns 1 or 3 for the network that really started,
    /// never 2.
    /// </summary>
    public int TryShowAdmob_RewardBasedVideo_OrAnythingElse()
    {
        IsVideoRewarded = false;
        if (IsIronSourceRewardVideoAvailable())
        {
            GameLog.Info("Kro ShowAdmobRewardBasedVideo..ShowIron");
            AllReady_ShowIronRewardedVideoAdNow();
            return 1;
        }
        if (VireoRewardedVideoReady)
        {
            GameLog.Info("Kro ShowAdmobRewardBasedVideo..ShowVireo");
            AllReady_ShowVireoRewardedVideoAdNow();
            return 3;
        }
        AdManager.ShowToast("Video Ad not ready.., check Internet..!");
        GameLog.Info("Kro TryShowAdmob_RewardBasedVideo_OrAnythingElse..NoAnyReward");
        return -1;
    }

    /// <summary>
    /// The reverse order: Vireo first, then ironSource. When neither is ready it only logs and
    /// returns -1, without a toast.
    /// </summary>
    public int TryShowVireo_RewardedVideoAd_OrAnythingElse()
    {
        IsVideoRewarded = false;
        if (VireoRewardedVideoReady)
        {
            GameLog.Info("Kro TryShowVireo_RewardedVideoAd_OrAnythingElse show");
            AllReady_ShowVireoRewardedVideoAdNow();
            return 3;
        }
        if (IsIronSourceRewardVideoAvailable())
        {
            AllReady_ShowIronRewardedVideoAdNow();
            GameLog.Info("Kro TryShowVireo_RewardedVideoAd_OrAnythingElse showIron");
            return 1;
        }
        GameLog.Info("Kro TryShowVireo_RewardedVideoAd_OrAnythingElse NoAdsAvailble");
        return -1;
    }

    /// <summary>
    /// Leaves IsVideoRewarded as it is, so callers clear it first, as the rewarded waterfalls do.
    /// </summary>
    public void AllReady_ShowIronRewardedVideoAdNow() => ShowIronSourceRewardedVideo();

    public void AllReady_ShowVireoRewardedVideoAdNow()
    {
        ExitPopUp.setExpectedFocus();
        AdNetworks.Vireo.show(VireoRewardedPlacement);
        Firebase_Manager_qx.fireTotalVideos("VRV");
    }

    /// <summary>Every ironSource rewarded video goes through here.</summary>
    void ShowIronSourceRewardedVideo()
    {
        ExitPopUp.setExpectedFocus();
        Firebase_Manager_qx.fireTotalVideos("IRV");
        IronSource.showRewardedVideo();
    }

    /// <summary>The network codes with an advert ready: "1" for ironSource first, then "3" for Vireo.</summary>
    public string getAllAvailbleRewardedVideos()
    {
        // Both ready gives "13", Vireo alone "3", and none an empty string.
        string codes = (IsIronSourceRewardVideoAvailable() ? "1" : "") + (VireoRewardedVideoReady ? "3" : "");
        GameLog.Info("Kro getAllAvailbleRewardedVideos" + codes);
        return codes;
    }

    /// <summary>
    /// The same codes as for rewarded videos, here for interstitials.
    /// </summary>
    public string getAllAvailbleNormal()
    {
        string codes = (IsIronSourceInterstitialAvailable() ? "1" : "") + (VireoNormalVideoReady ? "3" : "");
        GameLog.Info("Kro getAllAvailbleNormal" + codes);
        return codes;
    }

    // ---- ironSource reports

    public void InterstitialAdReadyEvent() => GameLog.Info("------- IronSource Interstitial Ad Ready Event");
    public void InterstitialAdLoadFailedEvent(IronSourceError error) => GameLog.Info("------- IronSource Interstitial Ad load Failed Event=" + error);
    public void InterstitialAdShowSucceededEvent() => GameLog.Info("------- IronSource Interstitial Ad Show Success Event");
    public void InterstitialAdShowFailedEvent(IronSourceError error) => GameLog.Info("------- IronSource Interstitial Ad Show Failed Event");
    public void InterstitialAdClickedEvent() => GameLog.Info("------- IronSource Interstitial Ad Clicked Event");
    public void InterstitialAdOpenedEvent() => GameLog.Info("------- IronSource Interstitial Ad Opened Event");
    /// <summary>
    /// Only logged: the end of an ironSource interstitial delivers no video result, whereas a Vireo
    /// one does.
    /// </summary>
    public void InterstitialAdClosedEvent() => GameLog.Info("------- IronSource Interstitial Ad Closed Event");

    public void RewardedVideoAdOpenedEvent() => GameLog.Info("----- IronSource Reward video Opened event");

    /// <summary>
    /// The value is logged and not stored, since the waterfalls ask the SDK afresh.
    /// </summary>
    public void RewardedVideoAvailabilityChangedEvent(bool available)
        => GameLog.Info("----- IronSource Reward video Availablity event available=" + (available ? "True" : "False"));

    public void RewardedVideoAdStartedEvent() => GameLog.Info("----- IronSource Reward video Started event");
    public void RewardedVideoAdEndedEvent() => GameLog.Info("----- IronSource Reward video Ended event");

    public void RewardedVideoAdRewardedEvent(IronSourcePlacement placement)
    {
        GameLog.Info("----- IronSource Reward video rewarded event");
        // Only notes the reward; the payout waits for RewardedVideoAdClosedEvent, so this report
        // has to come before the close to count.
        IsVideoRewarded = true;
    }

    public void RewardedVideoAdClosedEvent()
    {
        GameLog.Info("----- IronSource Reward video Closed event IsVideoRewarded=" + (IsVideoRewarded ? "True" : "False"));
        // A close with no reward report before it delivers false.
        DeliverVideoEnd(IsVideoRewarded);
    }

    public void RewardedVideoAdShowFailedEvent(IronSourceError error) => GameLog.Info("----- IronSource Reward video show failed event");

    public void BannerAdLoadedEvent() => bannerReady = true;
    public void BannerAdLoadFailedEvent(IronSourceError error) => bannerReady = false;

    // ---- Vireo reports

    public void OnVireoAdsReady(string placementId)
    {
        // OnDestroy does not take this listener off Vireo, so reports can still arrive afterwards;
        // they must not change the static flags.
        if (IsDestroyed) return;
        // Any placement whose name contains "reward", in any letter case, counts as rewarded:
        // "MyRewardAd" does, while "video" marks the interstitial as ready.
        if (placementId == VireoRewardedPlacement || placementId.ToLowerInvariant().Contains("reward", StringComparison.Ordinal))
            VireoRewardedVideoReady = true;
        else
            VireoNormalVideoReady = true;
    }

    public void OnVireoAdsDidError(string message) { }

    public void OnVireoAdsDidStart(string placementId) { }

    /// <summary>The placement is not consulted: an interstitial that ends counts as a video end too.</summary>
    public void OnVireoAdsDidFinish(string placementId, VireoShowResult result)
    {
        if (IsDestroyed) return;
        switch (result)
        {
            case VireoShowResult.Finished:
                GameLog.Info("Kro OnVireoAdsDidFinish");
                DeliverVideoEnd(true);
                break;
            case VireoShowResult.Skipped:
                GameLog.Info("Kro OnVireoAdsDidFinish Skipped");
                DeliverVideoEnd(false);
                break;
            // Covers a failed show and any other result. Nothing is delivered here: if ironSource
            // can step in, its own close event brings the result, otherwise the player sees a
            // toast and a waiting callback stays pending.
            default:
                GameLog.Info("Kro OnVireoAdsDidFinish Failed");
                if (IsIronSourceRewardVideoAvailable())
                {
                    GameLog.Info("-------- Show IronSource Reward video call as Vireo Failed..");
                    ShowIronSourceRewardedVideo();
                }
                else
                {
                    AdManager.ShowToast("Video not ready to display, check Internet..!");
                    GameLog.Info("-------- Vireo Video Not ready to display");
                }
                break;
        }
    }

    /// <summary>
    /// AdManager starts a coroutine that calls the waiting screen in a later frame, so screen code
    /// does not run inside the SDK's callback.
    /// </summary>
    static void DeliverVideoEnd(bool isRewarded)
    {
        if (AdManager.instance.Exists()) AdManager.instance.VideoWatchedSuccessfully(isRewarded);
        else GameLog.Warning("No advert manager: the video's result is dropped");
    }

    /// <summary>
    /// Passes on both pausing and resuming, even before Start_Init has run.
    /// </summary>
    protected override void OnApplicationPause(bool paused) => IronSource.onApplicationPause(paused);

    /// <summary>
    /// Called through GameStatics.ResetAll. It resets statics only; _started and the SDK
    /// subscriptions belong to the component and end with it.
    /// </summary>
    internal static void ResetStatics()
    {
        instance = null;
        bannerReady = false;
        VireoRewardedVideoReady = false;
        VireoNormalVideoReady = false;
    }
}
