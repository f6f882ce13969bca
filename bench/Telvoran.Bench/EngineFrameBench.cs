/*
 * Times engine frames and counts the bytes they allocate, first for a plain scene and then for one
 * with more kinds of work. Run calls Measure twice; Measure makes a new engine whose scene
 * callback is Build, warms it up through the host, then calls the engine's frame directly with the
 * host's frame time. The nested components only give the engine work, and their static counters
 * show that it was done. Nothing resets those counters, so the second report's totals cover both
 * measurements, warm-up included.
 */
using System.Collections;
using System.Diagnostics;

namespace Telvoran.Bench;

/// <summary>
/// Engine frame overhead headless: 1,000 active components that each count and write their transform every
/// frame. A second run adds what game code leans on besides Update (physics-step components, repeating named
/// calls, routines that wait a frame or some seconds) so an allocation in any of those paths shows.
/// </summary>
public sealed class EngineFrameBench : IBenchmark
{
    const int Components = 1000;
    const int Warmup = 300;
    const int Frames = 3000;

    public string Name => "engine-frame";

    public void Run()
    {
        Measure("1000 Update components", extras: false);
        Measure("1000 Update components + 100 FixedUpdate, 100 InvokeRepeating, 100 routines", extras: true);
    }

    static void Measure(string label, bool extras)
    {
        var engine = new GameEngine();
        engine.Scenes.Register(new SceneDefinition("Bench", () => Build(extras)));
        engine.Scenes.LoadNow(0);
        var host = new HeadlessHost(engine);
        // Long enough in wall time for the JIT to finish tiering up the frame path.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1.5 || host.Engine.Clock.FrameCount < Warmup) host.Step();

        // The list gets its full capacity before the byte counter is read, so adding the samples
        // never regrows it and adds nothing to the allocation figure.
        var micros = new List<double>(Frames);
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            engine.Frame(host.FrameTime);
            micros.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        Console.WriteLine($"{label}: {engine.UpdatingComponents} updating");
        Console.WriteLine($"  frame: median {Stats.Median(micros):F1} us, p99 {Stats.Percentile(micros, 99):F1} us over {Frames} frames");
        Console.WriteLine($"  allocated per steady-state frame: {(double)allocated / Frames:F1} B ({allocated} B in {Frames} frames)");
        if (extras) Console.WriteLine($"  work done since the first run: {Spinner.Total} updates, {Stepper.Steps} physics steps, {Ticker.Ticks} named calls, {Waiter.Laps} routine laps");
    }

    static void Build(bool extras)
    {
        for (int i = 0; i < Components; i++)
        {
            var go = new GameObject("Spinner " + i);
            // Rows of 40: object 85 lands at x 5, z 2.
            go.transform.localPosition = new Vector3(i % 40, 0, i / 40);
            go.AddComponent<Spinner>();
            // Only numbers divisible by 10 go on to the extra components, which gives 100 of each
            // among the 1000 objects.
            if (!extras || i % 10 != 0) continue;
            go.AddComponent<Stepper>();
            go.AddComponent<Ticker>();
            go.AddComponent<Waiter>();
        }
    }

    sealed class Spinner : Component
    {
        public static long Total;
        int _count;

        protected override void Update()
        {
            _count++;
            Total++;
            var p = transform.localPosition;
            // The sine gives a new height from frame to frame, so the transform really changes; x
            // and z are read back to keep the object in its grid place.
            transform.localPosition = new Vector3(p.X, MathF.Sin(_count * 0.01f), p.Z);
        }
    }

    sealed class Stepper : Component
    {
        public static long Steps;
        protected override void FixedUpdate() => Steps++;
    }

    sealed class Ticker : Component
    {
        public static long Ticks;
        protected override void Start() => InvokeRepeating(nameof(Tick), 0.1f, 0.1f);
        void Tick() => Ticks++;
    }

    sealed class Waiter : Component
    {
        public static long Laps;
        protected override void Start() => StartCoroutine(Loop());

        IEnumerator Loop()
        {
            // One wait object serves all laps, since creating it inside the loop would add an
            // allocation per lap to the measured figure. A lap is one frame plus 0.25 s.
            var wait = new WaitForSeconds(0.25f);
            while (true)
            {
                yield return null;
                yield return wait;
                Laps++;
            }
        }
    }
}
