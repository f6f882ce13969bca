using System.Diagnostics;
using Telvoran.Game;

namespace Telvoran.Bench;

/// <summary>
/// One whole level frame headless (logic, physics, HUD layout and draw lists) with the autopilot driving,
/// on the shortest and the longest course, after a warm-up of at least 1.5 s of wall time: median and 99th
/// percentile, and bytes allocated per frame (any frame that allocates is listed).
/// </summary>
public sealed class LevelFrameBench : IBenchmark
{
    const int Frames = 1200;

    public string Name => "level-frame";

    public void Run()
    {
        var courses = Enumerable.Range(0, LevelLoader.LevelCount)
            .Select(i => (index: i, length: LevelCatalog.Load(i).Layout?.FinishDistance ?? 0f))
            .Where(c => c.length > 0).OrderBy(c => c.length).ToArray();
        foreach (var (index, length) in new[] { courses[0], courses[^1] }.Distinct())
            Measure(index, length);
    }

    static void Measure(int level, float length)
    {
        GameStatics.ResetAll();
        PrefStore.UseMemory();
        GameLog.EchoToConsole = false;
        LevelScene.Autopilot = true;
        var engine = new GameEngine();
        GameScenes.Register(engine);
        UIManager.CurrentSelectedLevel = level;
        engine.Scenes.LoadNow(GameScenes.LevelIndex);
        var host = new HeadlessHost(engine);
        var draw = new SceneDrawList();

        // Warm up on one whole run of the level, so every list has grown to its size, and on for at least
        // 1.5 s of wall time (starting again whenever a run ends); then measure a fresh run while the vehicle
        // drives (frames 120 to 1320 of it).
        for (int i = 0; i < 2400 && LevelResult.Current == null; i++) Frame(engine, host, draw);
        FrameTiming.WarmUp(() =>
        {
            if (LevelResult.Current != null) engine.Scenes.LoadNow(GameScenes.LevelIndex);
            Frame(engine, host, draw);
        });
        engine.Scenes.LoadNow(GameScenes.LevelIndex);
        for (int i = 0; i < 120; i++) Frame(engine, host, draw);

        var samples = LevelFrames.Measure(engine, host, draw, Frames);
        var kit = M_PlayerController.max?.GetComponent<BikeController>();
        Console.WriteLine($"level {level + 1} ({length:F0} m), autopilot, {Frames} frames after warm-up ({engine.UpdatingComponents} updating components)");
        Console.WriteLine($"  frame (logic + physics + draw lists): {samples.Figures}");
        for (int i = 0; i < Frames; i++)
            if (samples.Bytes[i] > 0) Console.WriteLine($"    frame {i}: {samples.Bytes[i]} B");
        Console.WriteLine($"  still driving at the end: {(kit == null ? "no" : kit.bikeSpeed.ToString("0") + " km/h")}, result {LevelResult.Current ?? "none yet"}");
        GameLog.EchoToConsole = true;
        GameStatics.ResetAll();
    }

    static void Frame(GameEngine engine, HeadlessHost host, SceneDrawList draw) => LevelFrames.Frame(engine, host, draw);
}

/// <summary>Timed level frames: each frame's microseconds and the bytes it allocated.</summary>
public sealed record FrameSamples(List<double> Micros, int[] Bytes)
{
    public long TotalBytes => Bytes.Sum(b => (long)b);
    public int QuietFrames => Bytes.Count(b => b == 0);

    public FrameFigures Figures => new(Stats.Median(Micros) / 1000, Stats.Percentile(Micros, 99) / 1000, (double)TotalBytes / Bytes.Length, Bytes.Length);
}

public static class LevelFrames
{
    /// <summary>
    /// A fresh headless game with level <paramref name="level"/> (0-based) open on <paramref name="vehicle"/>,
    /// an in-memory store and a quiet log, one frame of <paramref name="frameTime"/> stepped.
    /// </summary>
    public static (GameEngine Engine, HeadlessHost Host) OpenLevel(int level, int vehicle = 0, float frameTime = 1f / 60f, bool autopilot = false)
    {
        GameStatics.ResetAll();
        PrefStore.UseMemory();
        GameLog.EchoToConsole = false;
        LevelScene.Autopilot = autopilot;
        var engine = new GameEngine();
        GameScenes.Register(engine);
        UIManager.CurrentSelectedLevel = level;
        UIManager.CurrentSelectedWeapon = vehicle;
        engine.Scenes.LoadNow(GameScenes.LevelIndex);
        var host = new HeadlessHost(engine, frameTime);
        host.Step();
        return (engine, host);
    }

    // What the window host does each frame besides drawing: the frame, then both draw lists.
    public static void Frame(GameEngine engine, HeadlessHost host, SceneDrawList draw)
    {
        host.Step();
        draw.Fill(engine);
        engine.UI.GetDrawList();
    }

    public static FrameSamples Measure(GameEngine engine, HeadlessHost host, SceneDrawList draw, int frames) =>
        Measure(() => Frame(engine, host, draw), frames);

    /// <summary>Times <paramref name="frame"/> and counts what each call allocates.</summary>
    public static FrameSamples Measure(Action frame, int frames)
    {
        var micros = new List<double>(frames);
        var bytes = new int[frames];
        for (int i = 0; i < frames; i++)
        {
            long a = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            frame();
            micros.Add(Stopwatch.GetElapsedTime(t).TotalMicroseconds);
            bytes[i] = (int)(GC.GetAllocatedBytesForCurrentThread() - a);
        }
        return new FrameSamples(micros, bytes);
    }
}

/// <summary>Scene switches headless: menu to level and level to menu, median over several switches.</summary>
public sealed class SceneSwitchBench : IBenchmark
{
    const int Rounds = 15;

    public string Name => "scene-switch";

    public void Run()
    {
        GameStatics.ResetAll();
        PrefStore.UseMemory();
        GameLog.EchoToConsole = false;
        var engine = new GameEngine();
        GameScenes.Register(engine);
        var host = new HeadlessHost(engine);
        SoundLibrary.Clips.Count.ToString(); // clips are made once per run, before any switch
        engine.Scenes.LoadNow(GameScenes.MenuIndex);
        host.Step(3);
        var toLevel = new List<double>();
        var toMenu = new List<double>();
        for (int i = 0; i < Rounds + 2; i++)
        {
            double a = Switch(engine, host, GameScenes.LevelIndex);
            double b = Switch(engine, host, GameScenes.MenuIndex);
            if (i < 2) continue; // warm-up rounds
            toLevel.Add(a);
            toMenu.Add(b);
        }
        Console.WriteLine($"menu -> level: median {Stats.Median(toLevel):F1} ms (build, wake, first frame), p90 {Stats.Percentile(toLevel, 90):F1} ms");
        Console.WriteLine($"level -> menu: median {Stats.Median(toMenu):F1} ms, p90 {Stats.Percentile(toMenu, 90):F1} ms");
        GameLog.EchoToConsole = true;
    }

    static double Switch(GameEngine engine, HeadlessHost host, int index)
    {
        var t = Stopwatch.StartNew();
        engine.Scenes.LoadNow(index);
        host.Step();
        return t.Elapsed.TotalMilliseconds;
    }
}
