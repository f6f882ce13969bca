using System.Diagnostics;

namespace Telvoran.Bench;

/// <summary>
/// A course-sized world: 400 static deck boxes and 3 awake boxes pushed round in circles, each casting 4 rays
/// down every step as a ray-cast car does; then the same deck with 3 real ray-cast cars driven round a loop
/// through the input path by the autopilot, with a follow camera. Prints the cost of one 1/60 s frame (one
/// physics step) and what it allocates, after warm-up.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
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

    sealed class PadDriver : Component
    {
        public CarMover Mover = null!;

        protected override void FixedUpdate()
        {
            float pedal = Input.GetAxis("Vertical");
            Mover.Move(pedal, pedal, Input.GetAxis("Jump"), Input.GetAxis("Horizontal"));
        }
    }

    public void Run()
    {
        // Each world is first run for 1.5 s of wall time so the JIT has settled, then built afresh and measured
        // from its 600th step, while the cars still drive their path.
        RunBoxes(warm: true);
        RunCars(warm: true);
        RunBoxes(warm: false);
        RunCars(warm: false);
    }

    static (GameEngine, HeadlessHost) NewWorld()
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
        return (engine, host);
    }

    static void RunBoxes(bool warm)
    {
        var (engine, host) = NewWorld();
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
        if (!Measure(engine, host, "3 boxes with 4 rays each", warm)) return;
        Console.WriteLine($"  ray hits: {probes.Sum(p => p.Hits)} of {engine.Clock.FrameCount * 12}");
    }

    static void RunCars(bool warm)
    {
        var (engine, host) = NewWorld();
        // A figure of eight; one autopilot feeds the shared input, so all three cars drive it side by side.
        var loop = new AutopilotWaypoint[400];
        for (int i = 0; i < loop.Length; i++)
        {
            float a = i / 100f * MathF.PI * 2f;
            loop[i] = new AutopilotWaypoint(new Vector3(60f * MathF.Sin(2f * a) / 2f, 0f, 60f * MathF.Sin(a)), 16f);
        }
        RaycastVehicle? lead = null;
        for (int i = 0; i < 3; i++)
        {
            var car = VehicleBuilder.CreateCar("car " + i, new Vector3(1.8f, 0.6f, 4f));
            car.transform.position = new Vector3(i * 5f - 5f, 0.1f, 0f);
            car.gameObject.AddComponent<PadDriver>().Mover = car.GetComponent<CarMover>()!;
            lead ??= car;
        }
        var pilot = new GameObject("autopilot").AddComponent<VehicleAutopilot>();
        pilot.vehicle = lead!.transform;
        pilot.SetPath(loop);
        var camera = new GameObject("camera").AddComponent<FollowCamera>();
        camera.target = lead.transform;
        if (!Measure(engine, host, "3 ray-cast cars on autopilot, follow camera", warm)) return;
        Console.WriteLine($"  lead car: {lead.forwardSpeed:F1} m/s, {lead.groundedWheels} wheels down, path {pilot.distanceAlong:F0} m of {pilot.pathLength:F0} m");
    }

    /// <summary>Warms up (false) or measures and prints (true).</summary>
    static bool Measure(GameEngine engine, HeadlessHost host, string what, bool warm)
    {
        if (warm)
        {
            FrameTiming.WarmUp(() => host.Step());
            return false;
        }
        host.Step(600);
        var figures = FrameTiming.Measure(Steps, () => host.Step());
        Console.WriteLine($"{what}: {engine.Physics.ColliderCount} colliders, {engine.Physics.RigidbodyCount} bodies");
        Console.WriteLine($"  one 1/60 s frame with one step: {figures}");
        return true;
    }
}
