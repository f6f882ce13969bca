using System.Diagnostics;
using Raylib_cs;
using Telvoran.Desktop.Backend;
using Telvoran.Game;

namespace Telvoran.Bench;

/// <summary>
/// The three graphics presets in a real 1280x720 window (needs a display: Xvfb does), with no frame cap:
/// levels 1 and 10 driven by the autopilot at a fixed 1/60 s of play per frame, each preset entered as a
/// level load sets it. Every other frame draws with the light's shadows switched off, so the shadow pass
/// costs what the two medians differ by. Prints median frame time and frames per second per preset.
/// With TELVORAN_PRESET_SHOTS=DIR it also saves frame 480 of each (about the same spot at each preset).
/// </summary>
public sealed class PresetLookBench : IBenchmark
{
    const int Warmup = 120, Frames = 600, ShotFrame = 480;

    public string Name => "presets";

    /// <summary>Where to save one frame of each preset, when set.</summary>
    static string? ShotsFolder => Environment.GetEnvironmentVariable("TELVORAN_PRESET_SHOTS");

    public void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("  skipped: no DISPLAY (run under Xvfb)");
            return;
        }
        GameStatics.ResetAll();
        PrefStore.UseMemory();
        GameLog.EchoToConsole = false;
        LevelScene.Autopilot = true;
        SystemInfo.systemMemorySize = 8192;
        SystemInfo.graphicsMemorySize = 2048;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(1280, 720, "presets");
        try
        {
            using var renderer = new WindowRenderer(FontCache.FromContent());
            Console.WriteLine($"  empty window frame: median {EmptyFrameMs():F2} ms");
            // One untimed pass first: the first level drawn pays for the JIT and the uploads, whatever its preset.
            Measure(renderer, 0, 4, "warm-up", report: false);
            foreach (int level in new[] { 0, 9 })
                foreach (var (preset, name) in new[] { (0, "low"), (2, "medium"), (4, "high") })
                    Measure(renderer, level, preset, name);
        }
        finally
        {
            Raylib.CloseWindow();
            LevelScene.Autopilot = false;
            GameLog.EchoToConsole = true;
        }
    }

    static double EmptyFrameMs()
    {
        var ms = new List<double>();
        for (int i = 0; i < 300; i++)
        {
            long t = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib.EndDrawing();
            if (i >= 60) ms.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        return Stats.Median(ms);
    }

    static void Measure(WindowRenderer renderer, int level, int preset, string name, bool report = true)
    {
        GameStatics.ResetAll();
        var engine = new GameEngine();
        GameScenes.Register(engine);
        engine.UI.TextMeasurer = new FontMeasurer(renderer.Fonts);
        PrefStore.SetInt("QualityNew", preset);
        UIManager.ApplyPresetForLoading();
        UIManager.CurrentSelectedLevel = level;
        engine.Scenes.LoadNow(GameScenes.LevelIndex);
        engine.UI.SetScreenSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

        var withShadows = new List<double>();
        var without = new List<double>();
        Light? sun = null;
        var asked = LightShadows.None;
        for (int i = 0; i < Warmup + Frames; i++)
        {
            if (i == 1)
            {
                sun = inGameQualityChecker.mee!.directionalLight!;
                asked = sun.shadows;
            }
            bool shadowFrame = i % 2 == 0;
            if (sun != null) sun.shadows = shadowFrame ? asked : LightShadows.None;
            long t = Stopwatch.GetTimestamp();
            engine.Frame(1f / 60f);
            Raylib.BeginDrawing();
            renderer.Draw(engine);
            if (report && i == ShotFrame && ShotsFolder is { } folder) Screenshot.Save(Path.Combine(folder, $"level{level + 1:00}-{name}.png"));
            Raylib.EndDrawing();
            double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            if (i < Warmup) continue;
            (shadowFrame ? withShadows : without).Add(ms);
        }
        if (sun != null) sun.shadows = asked;
        if (!report) return;
        double on = Stats.Median(withShadows), off = Stats.Median(without);
        var quality = QualitySettings.current;
        Console.WriteLine($"  level {level + 1}, {name} (engine level {QualitySettings.GetQualityLevel()} {quality.Name}, cap {Application.targetFrameRate}, " +
                          $"step {Time.fixedDeltaTime:0.00} s, shadows {asked}): median {on:F2} ms = {1000 / on:F0} FPS uncapped; " +
                          $"without the shadow pass {off:F2} ms, so shadows cost {on - off:F2} ms");
    }
}
