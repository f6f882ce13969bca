namespace Telvoran.Engine;

/// <summary>A part of the engine that runs at fixed points of the frame (physics, audio, UI, tweens...).</summary>
public abstract class EngineSystem
{
    protected internal GameEngine Engine { get; internal set; } = null!;
    protected internal virtual void BeginFrame() { }
    protected internal virtual void FixedStep(float dt) { }
    protected internal virtual void FrameUpdate() { }
    protected internal virtual void LateFrame() { }
    protected internal virtual void SceneUnloaded() { }
}

public sealed class EngineOptions
{
    public int Seed { get; init; } = 12345;
}

/// <summary>
/// One running game: its clock, scenes, objects, scheduler, routines and systems, and the frame loop both
/// hosts drive. Components reach it through the static facades (<see cref="Time"/>, <see cref="SceneManager"/>...).
/// </summary>
public sealed class GameEngine
{
    static GameEngine? _current;
    readonly List<EngineSystem> _systems = new();
    double _fixedAccumulator;

    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        _current = this;
        RenderStatics.ResetStatics();
        Random = new System.Random(options.Seed);
        Clock = new GameTime();
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        Routines = new Routines(this);
        Scenes = new SceneCatalog(this);
        Input = AddSystem(new InputState());
        Physics = AddSystem(new PhysicsWorld());
        Audio = AddSystem(new AudioSystem());
        Tweens = AddSystem(new TweenSystem());
        UI = AddSystem(new UiSystem());
        Visibility = AddSystem(new VisibilitySystem());
    }

    /// <summary>The engine the static facades talk to: the one made last.</summary>
    public static GameEngine? Current => _current;

    /// <summary>How far the time not yet stepped by the physics reaches into the next step (0..1).</summary>
    public float FixedStepFraction
    {
        get
        {
            float step = Clock.FixedDeltaTime;
            return step > 0f ? Math.Clamp((float)(_fixedAccumulator / step), 0f, 1f) : 0f;
        }
    }

    public static GameEngine Require() => _current ?? throw new InvalidOperationException("no game engine is running");

    public GameTime Clock { get; }
    public System.Random Random { get; }
    public SceneCatalog Scenes { get; }
    public InputState Input { get; }
    public PhysicsWorld Physics { get; }
    public AudioSystem Audio { get; }
    public TweenSystem Tweens { get; }
    public UiSystem UI { get; }
    public VisibilitySystem Visibility { get; }
    internal Lifecycle Lifecycle { get; }
    internal Scheduler Scheduler { get; }
    internal Routines Routines { get; }

    public bool QuitRequested { get; set; }

    /// <summary>Whether the game wants the window full screen; the window host applies it (headless it is only kept).</summary>
    public bool FullScreen { get; set; }
    public bool HasFocus { get; private set; } = true;
    public bool IsPaused { get; private set; }

    /// <summary>Number of components that run each frame; for benchmarks and diagnostics.</summary>
    public int UpdatingComponents => Lifecycle.UpdateCount;
    public int PendingDelayedCalls => Scheduler.PendingCount;
    public int RunningRoutines => Routines.Count;

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Engine = this;
        _systems.Add(system);
        return system;
    }

    /// <summary>
    /// Runs the Start of every component still waiting for one, which the next frame would otherwise do first
    /// thing. A host whose first frame waits for something else (a window opening) lets the first scene's
    /// components start on the thread that loaded it, before that frame.
    /// </summary>
    public void StartPending()
    {
        _current = this;
        Lifecycle.ProcessStarts();
    }

    /// <summary>Runs one frame that lasted <paramref name="realDelta"/> real seconds.</summary>
    public void Frame(float realDelta)
    {
        _current = this;
        Clock.BeginFrame(realDelta);
        foreach (var s in _systems) s.BeginFrame();
        Lifecycle.ProcessStarts();

        float step = Clock.FixedDeltaTime;
        if (step > 0f)
        {
            _fixedAccumulator += Clock.DeltaTime;
            int steps = 0;
            while (_fixedAccumulator >= step - 1e-7 && steps < 8)
            {
                Lifecycle.RunFixedUpdate();
                foreach (var s in _systems) s.FixedStep(step);
                _fixedAccumulator -= step;
                steps++;
            }
            if (steps == 8) _fixedAccumulator = 0; // cannot keep up: drop the backlog
        }

        Lifecycle.RunUpdate();
        foreach (var s in _systems) s.FrameUpdate();
        Scheduler.Run(Clock.Time);
        Routines.Run();
        Lifecycle.RunLateUpdate();
        foreach (var s in _systems) s.LateFrame();
        Lifecycle.ProcessDestroys();
        Scenes.ProcessPendingLoad();
    }

    /// <summary>The window gained or lost focus.</summary>
    public void SetFocus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        Lifecycle.BroadcastFocus(focused);
    }

    /// <summary>The app was sent to the background (or back).</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Lifecycle.BroadcastPause(paused);
    }

    internal void NotifySceneUnloaded()
    {
        foreach (var s in _systems) s.SceneUnloaded();
    }
}
