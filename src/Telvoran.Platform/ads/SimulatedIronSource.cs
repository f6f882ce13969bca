/*
 * Imitates an advert network as a small state machine driven by the simulation's clock. After init
 * switches a unit on, a load waits its latency in AdSimulation.After, and its outcome is then read
 * from Settings. A show opens an AdShow on the simulation's shared overlay, whose callbacks move
 * the stage on and queue the reports. Reports that start in a call from the game are queued with
 * zero delay instead of being raised inside that call, and equal due times keep the order of
 * queuing. The full-screen kinds each have a Stage, while the banner has a loading flag and its
 * AdBanner object.
 */
using Telvoran.Game;

namespace Telvoran.Platform;

/// <summary>
/// A stand-in for the ironSource network with real timing. Rewarded videos are kept loaded by the network
/// itself (and loaded again after each show); interstitials and the banner load only when the game asks.
/// Every report reaches the game on the main thread through the simulation's clock.
/// </summary>
public sealed class SimulatedIronSource : IIronSourceSdk
{
    public const string Name = "ironSource";

    /// <summary>
    /// The path is Idle, Loading, Ready, Showing and back to Idle. A failed load goes from Loading
    /// to Idle, and a forced show failure from Ready to Idle. Idle comes first so that it is the
    /// starting value of both stage fields.
    /// </summary>
    enum Stage { Idle, Loading, Ready, Showing }

    readonly AdSimulation _simulation;
    readonly float _retrySeconds;
    readonly Action _loadRewarded, _rewardedLoaded, _interstitialLoaded, _bannerLoaded;
    string _appKey = "";
    bool _rewardedUnit, _interstitialUnit, _bannerUnit;
    Stage _rewarded, _interstitial;
    bool _bannerLoading;
    /// <summary>
    /// Shared by full-screen adverts and banners, so each one taken moves both on; AdCreative.Pick
    /// wraps it round the catalogue.
    /// </summary>
    int _creatives;

    internal SimulatedIronSource(AdSimulation simulation, IronSourceSimulationSettings settings, float retrySeconds)
    {
        _simulation = simulation;
        Settings = settings;
        _retrySeconds = retrySeconds;
        // Made once: the network retries for as long as it has no video, and a retry must not allocate.
        _loadRewarded = LoadRewarded;
        _rewardedLoaded = RewardedLoadDone;
        _interstitialLoaded = InterstitialLoadDone;
        _bannerLoaded = BannerLoadDone;
    }

    /// <summary>How the network behaves from the next load or show on; tests change it mid-run.</summary>
    public IronSourceSimulationSettings Settings { get; set; }

    public AdBanner Banner { get; } = new();
    /// <summary>
    /// This and AppPaused record what the game last reported; loads and shows here do not depend on
    /// them.
    /// </summary>
    public bool TracksNetworkState { get; private set; }
    public bool AppPaused { get; private set; }

    public event Action? onInterstitialAdReadyEvent;
    public event Action<IronSourceError>? onInterstitialAdLoadFailedEvent;
    public event Action? onInterstitialAdShowSucceededEvent;
    public event Action<IronSourceError>? onInterstitialAdShowFailedEvent;
    public event Action? onInterstitialAdClickedEvent;
    public event Action? onInterstitialAdOpenedEvent;
    public event Action? onInterstitialAdClosedEvent;
    public event Action? onRewardedVideoAdOpenedEvent;
    public event Action? onRewardedVideoAdClosedEvent;
    public event Action<bool>? onRewardedVideoAvailabilityChangedEvent;
    public event Action? onRewardedVideoAdStartedEvent;
    public event Action? onRewardedVideoAdEndedEvent;
    public event Action<IronSourcePlacement>? onRewardedVideoAdRewardedEvent;
    public event Action<IronSourceError>? onRewardedVideoAdShowFailedEvent;
    public event Action? onBannerAdLoadedEvent;
    public event Action<IronSourceError>? onBannerAdLoadFailedEvent;

