/*
 * Finds out what happens to a driver who rides straight over a spring platform. Run opens each
 * level once to list its platforms, then calls Drive nine times per platform. Drive reopens the
 * level through Open, bends the driver's road onto the platform's lane and steps the host until
 * the run ends. Open passes the engine and host to Drive through two static fields, so they always
 * belong to the level opened last.
 */
using Telvoran.Game;
using Telvoran.Game.Tests;

namespace Telvoran.Bench;

/// <summary>
/// A player who does not swerve round a spring platform: the tests' keyboard driver, on a line through the
/// middle of the platform's lane from 60 m before it to 20 m after, on every level with one. Prints, per
/// platform, how many runs (vehicles 0, 4 and 9 at each preset's step) finish, end in the sea near it, or
/// rise more than 5 m above the deck there. SPRING_BENDS=1 prints instead how far the course turns within
/// 25 m of each platform.
/// </summary>
public sealed class SpringLaneBench : IBenchmark
{
    public string Name => "spring-lane";

    public void Run()
    {
        for (int level = 0; level < LevelLoader.LevelCount; level++)
        {
            // Opened only to read the obstacles and the path; each drive opens the level afresh.
            var layout0 = Open(level, 0, 0.02f, 60);
            var springs = layout0.Obstacles.Where(o => o.Kind == CourseObstacleKind.SpringPlatform).ToList();
            if (Environment.GetEnvironmentVariable("SPRING_BENDS") != null)
            {
                foreach (var sp in springs)
                {
                    var near = layout0.Path.Where(p => MathF.Abs(p.Distance - sp.Distance) < 25).ToList();
                    // Heading from the first two path points in range, with 0 along +Z; h1 does
                    // the same with the last two. The printed difference is turned from radians to
                    // degrees, so 0.1 becomes 5.7°.
                    float h0 = MathF.Atan2(near[1].Centre.X - near[0].Centre.X, near[1].Centre.Z - near[0].Centre.Z);
                    float h1 = MathF.Atan2(near[^1].Centre.X - near[^2].Centre.X, near[^1].Centre.Z - near[^2].Centre.Z);
                    Console.WriteLine($"level {level + 1} spring {sp.Distance} {sp.Side} lane {sp.LaneMin:F1}..{sp.LaneMax:F1}: heading change over ±25 m {(h1 - h0) * 57.3f:F1}°, width {near[0].Width}");
                }
                continue;
            }
            for (int k = 0; k < springs.Count; k++)
            {
                var spring = springs[k];
                int finished = 0, sea = 0, thrown = 0;
                var notes = new List<string>();
                foreach (int vehicle in new[] { 0, 4, 9 })
                    foreach (var (step, fps) in new[] { (0.02f, 60), (0.03f, 50), (0.04f, 30) })
                    {
                        // Three vehicles by three presets make the nine runs printed below.
                        // Finishing and the sea exclude each other, but a thrown run can also
                        // count as either.
                        var (done, seaNear, rise) = Drive(level, vehicle, step, fps, k);
                        if (done) finished++;
                        if (seaNear) { sea++; notes.Add($"v{vehicle}@{step}"); }
                        if (rise > 5) thrown++;
                    }
                Console.WriteLine($"level {level + 1} spring at {spring.Distance} m ({spring.Side}): finished {finished}/9, sea near it {sea} {string.Join(" ", notes)}, rose > 5 m {thrown}");
            }
        }
        GameLog.EchoToConsole = true;
    }

    static CourseLayout Open(int level, int vehicle, float step, int fps)
    {
        var (engine, host) = LevelFrames.OpenLevel(level, vehicle, 1f / fps);
        _engine = engine;
        _host = host;
        // Set after the level is open, so the preset's physics step is the one in force when
        // driving starts.
        engine.Clock.FixedDeltaTime = step;
        return LevelContent.Current!.Layout!;
    }

    static GameEngine? _engine;
    static HeadlessHost? _host;

    static (bool Done, bool SeaNear, float Rise) Drive(int level, int vehicle, float step, int fps, int index)
    {
        var layout = Open(level, vehicle, step, fps);
        var engine = _engine!;
        var host = _host!;
        // The index refers to spring platforms only, filtered in the same order as the list in
        // Run.
        var spring = layout.Obstacles.Where(o => o.Kind == CourseObstacleKind.SpringPlatform).ElementAt(index);
        float lane = (spring.LaneMin + spring.LaneMax) / 2;
        var road = layout.Path.Select((p, i) =>
        {
            // Points outside the 60 m before and 20 m after keep the course's own line.
            if (p.Distance < spring.Distance - 60 || p.Distance > spring.Distance + 20) return p;
            var next = layout.Path[Math.Min(i + 1, layout.Path.Count - 1)].Centre;
            var prev = layout.Path[Math.Max(i - 1, 0)].Centre;
            var dir = Vector3.Normalize(new Vector3(next.X - prev.X, 0, next.Z - prev.Z));
            // Sideways unit vector: heading (0, 0, 1) gives (-1, 0, 0), so a lane offset of 2
            // moves the point 2 m towards -X. Neighbour indices are clamped, so the path's end
            // points work too.
            var right = new Vector3(-dir.Z, 0, dir.X);
            return p with { Position = p.Centre + right * lane };
        }).ToList();
        var driver = new KeyboardDriver(road);
        void Press(KeyCode key, bool down) => engine.Input.SetKey(key, down);
        float rise = 0;
        bool near = false;
        // A run still going after 200 s of play simply counts as not finished.
        while (host.SecondsPlayed < 200)
        {
            if (M_PlayerController.levelfinishTriggered || LevelResult.Current != null || !M_PlayerController.max.Exists()) break;
            var car = M_PlayerController.max!.transform;
            driver.See(host.SecondsPlayed, car.position, car.forward);
            driver.Drive(host.SecondsPlayed, Press);
            // Overwritten at every step, so after the loop it tells where the run ended. The rise
            // below is instead the highest value seen within 30 m, and never under 0.
            near = MathF.Abs(driver.DistanceAlong - spring.Distance) < 120;
            if (MathF.Abs(driver.DistanceAlong - spring.Distance) < 30) rise = MathF.Max(rise, car.position.Y - spring.Position.Y);
            host.Step();
        }
        driver.ReleaseAll(Press);
        bool done = M_PlayerController.levelfinishTriggered;
        // A sea ending needs all three: no finish, a last position within 120 m of the platform,
        // and this result text.
        return (done, !done && near && LevelResult.Current == "continue-or-fail", rise);
    }
}
