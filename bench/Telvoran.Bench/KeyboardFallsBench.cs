/*
 * Drives levels with a simulated keyboard player and reports how each run ended. Run reads the
 * settings and calls Drive per level; Drive lets the driver see the car and press keys, records
 * the pose, and only then steps the host, so a trace line shows the state and keys going into that
 * step. Locate turns a world position into road coordinates for both kinds of output, with Wrap
 * keeping its angles in range.
 */
using Telvoran.Game;
using Telvoran.Game.Tests;

namespace Telvoran.Bench;

/// <summary>
/// Where the tests' keyboard driver loses a vehicle: for each level, the seconds left (or "-"), and for a run
/// that does not finish, the last seconds of the car's pose against the road (metres along it, metres right
/// of its centre against the deck's half width, height, speed, roll and the keys held).
/// Arguments through TELVORAN_FALLS="vehicle step fps [levels...]" (levels 1-based; default "4 0.02 60", every
/// level). FALLS_FROM=M and FALLS_TO=N add every step between those metres: pose, velocity and each wheel's ray.
/// </summary>
public sealed class KeyboardFallsBench : IBenchmark
{
    public string Name => "keyboard-falls";

    public void Run()
    {
        // The first three values are needed whenever the variable is set; "4 0.02 60 1 10" drives
        // vehicle 4 on level indices 0 and 9.
        var args = (Environment.GetEnvironmentVariable("TELVORAN_FALLS") ?? "4 0.02 60").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int vehicle = int.Parse(args[0]);
        float step = float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
        int fps = int.Parse(args[2]);
        var levels = args.Length > 3 ? args.Skip(3).Select(a => int.Parse(a) - 1).ToArray() : Enumerable.Range(0, LevelLoader.LevelCount).ToArray();
        foreach (int level in levels) Drive(level, vehicle, step, fps);
        GameLog.EchoToConsole = true;
    }

    static void Drive(int level, int vehicle, float step, int fps)
    {
        var (engine, host) = LevelFrames.OpenLevel(level, vehicle, 1f / fps);
        engine.Clock.FixedDeltaTime = step;
        var road = LevelContent.Current!.Layout!.Path;
        var driver = new KeyboardDriver(road);
        void Press(KeyCode key, bool down) => engine.Input.SetKey(key, down);
        var trace = new List<string>();
        double nextTrace = 0;
        while (host.SecondsPlayed < 200)
        {
            if (M_PlayerController.levelfinishTriggered || LevelResult.Current != null || !M_PlayerController.max.Exists()) break;
            var car = M_PlayerController.max!.transform;
            driver.See(host.SecondsPlayed, car.position, car.forward);
            driver.Drive(host.SecondsPlayed, Press);
            if (host.SecondsPlayed >= nextTrace)
            {
                // At least 0.1 s of game time passes between trace lines, so the last 60 printed
                // for an unfinished run cover about six seconds.
                nextTrace = host.SecondsPlayed + 0.1;
                var (along, right, half, rel, bend) = Locate(road, car.position, car.forward);
                var up = car.up;
                trace.Add($"  t {host.SecondsPlayed,6:F2} s {along,7:F1} right {right,6:F2}/{half,5:F2} rel {rel,5:F1}° bend {bend,5:F1}°/10m y {car.position.Y,6:F2} v {driver.SeenSpeed * 3.6f,5:F0} km/h allowed {MathF.Min(999, driver.AllowedSpeedSeen * 3.6f),4:F0} aim {driver.LineUpError,5:F1}° up ({up.X:F2},{up.Y:F2},{up.Z:F2}) keys {string.Join("+", driver.Held)}");
            }
            // Without FALLS_FROM the test stops here; "is var at" always matches and only names
            // the distance. These lines print at once, so they come before the level's result
            // line, while the trace waits until after it.
            if (Environment.GetEnvironmentVariable("FALLS_FROM") is { } fromText && Locate(road, car.position, car.forward).Along is var at && at >= float.Parse(fromText) && at <= float.Parse(Environment.GetEnvironmentVariable("FALLS_TO") ?? "1e9"))
            {
                var kit = car.gameObject.GetComponent<RaycastVehicle>()!;
                var b = kit.body!;
                var here = Locate(road, car.position, car.forward);
                Console.WriteLine($"    step t {host.SecondsPlayed:F3} s {here.Along:F1} right {here.Right:F2} rel {here.Rel:F1} z {car.position.Z:F2} y {car.position.Y:F2} vel ({b.velocity.X:F2},{b.velocity.Y:F2},{b.velocity.Z:F2}) fwdspeed {kit.forwardSpeed:F2} ang ({b.angularVelocity.X:F2},{b.angularVelocity.Y:F2},{b.angularVelocity.Z:F2}) pitch {MathF.Asin(car.forward.Y) * 57.3f:F1} wheels " + string.Join(" | ", kit.wheels.Select(w => $"{(w.isGrounded ? "g" : "-")} x {w.compression:F2} N {w.load:F0} n ({w.hitNormal.Y:F2},{w.hitNormal.Z:F2})")));
            }
            host.Step();
        }
        driver.ReleaseAll(Press);
        bool done = M_PlayerController.levelfinishTriggered;
        Console.WriteLine($"level {level + 1} vehicle {vehicle} step {step} fps {fps}: {(done ? MissionController.max!.missionValue + " s left" : "not finished: " + (LevelResult.Current ?? "time"))}");
        if (!done) foreach (var line in trace.TakeLast(60)) Console.WriteLine(line);
        else if (Environment.GetEnvironmentVariable("FALLS_TRACE") != null) foreach (var line in trace) Console.WriteLine(line);
    }