    // The network's own error codes.
    static readonly IronSourceError NotInitialised = new(508, "Init failure: the advert unit is not initialised");
    /// <summary>
    /// Serves two cases: a load that finds no advert, and a show requested when none is ready.
    /// </summary>
    static readonly IronSourceError NoFill = new(509, "No ads to show");
    static readonly IronSourceError NetworkError = new(520, "Load failed: network error");
    static readonly IronSourceError ShowFailed = new(1022, "Show failed: the advert could not be displayed");
    static readonly IronSourceError AnotherShowing = new(1023, "Show failed: another advert is showing");

    public void init(string appKey, IronSourceAdUnit adUnit)
    {
        // The app key is a credential of the account: checked, never written to the log.
        if (string.IsNullOrWhiteSpace(appKey))
        {
            GameLog.Warning(Name + " (simulated): init without an app key: the " + adUnit + " unit stays off");
            return;
        }
        // Stored before the switch, so a repeated init still replaces the key even when the unit
        // is already on.
        _appKey = appKey;
        switch (adUnit)
        {
            case IronSourceAdUnit.RewardedVideo:
                if (_rewardedUnit) return;
                // Must be set before LoadRewarded, which returns at once while the unit is off.
                _rewardedUnit = true;
                Log("rewarded video unit initialised");
                LoadRewarded();
                break;
            case IronSourceAdUnit.Interstitial:
                // Starts no load, unlike the rewarded unit: the game has to call loadInterstitial.
                _interstitialUnit = true;
                Log("interstitial unit initialised");
                break;
            case IronSourceAdUnit.Banner:
                _bannerUnit = true;
                Log("banner unit initialised");
                break;
        }
    }

    public void shouldTrackNetworkState(bool track) => TracksNetworkState = track;

    public void onApplicationPause(bool paused) => AppPaused = paused;

    public void validateIntegration()
    {
        Log("integration: app key " + (_appKey.Length == 0 ? "missing" : "set")
            + ", rewarded video " + Unit(_rewardedUnit) + ", interstitial " + Unit(_interstitialUnit) + ", banner " + Unit(_bannerUnit));
        // The format is checked for this report alone; init accepts any key that is not blank.
        if (_appKey.Length != 0 && !IsHexKey(_appKey))
            GameLog.Warning(Name + " (simulated): the app key is not 8 hexadecimal characters");
    }

    static string Unit(bool on) => on ? "initialised" : "not initialised";

