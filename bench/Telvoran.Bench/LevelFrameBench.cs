using System.Diagnostics;
using Telvoran.Game;

namespace Telvoran.Bench;

/// <summary>
/// One whole level frame headless (logic, physics, HUD layout and draw lists) on level 0 with the
/// autopilot driving, after warm-up: median and 99th percentile, and bytes allocated per frame.
/// </summary>
public sealed class LevelFrameBench : IBenchmark
{
    const int Frames = 1200;

    public string Name => "level-frame";

    public void Run()
    {
        GameStatics.ResetAll();
        PrefStore.UseMemory();
        GameLog.EchoToConsole = false;
        LevelScene.Autopilot = true;
        var engine = new GameEngine();
        GameScenes.Register(engine);
        UIManager.CurrentSelectedLevel = 0;
        engine.Scenes.LoadNow(GameScenes.LevelIndex);
        var host = new HeadlessHost(engine);
        var draw = new SceneDrawList();

        // Warm up on one whole run of the level so the JIT has settled, then measure a fresh run while the
        // vehicle drives (frames 120 to 1320 of it).
        for (int i = 0; i < 2400 && LevelResult.Current == null; i++) Frame(engine, host, draw);
        engine.Scenes.LoadNow(GameScenes.LevelIndex);
        for (int i = 0; i < 120; i++) Frame(engine, host, draw);

        var micros = new List<double>(Frames);
        var allocatingFrames = new int[Frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            long a = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            Frame(engine, host, draw);
            micros.Add(Stopwatch.GetElapsedTime(t).TotalMicroseconds);
            allocatingFrames[i] = (int)(GC.GetAllocatedBytesForCurrentThread() - a);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int quiet = allocatingFrames.Count(b => b == 0);
        var kit = M_PlayerController.max?.GetComponent<BikeController>();
        Console.WriteLine($"level 0, autopilot, {Frames} frames after warm-up ({engine.UpdatingComponents} updating components)");
        Console.WriteLine($"  frame (logic + physics + draw lists): median {Stats.Median(micros) / 1000:F3} ms, p99 {Stats.Percentile(micros, 99) / 1000:F3} ms");
        Console.WriteLine($"  allocated per frame: {(double)allocated / Frames:F1} B ({allocated} B in {Frames} frames; {quiet} frames allocated nothing)");
        for (int i = 0; i < Frames; i++)
            if (allocatingFrames[i] > 0) Console.WriteLine($"    frame {i}: {allocatingFrames[i]} B");
        Console.WriteLine($"  still driving at the end: {(kit == null ? "no" : kit.bikeSpeed.ToString("0") + " km/h")}, result {LevelResult.Current ?? "none yet"}");
        GameLog.EchoToConsole = true;
        GameStatics.ResetAll();
    }

    // What the window host does each frame besides drawing: the frame, then both draw lists.
    static void Frame(GameEngine engine, HeadlessHost host, SceneDrawList draw)
    {
        host.Step();
        draw.Fill(engine);
        engine.UI.GetDrawList();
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
