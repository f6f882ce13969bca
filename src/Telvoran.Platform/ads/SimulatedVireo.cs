/*
 * Simulates an advert network by moving two placements through a cycle of stages, with
 * AdSimulation supplying the delays and the overlay. initialize starts both loads; Load schedules
 * LoadDone, which marks the placement ready and tells the listeners, or schedules another try.
 * show opens the overlay and leaves the rest to its Closed callback, which reports the result and
 * loads again. The stage ties these steps together: a step that calls or schedules Load must first
 * set it to Idle.
 */
using Telvoran.Game;

namespace Telvoran.Platform;

/// <summary>
/// A stand-in for the Vireo network with real timing: once initialised it loads its two placements,
/// "video" (interstitial) and "rewardedVideo", reports each ready, and loads it again after every show.
/// A show ends with Finished when the advert ran to its end, Skipped when closed early, Failed when it
/// could not be shown.
/// </summary>
public sealed class SimulatedVireo : IVireoSdk
{
    public const string Name = "Vireo";
    public const string InterstitialPlacement = "video";
    public const string RewardedPlacement = "rewardedVideo";

    /// <summary>
    /// The normal round is Idle, Loading, Ready, Showing, Idle. A failed load goes from Loading
    /// back to Idle, and a simulated display failure from Ready to Idle without passing Showing.
    /// </summary>
    enum Stage { Idle, Loading, Ready, Showing }

    sealed class Placement
    {
        public required string Id { get; init; }
        public required AdKind Kind { get; init; }
        public Stage Stage;
        public Action Load = null!, Loaded = null!;
    }

    readonly AdSimulation _simulation;
    readonly float _retrySeconds;
    readonly List<IVireoListener> _listeners = new();
    readonly Placement _interstitial, _rewarded;
    bool _initialized;
    /// <summary>
    /// Passed to AdCreative.Pick: 1 for the first advert opened, 2 for the next, counted across
    /// both placements. A refused show does not advance it.
    /// </summary>
    int _creatives = 1;

    internal SimulatedVireo(AdSimulation simulation, VireoSimulationSettings settings, float retrySeconds)
    {
        _simulation = simulation;
        Settings = settings;
        _retrySeconds = retrySeconds;
        _interstitial = MakePlacement(InterstitialPlacement, AdKind.Interstitial);
        _rewarded = MakePlacement(RewardedPlacement, AdKind.RewardedVideo);
    }

    Placement MakePlacement(string id, AdKind kind)
    {
        var p = new Placement { Id = id, Kind = kind };
        // Made once: a placement without fill retries for as long as it has none, without allocating.
        p.Load = () => Load(p);
        p.Loaded = () => LoadDone(p);
        return p;
    }

    /// <summary>How the network behaves from the next load or show on; tests change it mid-run.</summary>
    public VireoSimulationSettings Settings { get; set; }

    public bool IsInitialized => _initialized;

    AdKindSettings KindSettings(Placement p) => p.Kind == AdKind.RewardedVideo ? Settings.RewardedVideo : Settings.Interstitial;