    static bool IsHexKey(string key)
    {
        if (key.Length != 8) return false;
        foreach (char c in key)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    // ---- Rewarded videos

    public bool isRewardedVideoAvailable() => _rewarded == Stage.Ready;

    void LoadRewarded()
    {
        // Loads start from Idle alone, so a request made while a video is loading, ready or on
        // screen does nothing and cannot start a second load.
        if (!_rewardedUnit || _rewarded != Stage.Idle) return;
        _rewarded = Stage.Loading;
        _simulation.After(Settings.RewardedVideo.LoadLatencySeconds, _rewardedLoaded);
    }

    void RewardedLoadDone()
    {
        // Read when the load ends, not when it began: changing Settings during the wait alters the
        // outcome but not the latency already queued.
        var kind = Settings.RewardedVideo;
        if (kind.LoadFailure || !kind.Fill)
        {
            // Back to Idle before the retry is queued, as LoadRewarded would ignore the retry in
            // any other stage. The game gets no event for this failure.
            _rewarded = Stage.Idle;
            Log((kind.LoadFailure ? "rewarded video load failed (network error)" : "no rewarded video to show") + ", trying again in " + _retrySeconds + " s");
            _simulation.After(_retrySeconds, _loadRewarded);
            return;
        }
        _rewarded = Stage.Ready;
        Log("rewarded video available");
        // Raised directly because this method already runs from the clock's queue. The stage is
        // Ready by now, so a handler may show the video straight away.
        onRewardedVideoAvailabilityChangedEvent?.Invoke(true);
    }

    public void showRewardedVideo()
    {
        // The first match decides the error: an uninitialised unit reports 508 even while another
        // advert is showing. These three refusals leave the stage alone, so a ready video stays
        // ready.
        var failure = !_rewardedUnit ? NotInitialised
            : _simulation.Overlay.IsShowing ? AnotherShowing
            : _rewarded != Stage.Ready ? NoFill
            : null;
        // The forced failure counts when the show would otherwise have gone ahead, and it alone
        // costs the loaded video.
        bool usedUp = failure == null && Settings.RewardedVideo.ShowFailure;
        if (usedUp) failure = ShowFailed;
        if (failure != null)
        {
            Log("rewarded video show failed: " + failure);
            // Queued before UseUpRewarded queues its own report, so the game hears of the failure
            // first and of the lost availability second.
            _simulation.After(0f, () => onRewardedVideoAdShowFailedEvent?.Invoke(failure));
            if (usedUp) UseUpRewarded();
            return;
        }

        // From here isRewardedVideoAvailable answers false, ahead of the queued availability
        // event.
        _rewarded = Stage.Showing;
        var kind = Settings.RewardedVideo;
        // Built at the start of the show, so replacing Settings while the video runs does not
        // change the reward it pays.
        var placement = new IronSourcePlacement("DefaultRewardedVideo", Settings.RewardName, Settings.RewardAmount);
        // The reward hangs on the completed callback, which the overlay makes when the running
        // time reaches the full length. The closed callback can therefore ignore its argument: a
        // video closed early sends the closed event without the ended and rewarded ones.
        Open(AdKind.RewardedVideo, kind, "Rewarded video",
            completed: () => _simulation.After(0f, () =>
            {
                onRewardedVideoAdEndedEvent?.Invoke();
                onRewardedVideoAdRewardedEvent?.Invoke(placement);
            }),
            clicked: null,
            closed: _ =>
            {
                _rewarded = Stage.Idle;
                // The next load starts after the closed event has been raised, so availability for
                // the next video is reported later than the close of this one.
                _simulation.After(0f, () =>
                {
                    onRewardedVideoAdClosedEvent?.Invoke();
                    LoadRewarded();
                });
            });
        // Due at the time of the show, so these run before the completion reports even if one long
        // clock step covers the whole video.
        _simulation.After(0f, () =>
        {
            onRewardedVideoAdOpenedEvent?.Invoke();
            onRewardedVideoAvailabilityChangedEvent?.Invoke(false);
            onRewardedVideoAdStartedEvent?.Invoke();
        });
    }

    // A video that failed to play is gone; the network loads the next one.
    void UseUpRewarded()
    {
        // Idle at once, so another show call before the queued step gets NoFill; the reload waits
        // until the game has been told.
        _rewarded = Stage.Idle;
        _simulation.After(0f, () =>
        {
            onRewardedVideoAvailabilityChangedEvent?.Invoke(false);
            LoadRewarded();
        });
    }

    // ---- Interstitials

    public bool isInterstitialReady() => _interstitial == Stage.Ready;

    public void loadInterstitial()
    {
        // A request without init is answered with an event, whereas one made while an interstitial
        // is loading, ready or showing is dropped without any.
        if (!_interstitialUnit)
        {
            Log("interstitial load failed: " + NotInitialised);
            _simulation.After(0f, () => onInterstitialAdLoadFailedEvent?.Invoke(NotInitialised));
            return;
        }
        if (_interstitial != Stage.Idle) return; // already loading, ready or on screen
        _interstitial = Stage.Loading;
        _simulation.After(Settings.Interstitial.LoadLatencySeconds, _interstitialLoaded);
    }

    void InterstitialLoadDone()
    {
        var kind = Settings.Interstitial;
        if (kind.LoadFailure || !kind.Fill)
        {
            // Idle before the event, so a handler may call loadInterstitial again from inside it.
            // Nothing here retries by itself.
            _interstitial = Stage.Idle;
            var error = kind.LoadFailure ? NetworkError : NoFill;
            Log("interstitial load failed: " + error);
            onInterstitialAdLoadFailedEvent?.Invoke(error);
            return;
        }
        _interstitial = Stage.Ready;
        Log("interstitial ready");
        onInterstitialAdReadyEvent?.Invoke();
    }

    public void showInterstitial()
    {
        var failure = !_interstitialUnit ? NotInitialised
            : _simulation.Overlay.IsShowing ? AnotherShowing
            : _interstitial != Stage.Ready ? NoFill
            : null;
        if (failure == null && Settings.Interstitial.ShowFailure)
        {
            failure = ShowFailed;
            // The forced failure uses up the loaded interstitial, and the game must load another;
            // the other failures keep the stage as it is.
            _interstitial = Stage.Idle;
        }
        if (failure != null)
        {
            Log("interstitial show failed: " + failure);
            _simulation.After(0f, () => onInterstitialAdShowFailedEvent?.Invoke(failure));
            return;
        }

        // Shown once; the game loads the next one itself.
        _interstitial = Stage.Showing;
        Open(AdKind.Interstitial, Settings.Interstitial, "Interstitial",
            completed: null,
            clicked: () => _simulation.After(0f, () => onInterstitialAdClickedEvent?.Invoke()),
            closed: _ =>
            {
                // Set during the close itself, so loadInterstitial is accepted even before the
                // closed event arrives.
                _interstitial = Stage.Idle;
                _simulation.After(0f, () => onInterstitialAdClosedEvent?.Invoke());
            });
        _simulation.After(0f, () =>
        {
            onInterstitialAdOpenedEvent?.Invoke();
            onInterstitialAdShowSucceededEvent?.Invoke();
        });
    }

    // ---- Banner

    public void loadBanner(IronSourceBannerSize size, IronSourceBannerPosition position)
    {
        if (!_bannerUnit)
        {
            Log("banner load failed: " + NotInitialised);
            _simulation.After(0f, () => onBannerAdLoadFailedEvent?.Invoke(NotInitialised));
            return;
        }
        // An unusable size does not fail the load; it is replaced, and loading goes on.
        if (size.Width <= 0 || size.Height <= 0)
        {
            GameLog.Warning(Name + " (simulated): banner size " + size.Width + "x" + size.Height + " is not usable: 320x50 used");
            size = IronSourceBannerSize.Banner;
        }
        // Applied before the loading check, so a second request during a load still moves and
        // resizes the banner, but shares the load under way and its single report.
        Banner.Size = size;
        Banner.Position = position;
        if (_bannerLoading) return;
        _bannerLoading = true;
        _simulation.After(Settings.Banner.LoadLatencySeconds, _bannerLoaded);
    }

    void BannerLoadDone()
    {
        _bannerLoading = false;
        var kind = Settings.Banner;
        if (kind.LoadFailure || !kind.Fill)
        {
            // A failed reload also marks an earlier, successfully loaded banner as not loaded.
            Banner.IsLoaded = false;
            var error = kind.LoadFailure ? NetworkError : NoFill;
            Log("banner load failed: " + error);
            onBannerAdLoadFailedEvent?.Invoke(error);
            return;
        }
        Banner.IsLoaded = true;
        // The offset starts banners elsewhere in the catalogue. With the counter at 0 a banner
        // takes entry 3, while a full-screen advert would take entry 0.
        Banner.Creative = AdCreative.Pick(3 + _creatives++);
        Log("banner loaded");
        onBannerAdLoadedEvent?.Invoke();
    }

    public void displayBanner()
    {
        // Without a loaded banner the request is dropped, not remembered: the game must call again
        // after the loaded event.
        if (!Banner.IsLoaded)
        {
            Log("display banner: no banner is loaded");
            return;
        }
        Banner.IsDisplayed = true;
    }

    /// <summary>
    /// Leaves IsLoaded as it is, so displayBanner can bring the same banner back without another
    /// load.
    /// </summary>
    public void hideBanner() => Banner.IsDisplayed = false;

    // ---- Shared

    void Open(AdKind kind, AdKindSettings settings, string kindName, Action? completed, Action? clicked, Action<bool> closed)
    {
        // Callers have passed their checks and set the stage to Showing by this point. Opening the
        // overlay also pauses the game and takes its focus, until the player closes the advert. A
        // callback passed as null becomes an empty action, so the overlay can invoke it without a
        // check.
        var creative = AdCreative.Pick(_creatives++);
        Log(kindName.ToLowerInvariant() + " opened: " + creative.Title);
        _simulation.Overlay.Open(new AdShow
        {
            NetworkName = Name,
            Kind = kind,
            Creative = creative,
            Length = settings.LengthSeconds,
            CloseAfter = settings.CloseAfterSeconds,
            HeaderText = "Advertisement  |  " + Name + "  |  " + kindName,
            Completed = completed ?? (static () => { }),
            Clicked = clicked ?? (static () => { }),
            Closed = closed,
        });
    }

    static void Log(string text) => GameLog.Info(Name + " (simulated): " + text);
}
