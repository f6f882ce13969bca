using Telvoran.Game;

namespace Telvoran.Bench;

/// <summary>
/// The whole level frame headless (as level-frame measures it) on levels 1 and 10 with both opponents replaying
/// their shipped tracks, beside the same frames without opponents, in the same run: median, and bytes per frame
/// over 1,200 frames while everything drives.
/// </summary>
public sealed class OpponentFrameBench : IBenchmark
{
    const int Frames = 1200;

    public string Name => "opponent-frame";

    public void Run()
    {
        foreach (int level in new[] { 0, 9 })
        {
            foreach (bool opponents in new[] { false, true })
            {
                var (median, p99, bytes, quiet, playing) = Measure(level, opponents);
                Console.WriteLine($"level {level + 1}, {(opponents ? "two opponents" : "no opponents ")}: median {median:F3} ms, p99 {p99:F3} ms, "
                    + $"{(double)bytes / Frames:F1} B per frame ({quiet} of {Frames} frames allocate nothing), opponents playing at the end: {playing}");
            }
        }
    }

    static (double, double, long, int, int) Measure(int level, bool opponents)
    {
        var engine = Open(level, opponents);
        var host = new HeadlessHost(engine);
        var draw = new SceneDrawList();
        // Warm up on the start of a run, then measure a fresh run from its second second on.
        for (int i = 0; i < 1500 && LevelResult.Current == null; i++) Frame(engine, host, draw);
        engine = Open(level, opponents, engine);
        for (int i = 0; i < 120; i++) Frame(engine, host, draw);

        var samples = LevelFrames.Measure(engine, host, draw, Frames);
        var ai = AiCars_Manager_qx.mee!;
        int playing = (ai.AiCar1AreReady ? 1 : 0) + (ai.AiCar2AreReady ? 1 : 0);
        GameLog.EchoToConsole = true;
        GameStatics.ResetAll();
        return (Stats.Median(samples.Micros) / 1000, Stats.Percentile(samples.Micros, 99) / 1000, samples.TotalBytes, samples.QuietFrames, playing);
    }

    static GameEngine Open(int level, bool opponents, GameEngine? engine = null)
    {
        if (engine == null)
        {
            GameStatics.ResetAll();
            PrefStore.UseMemory();
            GameLog.EchoToConsole = false;
            LevelScene.Autopilot = true;
            engine = new GameEngine();
            GameScenes.Register(engine);
        }
        UIManager.CurrentSelectedLevel = level;
        var tracks = Path.Combine(AppContext.BaseDirectory, "content", "tracks");
        AiCars_Manager_qx.currentLV_Car1_XMLDATA = opponents ? File.ReadAllText(Path.Combine(tracks, $"aicardata{level}c1.xml")) : "";
        AiCars_Manager_qx.currentLV_Car2_XMLDATA = opponents ? File.ReadAllText(Path.Combine(tracks, $"aicardata{level}c2.xml")) : "";
        engine.Scenes.LoadNow(GameScenes.LevelIndex);
        return engine;
    }

    static void Frame(GameEngine engine, HeadlessHost host, SceneDrawList draw) => LevelFrames.Frame(engine, host, draw);
}
