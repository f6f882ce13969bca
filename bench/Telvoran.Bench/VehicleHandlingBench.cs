using Telvoran.Game;

namespace Telvoran.Bench;

/// <summary>
/// Each of the ten vehicles on a flat, endless deck, driven through the input axes as a gamepad would:
/// its top speed after a minute of full throttle, and its turning radius on full lock held at 50 and at
/// 100 km/h (from speed over yaw rate, averaged over three seconds of steady circling), and its speed
/// 0.8 s after the handbrake is pulled at 35 km/h.
/// </summary>
public sealed class VehicleHandlingBench : IBenchmark
{
    public string Name => "vehicle-handling";

    public void Run()
    {
        Console.WriteLine("vehicle      top km/h   radius @50 m   radius @100 m   handbrake 35 km/h -> after 0.8 s");
        for (int i = 0; i < VehicleCatalog.Count; i++)
        {
            var entry = VehicleCatalog.All[i];
            float top = TopSpeed(entry);
            float r50 = Radius(entry, 50f);
            float r100 = Radius(entry, 100f);
            float braked = Handbrake(entry);
            Console.WriteLine($"{i} {entry.SlotName,-9} {top,8:0}   {Show(r50),12}   {Show(r100),13}   {braked,10:0} km/h");
        }
    }

    static string Show(float r) => float.IsNaN(r) ? "not reached" : r.ToString("0.0");

    sealed class Rig
    {
        public readonly GameEngine Engine = new();
        public readonly HeadlessHost Host;
        public readonly RaycastVehicle Car;

        public Rig(VehicleSpec entry)
        {
            GameStatics.ResetAll();
            GameLog.EchoToConsole = false;
            Host = new HeadlessHost(Engine);
            Engine.Frame(0f);
            var ground = new GameObject("ground");
            ground.transform.position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().size = new Vector3(6000, 1, 6000);
            var templates = new GameObject("templates");
            var template = VehicleFactory.BuildTemplate(entry, templates.transform);
            var copy = GameObject.Instantiate(template);
            copy.transform.SetParent(null, false);
            copy.transform.position = new Vector3(0, 0.6f, -2500f);
            copy.SetActive(true);
            copy.GetComponent<BikeController>()!.activeControl = true;
            Car = copy.GetComponent<RaycastVehicle>()!;
            Host.Step(30);
        }

        public float Kmh => Car.forwardSpeed * 3.6f;

        public void Pad(float steer, float pedal)
        {
            Engine.Input.SetGamepad(steer, pedal, false);
            Host.Step();
        }
    }

    static float TopSpeed(VehicleSpec entry)
    {
        var rig = new Rig(entry);
        for (int i = 0; i < 60 * 60; i++) rig.Pad(0f, 1f);
        return rig.Kmh;
    }

    static float Handbrake(VehicleSpec entry)
    {
        var rig = new Rig(entry);
        for (int i = 0; i < 60 * 20 && rig.Kmh < 35f; i++) rig.Pad(0f, 1f);
        rig.Engine.Input.SetGamepad(0f, 0f, true);
        rig.Host.Run(0.8);
        return rig.Car.speed * 3.6f;
    }

    static float Radius(VehicleSpec entry, float kmh)
    {
        var rig = new Rig(entry);
        // Up to speed in a straight line, then full lock with the pedal holding the speed.
        for (int i = 0; i < 60 * 40 && rig.Kmh < kmh; i++) rig.Pad(0f, 1f);
        if (rig.Kmh < kmh - 2f) return float.NaN;
        float Pedal() => Math.Clamp((kmh - rig.Kmh) * 0.3f, -1f, 1f);
        for (int i = 0; i < 60 * 3; i++) rig.Pad(1f, Pedal());
        double radius = 0;
        int n = 0;
        for (int i = 0; i < 60 * 3; i++)
        {
            rig.Pad(1f, Pedal());
            var body = rig.Car.body!;
            float yaw = MathF.Abs(body.angularVelocity.Y);
            var v = body.velocity;
            float flat = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
            if (yaw > 1e-3f) { radius += flat / yaw; n++; }
        }
        if (MathF.Abs(rig.Kmh - kmh) > 8f) return float.NaN;
        return n > 0 ? (float)(radius / n) : float.PositiveInfinity;
    }
}
