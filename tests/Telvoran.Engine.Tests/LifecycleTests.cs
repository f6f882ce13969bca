/*
 * Checks the order in which the engine calls a component's lifecycle methods, and the timing of
 * delayed calls. Recorder appends a line to its Log for each call. The first two tests give both
 * components one shared list, so that the order between objects shows up as well. Frames are
 * driven through HeadlessHost or by calling engine.Frame directly.
 */
namespace Telvoran.Engine.Tests;

public class LifecycleTests
{
    sealed class Recorder : Component
    {
        public List<string> Log = new();
        public string Id = "";
        protected internal override void Awake() => Log.Add(Id + ":Awake");
        protected internal override void OnEnable() => Log.Add(Id + ":OnEnable");
        protected internal override void Start() => Log.Add(Id + ":Start");
        protected internal override void Update() => Log.Add(Id + ":Update");
        protected internal override void OnDisable() => Log.Add(Id + ":OnDisable");
        protected internal override void OnDestroy() => Log.Add(Id + ":OnDestroy");
        public void Tick() => Log.Add(Id + ":Tick");
    }

    [Fact]
    public void Scene_objects_all_wake_and_enable_before_any_first_frame()
    {
        var engine = new GameEngine();
        var log = new List<string>();
        // Id and Log are set after AddComponent, yet "a:Awake" shows up in the shared log: inside
        // a scene's build function, waking is held back until the function has finished.
        engine.Scenes.Register(new SceneDefinition("S", () =>
        {
            var a = new GameObject("a").AddComponent<Recorder>(); a.Id = "a"; a.Log = log;
            var b = new GameObject("b").AddComponent<Recorder>(); b.Id = "b"; b.Log = log;
        }));
        engine.Scenes.Load(0);
        var host = new HeadlessHost(engine);
        host.Step();
        host.Step();
        // Take(8) leaves out whatever later updates the two steps add.
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "b:Awake", "b:OnEnable", "a:Start", "b:Start", "a:Update", "b:Update" },
            log.Take(8).ToArray());
    }

    [Fact]
    public void Starting_pending_components_ahead_of_the_first_frame_starts_each_once_and_leaves_later_ones_to_their_frame()
    {
        var engine = new GameEngine();
        var log = new List<string>();
        engine.Scenes.Register(new SceneDefinition("S", () =>
        {
            var a = new GameObject("a").AddComponent<Recorder>(); a.Id = "a"; a.Log = log;
        }));
        engine.Scenes.LoadNow(0);
        // Runs the waiting Start calls without a frame, so no Update is logged yet.
        engine.StartPending();
        Assert.Equal(["a:Awake", "a:OnEnable", "a:Start"], log);

        // b wakes as it is added, before it has a log; it starts in its frame, and a does not start again.
        var b = new GameObject("b").AddComponent<Recorder>(); b.Id = "b"; b.Log = log;
        engine.Frame(0.1f);
        Assert.Equal(["a:Awake", "a:OnEnable", "a:Start", "b:Start", "a:Update", "b:Update"], log);
    }

    [Fact]
    public void Delayed_calls_follow_scaled_time_and_cancel_by_name()
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine, 0.1f);
        var r = new GameObject("r").AddComponent<Recorder>();
        r.InvokeRepeating(nameof(Recorder.Tick), 1f, 1f);
        // Frames of 0.1 s carry the clock past the first call at 1 s but short of the second at 2
        // s.
        host.Run(1.05);
        Assert.Single(r.Log, ":Tick");
        Time.timeScale = 0;
        host.Run(5);
        Assert.Single(r.Log, ":Tick");
        Time.timeScale = 1;
        // The 5 s at scale 0 did not count, so scaled time is now just past 2 s and the second
        // call has come.
        host.Run(1.0);
        Assert.Equal(2, r.Log.Count(l => l == ":Tick"));
        // Without this the next 3 s would bring further calls.
        r.CancelInvoke(nameof(Recorder.Tick));
        host.Run(3);
        Assert.Equal(2, r.Log.Count(l => l == ":Tick"));
    }
}
