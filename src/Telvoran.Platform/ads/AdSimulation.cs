using Telvoran.Game;

namespace Telvoran.Platform;

/// <summary>
/// The two simulated advert networks, their full-screen overlay and the real-time clock they run on.
/// The host makes one per run, calls <see cref="Install"/>, and then calls <see cref="Frame"/> in place of
/// <see cref="GameEngine.Frame"/>: while an advert is up the game stands still, as on a phone, and only
/// the advert moves on.
/// </summary>
public sealed class AdSimulation
{
    readonly GameEngine _engine;
    readonly List<Pending> _pending = new();
    long _sequence;
    bool _focusBeforeAdvert = true;
    bool _pausedBeforeAdvert;
    bool _installed;

    readonly record struct Pending(double Due, long Sequence, Action Action);

    public AdSimulation(GameEngine engine, AdNetworkSettings? settings = null)
    {
        _engine = engine;
        settings = (settings ?? new AdNetworkSettings()).Validated();
        Overlay = new AdOverlay(this);
        IronSource = new SimulatedIronSource(this, settings.IronSource, settings.RetrySeconds);
        Vireo = new SimulatedVireo(this, settings.Vireo, settings.RetrySeconds);
    }

    public SimulatedIronSource IronSource { get; }
    public SimulatedVireo Vireo { get; }
    public AdOverlay Overlay { get; }

    /// <summary>The ironSource banner strip, drawn over the game while it is displayed.</summary>
    public AdBanner Banner => IronSource.Banner;

    /// <summary>Real seconds the networks have run.</summary>
    public double Now { get; private set; }

    /// <summary>Hands the networks to the game and lets the engine's frames drive their clock.</summary>
    public void Install()
    {
        AdNetworks.Use(IronSource, Vireo);
        if (_installed) return; // a second clock would run the networks at double speed
        _installed = true;
        _engine.AddSystem(new AdClockSystem(this));
    }

    /// <summary>
    /// One host frame of <paramref name="realDelta"/> seconds: a game frame, or, while an advert is up,
    /// only the advert's time.
    /// </summary>
    public void Frame(float realDelta)
    {
        if (Overlay.IsShowing) Advance(realDelta);
        else _engine.Frame(realDelta);
    }

    /// <summary>Steps <paramref name="frames"/> host frames; for the headless host and tests.</summary>
    public void Step(int frames, float frameTime = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Frame(frameTime);
    }

    /// <summary>Steps host frames for <paramref name="seconds"/> of real time.</summary>
    public void Run(double seconds, float frameTime = 1f / 60f)
        => Step((int)Math.Ceiling(seconds / frameTime - 1e-9), frameTime);

    /// <summary>Moves the networks' clock on: the advert on screen runs and due network reports arrive.</summary>
    public void Advance(float realSeconds)
    {
        if (!(realSeconds > 0f)) realSeconds = 0f;
        Now += realSeconds;
        Overlay.Advance(realSeconds);
        RunDue();
    }

    /// <summary>Runs <paramref name="action"/> on the main thread once <paramref name="delay"/> real seconds have passed.</summary>
    internal void After(float delay, Action action)
        => _pending.Add(new Pending(Now + Math.Max(0f, delay), _sequence++, action));

    void RunDue()
    {
        // Earliest first, in request order for equal times; an action may queue more.
        while (true)
        {
            int next = -1;
            for (int i = 0; i < _pending.Count; i++)
            {
                var p = _pending[i];
                if (p.Due > Now + 1e-9) continue;
                if (next < 0 || p.Due < _pending[next].Due || (p.Due == _pending[next].Due && p.Sequence < _pending[next].Sequence))
                    next = i;
            }
            if (next < 0) return;
            var action = _pending[next].Action;
            _pending.RemoveAt(next);
            // A fault in the game's handler must not stop the networks' clock.
            try { action(); }
            catch (Exception e) { GameLog.Error("advert report handler failed: " + e); }
        }
    }

    /// <summary>The advert covers the game: it loses focus and is paused, as an app is when an advert opens.</summary>
    internal void AdvertOpened()
    {
        _focusBeforeAdvert = _engine.HasFocus;
        _pausedBeforeAdvert = _engine.IsPaused;
        _engine.SetFocus(false);
        _engine.SetPaused(true);
    }

    /// <summary>The advert is gone: the pause comes off and focus comes back, as they were before it.</summary>
    internal void AdvertClosed()
    {
        // What was pressed while it covered the game was meant for the advert (its close button included).
        _engine.Input.ForgetPresses();
        _engine.SetPaused(_pausedBeforeAdvert);
        _engine.SetFocus(_focusBeforeAdvert);
    }

    /// <summary>Keeps the networks' clock running on real time while the game runs frames.</summary>
    sealed class AdClockSystem : EngineSystem
    {
        readonly AdSimulation _simulation;
        public AdClockSystem(AdSimulation simulation) { _simulation = simulation; }
        protected override void BeginFrame() => _simulation.Advance(Engine.Clock.UnscaledDeltaTime);
    }
}