    public void addListener(IVireoListener listener)
    {
        if (listener != null && !_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void initialize(string gameId)
    {
        // Tested before the initialised check and leaves _initialized alone, so a later call with
        // a real id still starts the loads.
        if (string.IsNullOrWhiteSpace(gameId))
        {
            GameLog.Warning(Name + " (simulated): initialise without a game id: no adverts");
            _simulation.After(0f, () => Error("initialize failed: no game id"));
            return;
        }
        if (_initialized)
        {
            Log("already initialised");
            return;
        }
        _initialized = true;
        Log("initialised");
        Load(_interstitial);
        Load(_rewarded);
    }

    void Load(Placement p)
    {
        if (p.Stage != Stage.Idle) return;
        p.Stage = Stage.Loading;
        // The latency is fixed here, but LoadDone reads failure and fill once the delay is over,
        // so a setting changed meanwhile decides the outcome.
        _simulation.After(KindSettings(p).LoadLatencySeconds, p.Loaded);
    }

    void LoadDone(Placement p)
    {
        var kind = KindSettings(p);
        if (kind.LoadFailure || !kind.Fill)
        {
            // Must be Idle before the retry comes due, or Load would return at once and the
            // placement would stop trying.
            p.Stage = Stage.Idle;
            Log("placement " + p.Id + (kind.LoadFailure ? " failed to load (network error)" : " has no fill") + ", trying again in " + _retrySeconds + " s");
            if (kind.LoadFailure) Error("placement " + p.Id + " failed to load: network error");
            _simulation.After(_retrySeconds, p.Load);
            return;
        }
        p.Stage = Stage.Ready;
        Log("placement " + p.Id + " ready");
        // A callback may add a listener: foreach would throw on the changed list, while this loop
        // reaches the new one too.
        for (int i = 0; i < _listeners.Count; i++) _listeners[i].OnVireoAdsReady(p.Id);
    }

    public void show(string placementId)
    {
        var p = placementId == InterstitialPlacement ? _interstitial : placementId == RewardedPlacement ? _rewarded : null;
        // The first match wins, and the null test leads because the last one reads p.Stage. For
        // example, show("video") before initialize gives "not initialised", though the placement
        // is not ready either.
        string? problem = p == null ? "unknown placement " + placementId
            : !_initialized ? "not initialised"
            : _simulation.Overlay.IsShowing ? "another advert is showing"
            : p.Stage != Stage.Ready ? "placement " + placementId + " is not ready"
            : null;
        if (problem == null && KindSettings(p!).ShowFailure)
        {
            problem = "placement " + placementId + " could not be displayed";
            // A display failure uses up the loaded advert: the stage returns to Idle, which Load
            // requires, and a new load is started.
            p!.Stage = Stage.Idle;
            Load(p);
        }
        if (problem != null)
        {
            Log("show failed: " + problem);
            _simulation.After(0f, () =>
            {
                Error("show failed: " + problem);
                Finish(placementId, VireoShowResult.Failed);
            });
            return;
        }

        var placement = p!;
        placement.Stage = Stage.Showing;
        var kind = KindSettings(placement);
        var creative = AdCreative.Pick(_creatives++);
        Log(placement.Id + " opened: " + creative.Title);
        _simulation.Overlay.Open(new AdShow
        {
            NetworkName = Name,
            Kind = placement.Kind,
            Creative = creative,
            Length = kind.LengthSeconds,
            CloseAfter = kind.CloseAfterSeconds,
            HeaderText = "Advertisement  |  " + Name + "  |  " + (placement.Kind == AdKind.RewardedVideo ? "Rewarded video" : "Video"),
            Closed = completed =>
            {
                // The stage leaves Showing at once, while the result and the reload go through
                // After. Finish runs before Load, so a listener that calls show for the same
                // placement from its finish callback finds it Idle and gets a Failed result.
                placement.Stage = Stage.Idle;
                _simulation.After(0f, () =>
                {
                    Finish(placement.Id, completed ? VireoShowResult.Finished : VireoShowResult.Skipped);
                    Load(placement);
                });
            },
        });
        _simulation.After(0f, () =>
        {
            for (int i = 0; i < _listeners.Count; i++) _listeners[i].OnVireoAdsDidStart(placement.Id);
        });
    }

    void Finish(string placementId, VireoShowResult result)
    {
        Log(placementId + " finished: " + result);
        for (int i = 0; i < _listeners.Count; i++) _listeners[i].OnVireoAdsDidFinish(placementId, result);
    }

    void Error(string message)
    {
        for (int i = 0; i < _listeners.Count; i++) _listeners[i].OnVireoAdsDidError(message);
    }

    static void Log(string text) => GameLog.Info(Name + " (simulated): " + text);
}