    /// <summary>
    /// Projects the point onto each segment in the XZ plane, ignoring height, and keeps the
    /// nearest; on a tie the earlier one stays. For a segment from (0,0) to (0,10) and a point at x
    /// -3, z 4, u is 0.4 and right is 3. With no usable segment all results are 0.
    /// </summary>
    static (float Along, float Right, float Half, float Rel, float Bend) Locate(IReadOnlyList<PathPoint> road, Vector3 p, Vector3 fwd)
    {
        float best = float.MaxValue, along = 0, right = 0, half = 0, rel = 0, bend = 0;
        for (int i = 0; i + 1 < road.Count; i++)
        {
            var a = road[i].Centre; var b = road[i + 1].Centre;
            var ab = new Vector3(b.X - a.X, 0, b.Z - a.Z);
            float len2 = ab.LengthSquared();
            // Points that coincide in plan give no direction, and dividing by their length would
            // spoil u.
            if (len2 < 1e-6f) continue;
            float u = Math.Clamp(((p.X - a.X) * ab.X + (p.Z - a.Z) * ab.Z) / len2, 0, 1);
            var q = new Vector3(a.X + ab.X * u, 0, a.Z + ab.Z * u);
            float d = (p.X - q.X) * (p.X - q.X) + (p.Z - q.Z) * (p.Z - q.Z);
            if (d >= best) continue;
            best = d;
            along = road[i].Distance + u * (road[i + 1].Distance - road[i].Distance);
            // Right of the road is local -X: the cross of up and forward points left.
            var dir = Vector3.Normalize(ab);
            var leftDir = new Vector3(dir.Z, 0, -dir.X);
            right = -((p.X - q.X) * leftDir.X + (p.Z - q.Z) * leftDir.Z);
            half = road[i].Width / 2;
            float h = MathF.Atan2(dir.X, dir.Z);
            // Headings grow from +Z towards +X, which is the road's left, so a positive angle
            // means the car points left, opposite in sign to "right".
            rel = Wrap(MathF.Atan2(fwd.X, fwd.Z) - h) * 180 / MathF.PI;
            // Compares with the following segment, or with itself at the road's end, where the
            // bend comes out as about 0. A turn of 6° into a 5 m segment reads 12° per 10 m.
            int j = Math.Min(road.Count - 2, i + 1);
            var n = road[j + 1].Centre - road[j].Centre;
            float seg = MathF.Max(0.1f, road[j + 1].Distance - road[j].Distance);
            bend = Wrap(MathF.Atan2(n.X, n.Z) - h) * 180 / MathF.PI * 10 / seg;
        }
        return (along, right, half, rel, bend);
    }

    /// <summary>
    /// Brings an angle into -π to π. The 3π keeps the dividend positive for a difference of two
    /// Atan2 results, as % takes the dividend's sign; 350° becomes 890, then 170, then -10.
    /// </summary>
    static float Wrap(float a) => (a + 3 * MathF.PI) % (2 * MathF.PI) - MathF.PI;
}
