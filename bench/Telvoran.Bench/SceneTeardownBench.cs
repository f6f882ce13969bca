using System.Diagnostics;

namespace Telvoran.Bench;

/// <summary>
/// Building and tearing down a scene of N static boxes, each with a collider and a renderer, for N of 2k to
/// 16k: the time per thousand objects should stay flat as N doubles (linear growth), not double with it.
/// </summary>
public sealed class SceneTeardownBench : IBenchmark
{
    static readonly int[] Sizes = { 2000, 4000, 8000, 16000 };

    public string Name => "scene-teardown";

    public void Run()
    {
        // A first round unmeasured so that what is timed is warm code.
        Measure(Sizes[0]);
        foreach (int n in Sizes)
        {
            var (build, teardown) = Measure(n);
            Console.WriteLine($"{n,6} objects: build {build,7:F1} ms ({build / n * 1000,5:F2} per 1000), teardown {teardown,7:F1} ms ({teardown / n * 1000,5:F2} per 1000)");
        }
    }

    static (double build, double teardown) Measure(int n)
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine, 1f / 60f);
        var box = Mesh.Box(Vector3.One);
        var material = new Material("box", Color.gray);
        var camera = new GameObject("camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>();
        host.Step();

        var watch = Stopwatch.StartNew();
        var objects = new GameObject[n];
        for (int i = 0; i < n; i++)
        {
            var o = new GameObject("box " + i);
            o.transform.position = new Vector3(i % 128 * 2f, 0, i / 128 * 2f);
            o.AddComponent<BoxCollider>();
            MeshRenderer.AddTo(o, box, material);
            objects[i] = o;
        }
        host.Step(); // the statics are built at the first step
        double build = watch.Elapsed.TotalMilliseconds;

        watch.Restart();
        // In the order they were made, as a scene unload meets them.
        foreach (var o in objects) GameObject.Destroy(o);
        host.Step();
        double teardown = watch.Elapsed.TotalMilliseconds;
        return (build, teardown);
    }
}
