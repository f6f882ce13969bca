/*
 * Gathers the callbacks of both simulated networks and the game's focus and pause changes in one
 * list, so their order across sources can be compared. The constructor attaches the recording
 * handlers but starts no network, which lets a test add its own handlers before StartNetworks.
 * After that a test moves time with Run or RunUntil and reads the list with Take. Dispose resets
 * the shared AdNetworks, so a rig belongs in a using.
 */
namespace Telvoran.Platform.Tests;

/// <summary>
/// An engine with the simulated networks installed, and a record of every report they make to the game
/// and of the focus and pause changes the game sees, in order.
/// </summary>
sealed class AdRig : IDisposable, IVireoListener
{
    public const float FrameTime = 1f / 60f;

    public readonly GameEngine Engine;
    public readonly AdSimulation Ads;
    /// <summary>
    /// The focus watcher holds this same list, so it must be emptied in place; a new list would
    /// miss the watcher's entries.
    /// </summary>
    public readonly List<string> Events = new();

    public AdRig(AdNetworkSettings? settings = null)
    {
        Engine = new GameEngine();
        Ads = new AdSimulation(Engine, settings);
        Ads.Install();
        var s = Ads.IronSource;
        // The first word names the source: "is", "rv" and "banner" for IronSource's units, "vireo"
        // for the other network, "game" for the focus watcher. Tests compare and filter by these
        // texts, so a changed wording breaks them.
        s.onInterstitialAdReadyEvent += () => Events.Add("is ready");
        s.onInterstitialAdLoadFailedEvent += e => Events.Add("is load failed " + e.Code);
        s.onInterstitialAdShowSucceededEvent += () => Events.Add("is show succeeded");
        s.onInterstitialAdShowFailedEvent += e => Events.Add("is show failed " + e.Code);
        s.onInterstitialAdClickedEvent += () => Events.Add("is clicked");
        s.onInterstitialAdOpenedEvent += () => Events.Add("is opened");
        s.onInterstitialAdClosedEvent += () => Events.Add("is closed");
        s.onRewardedVideoAdOpenedEvent += () => Events.Add("rv opened");
        s.onRewardedVideoAdClosedEvent += () => Events.Add("rv closed");
        s.onRewardedVideoAvailabilityChangedEvent += a => Events.Add("rv available " + a);
        s.onRewardedVideoAdStartedEvent += () => Events.Add("rv started");
        s.onRewardedVideoAdEndedEvent += () => Events.Add("rv ended");
        s.onRewardedVideoAdRewardedEvent += p => Events.Add("rv rewarded");
        s.onRewardedVideoAdShowFailedEvent += e => Events.Add("rv show failed " + e.Code);
        s.onBannerAdLoadedEvent += () => Events.Add("banner loaded");
        s.onBannerAdLoadFailedEvent += e => Events.Add("banner load failed " + e.Code);
        Ads.Vireo.addListener(this);
        // The watcher's own list is replaced by the rig's, which puts game and network events in
        // one sequence. Tests find the object by this name.
        new GameObject("focus watcher").AddComponent<FocusWatcher>().Events = Events;
    }

    /// <summary>Starts every unit of both networks, as the mediation does at start-up.</summary>
    public AdRig StartNetworks()
    {
        Ads.Vireo.initialize("1234567");
        Ads.IronSource.init("85460dcd", IronSourceAdUnit.RewardedVideo);
        Ads.IronSource.init("85460dcd", IronSourceAdUnit.Interstitial);
        Ads.IronSource.init("85460dcd", IronSourceAdUnit.Banner);
        return this;
    }

    /// <summary>Host frames for this many real seconds: game frames, or advert time while one is up.</summary>
    public void Run(double seconds) => Ads.Run(seconds, FrameTime);

    /// <summary>Runs host frames until <paramref name="condition"/> holds; fails after <paramref name="seconds"/>.</summary>
    public void RunUntil(Func<bool> condition, double seconds)
    {
        // The limit is cut to whole frames: 1 s gives 59, because FrameTime as a float is slightly
        // more than 1/60. A condition that already holds runs no frame.
        for (int i = 0; i < (int)(seconds / FrameTime) && !condition(); i++) Ads.Frame(FrameTime);
        // Asks once more, so the last frame counts too. The condition is called repeatedly and
        // should change nothing, so Take does not belong in it.
        Assert.True(condition(), "not reached within " + seconds + " s");
    }

    /// <summary>The events recorded since the last call.</summary>
    public string[] Take()
    {
        var taken = Events.ToArray();
        Events.Clear();
        return taken;
    }

    public void OnVireoAdsReady(string placementId) => Events.Add("vireo ready " + placementId);
    /// <summary>
    /// The message's text is left out, so tests can tell that an error came but not which.
    /// </summary>
    public void OnVireoAdsDidError(string message) => Events.Add("vireo error");
    public void OnVireoAdsDidStart(string placementId) => Events.Add("vireo start " + placementId);
    public void OnVireoAdsDidFinish(string placementId, VireoShowResult result) => Events.Add("vireo finish " + placementId + " " + result);

    public void Dispose() => AdNetworks.Reset();

    /// <summary>
    /// Builds settings that differ from the defaults only where a function is given. Each function
    /// receives the default of its kind and returns the one to use; With(ironBanner: f) changes
    /// IronSource.Banner and passes the other four through Same.
    /// </summary>
    public static AdNetworkSettings With(
        Func<AdKindSettings, AdKindSettings>? ironInterstitial = null,
        Func<AdKindSettings, AdKindSettings>? ironRewarded = null,
        Func<AdKindSettings, AdKindSettings>? ironBanner = null,
        Func<AdKindSettings, AdKindSettings>? vireoInterstitial = null,
        Func<AdKindSettings, AdKindSettings>? vireoRewarded = null)
    {
        var d = new AdNetworkSettings();
        return d with
        {
            IronSource = d.IronSource with
            {
                Interstitial = (ironInterstitial ?? Same)(d.IronSource.Interstitial),
                RewardedVideo = (ironRewarded ?? Same)(d.IronSource.RewardedVideo),
                Banner = (ironBanner ?? Same)(d.IronSource.Banner),
            },
            Vireo = d.Vireo with
            {
                Interstitial = (vireoInterstitial ?? Same)(d.Vireo.Interstitial),
                RewardedVideo = (vireoRewarded ?? Same)(d.Vireo.RewardedVideo),
            },
        };
    }

    static AdKindSettings Same(AdKindSettings k) => k;
}

/// <summary>Records what a game component hears of focus and pause, and counts the game's frames.</summary>
sealed class FocusWatcher : Component
{
    /// <summary>
    /// Starts with a list of its own, so the watcher can record even before a rig hands it another.
    /// </summary>
    public List<string> Events = new();
    /// <summary>
    /// Goes up by one per Update, so an unchanged count shows that the game ran no frame.
    /// </summary>
    public int Frames;

    protected override void Update() => Frames++;
    protected override void OnApplicationFocus(bool hasFocus) => Events.Add("game focus " + hasFocus);
    protected override void OnApplicationPause(bool paused) => Events.Add("game paused " + paused);
}
