using System.Diagnostics;

namespace Telvoran.Bench;

/// <summary>
/// A course-sized world: 400 static deck boxes and 3 awake boxes pushed round in circles, each casting 4 rays
/// down every step as a ray-cast car does. Prints the cost of one 1/60 s step and what it allocates.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    const int Warmup = 600;
    const int Steps = 3000;

    public string Name => "physics";

    sealed class RayProbe : Component
    {
        public Rigidbody Body = null!;
        public int Hits;
        static readonly Vector3[] Corners = { new(0.9f, 0, 1.5f), new(-0.9f, 0, 1.5f), new(0.9f, 0, -1.5f), new(-0.9f, 0, -1.5f) };

        protected override void FixedUpdate()
        {
            var t = transform;
            for (int i = 0; i < Corners.Length; i++)
                if (Physics.Raycast(t.TransformPoint(Corners[i]), -t.up, out _, 2f, Physics.AllLayers, Body)) Hits++;
            // Round and round: push forward and turn.
            Body.AddForce(t.forward * 4000f);
            Body.AddTorque(new Vector3(0, 900f, 0));
        }
    }

    public void Run()
    {
        var engine = new GameEngine();
        engine.Clock.FixedDeltaTime = 1f / 60f;
        var host = new HeadlessHost(engine, 1f / 60f);

        for (int x = 0; x < 20; x++)
            for (int z = 0; z < 20; z++)
            {
                var tile = new GameObject("deck " + x + "," + z);
                tile.transform.position = new Vector3(x * 10f - 100f, -0.5f, z * 10f - 100f);
                tile.AddComponent<BoxCollider>().size = new Vector3(10.05f, 1f, 10.05f);
            }

        var probes = new RayProbe[3];
        for (int i = 0; i < probes.Length; i++)
        {
            var car = new GameObject("car " + i);
            car.transform.position = new Vector3(i * 25f - 25f, 1f, 0f);
            car.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 4f);
            var rb = car.AddComponent<Rigidbody>();
            rb.mass = 1200f;
            rb.keepAwake = true;
            rb.drag = 0.5f;
            probes[i] = car.AddComponent<RayProbe>();
            probes[i].Body = rb;
        }

        host.Step(Warmup);
        var millis = new List<double>(Steps);
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Steps; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.Step();
            millis.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        int hits = probes.Sum(p => p.Hits);
        Console.WriteLine($"world: {engine.Physics.ColliderCount} colliders, {engine.Physics.RigidbodyCount} awake bodies, 12 rays per step ({hits} hits)");
        Console.WriteLine($"one 1/60 s step over {Steps} steps: median {Stats.Median(millis):F3} ms, p99 {Stats.Percentile(millis, 99):F3} ms");
        Console.WriteLine($"allocated per step: {(double)allocated / Steps:F1} B");
    }
}
