using Telvoran.Engine;

namespace Telvoran.TrackRecorder;

/// <summary>How one recorded run drives: which vehicle, how far right of the driving line, how fast.</summary>
public sealed record DriveStyle(int Vehicle, float Offset, float Pace);

/// <summary>What one headless drive of a course gave: the samples (one per 1/60 s) and when the finish was crossed.</summary>
public sealed record DriveResult(List<Vector3> Positions, List<Vector3> Rotations, double? FinishSeconds, string Outcome);

/// <summary>
/// Drives a course headless in the real level scene. The player's reference run uses the game's own autopilot
/// at the high preset (60 frames, 0.02 s physics step); a recording uses the same autopilot on a line moved
/// sideways and with its speeds scaled, at one physics step per 1/60 s frame, and keeps the car's pose after
/// every step.
/// </summary>
public static class CourseDrive
{
    const float FrameTime = 1f / 60f;
    const int MaxFrames = 60 * 240;
    // The car drives on past the line for a moment before its track ends.
    const int FramesAfterFinish = 90;
    // No speed change this close before a lip or after it: a jump needs the speed it was laid out for.
    const float JumpCalm = 70f;
    const float StartOffsetLimit = 3f;

    public static double ReferenceSeconds(int level)
    {
        var engine = OpenLevel(level, vehicle: 0, autopilot: true, physicsStep: 0.02f);
        var host = new HeadlessHost(engine, FrameTime);
        for (int frame = 0; frame < MaxFrames; frame++)
        {
            host.Step();
            if (M_PlayerController.levelfinishTriggered) return host.SecondsPlayed;
            if (!M_PlayerController.max.Exists() || LevelResult.Current != null) break;
        }
        throw new InvalidOperationException("the reference run of level " + level + " did not finish");
    }

    public static DriveResult Record(int level, DriveStyle style)
    {
        var engine = OpenLevel(level, style.Vehicle, autopilot: false, physicsStep: FrameTime);
        var host = new HeadlessHost(engine, FrameTime);
        var layout = LevelContent.Current?.Layout ?? throw new InvalidOperationException("level " + level + " has no course");
        var car = M_PlayerController.max?.transform ?? throw new InvalidOperationException("no vehicle was placed");
        var path = Line(layout.Path, style);
        // Starts beside the player's start point, on its own line.
        var flatRight = car.right with { Y = 0 };
        car.position += Vector3.Normalize(flatRight) * Math.Clamp(style.Offset, -StartOffsetLimit, StartOffsetLimit);
        car.gameObject.GetComponent<Rigidbody>()?.ResetMotion();
        var pilot = new GameObject("RecordingPilot").AddComponent<VehicleAutopilot>();
        pilot.vehicle = car;
        pilot.SetPath(path);

        var positions = new List<Vector3>();
        var rotations = new List<Vector3>();
        double? finish = null;
        for (int frame = 0; frame < MaxFrames; frame++)
        {
            host.Step();
            if (car.gameObject.IsDestroyed) return new DriveResult(positions, rotations, null, "fell into the water");
            positions.Add(car.position);
            rotations.Add(car.eulerAngles);
            if (finish == null && M_PlayerController.levelfinishTriggered) finish = positions.Count / 60.0;
            if (finish != null && positions.Count >= finish * 60 + FramesAfterFinish) return new DriveResult(positions, rotations, finish, "finished");
            if (LevelResult.Current is "continue-or-fail" or "failed") return new DriveResult(positions, rotations, null, "ran out of time (" + LevelResult.Current + " after " + positions.Count + " samples)");
        }
        return new DriveResult(positions, rotations, null, "did not finish in " + MaxFrames / 60 + " s");
    }

    static GameEngine OpenLevel(int level, int vehicle, bool autopilot, float physicsStep)
    {
        GameStatics.ResetAll();
        PrefStore.UseMemory();
        GameLog.EchoToConsole = false;
        // The high preset, should the level apply the stored preset.
        PrefStore.SetInt(GameEnum.QualityKey, 4);
        PoliceCar_Gameconfigs.myfixedDeltaTime = physicsStep;
        LevelScene.Autopilot = autopilot;
        LevelScene.TestingSelectedLevel = level;
        UIManager.CurrentSelectedWeapon = vehicle;
        var engine = new GameEngine();
        engine.Clock.FixedDeltaTime = physicsStep;
        GameScenes.Register(engine);
        engine.Scenes.LoadNow(GameScenes.LevelIndex);
        new HeadlessHost(engine, FrameTime).Step(); // places the vehicle
        engine.Clock.FixedDeltaTime = physicsStep;
        return engine;
    }

    /// <summary>The course's driving line moved sideways and with its speeds scaled, both eased off where the line swerves round an obstacle or nears a jump.</summary>
    static AutopilotWaypoint[] Line(IReadOnlyList<PathPoint> path, DriveStyle style)
    {
        var lips = path.Where(p => p.Jump).Select(p => p.Distance).ToArray();
        var line = new AutopilotWaypoint[path.Count];
        for (int i = 0; i < path.Count; i++)
        {
            var p = path[i];
            var ahead = path[Math.Min(i + 1, path.Count - 1)].Centre - path[Math.Max(i - 1, 0)].Centre;
            ahead.Y = 0;
            var right = ahead.LengthSquared() > 1e-6f ? Vector3.Normalize(Vector3.Cross(ahead, Vector3.UnitY)) : Vector3.Zero;
            float swerve = Vector3.Distance(p.Position, p.Centre);
            float clear = Math.Clamp(1f - swerve / 1.5f, 0f, 1f);
            float limit = MathF.Max(0f, p.Width / 2 - 2.2f);
            float offset = Math.Clamp(style.Offset * clear, -limit, limit);
            bool calm = lips.Any(lip => lip - p.Distance < JumpCalm && p.Distance - lip < 25f);
            float speed = calm ? p.TargetSpeed : p.TargetSpeed * style.Pace;
            line[i] = new AutopilotWaypoint(p.Position + right * offset, speed, p.Jump);
        }
        return line;
    }
}
