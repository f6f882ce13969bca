using System.Diagnostics;
using Telvoran.Platform;

namespace Telvoran.Bench;

/// <summary>
/// Host frames with the simulated advert networks wired in: bytes allocated and time per frame while the
/// game runs with every advert loaded, and while a rewarded video is on screen.
/// </summary>
public sealed class AdSimulationBench : IBenchmark
{
    const int Frames = 20000;
    const float FrameTime = 1f / 60f;

    public string Name => "ads";

    public void Run()
    {
        GameLog.EchoToConsole = false;
        var engine = new GameEngine();
        var ads = new AdSimulation(engine);
        ads.Install();
        ads.Vireo.initialize("1234567");
        ads.IronSource.init("85460dcd", Telvoran.Game.IronSourceAdUnit.RewardedVideo);
        ads.IronSource.init("85460dcd", Telvoran.Game.IronSourceAdUnit.Interstitial);
        ads.IronSource.loadInterstitial();
        ads.Step(300, FrameTime);

        Measure("game frames, adverts loaded", ads);

        ads.IronSource.showRewardedVideo();
        ads.Step(16 * 60, FrameTime); // a first full video fills the overlay's text tables
        ads.Overlay.Close();
        ads.Step(300, FrameTime);
        ads.IronSource.showRewardedVideo();
        ads.Step(2, FrameTime);
        Measure("advert frames, rewarded video up and painted", ads, maxFrames: 14 * 60, paint: true);
        GameLog.EchoToConsole = true;
    }

    static readonly NullCanvas Canvas = new();

    static void Measure(string what, AdSimulation ads, int maxFrames = Frames, bool paint = false)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < maxFrames; i++)
        {
            ads.Frame(FrameTime);
            if (paint) AdPainter.Paint(ads, Canvas, 1280, 720);
        }
        double micros = Stopwatch.GetElapsedTime(start).TotalMicroseconds / maxFrames;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{what}: {maxFrames} frames, {micros:F2} us and {(double)bytes / maxFrames:F1} B per frame");
    }
}

/// <summary>Takes the overlay's drawing calls and draws nothing, so only the advert layer's own cost shows.</summary>
sealed class NullCanvas : IAdCanvas
{
    public void FillRect(Rect rect, Color color) { }
    public void FillRoundedRect(Rect rect, float roundness, Color color) { }
    public void FillCircle(Vector2 centre, float radius, Color color) { }
    public void Text(string text, Rect area, int fontSize, Color color, TextAnchor alignment) { }
}

/// <summary>
/// The level frame of the level-frame benchmark, but reached from the start-up scene with the advert objects
/// and both simulated networks running (adverts loaded, banner displayed): bytes allocated per frame.
/// </summary>
public sealed class AdLevelFrameBench : IBenchmark
{
    const int Frames = 1200;
    const float FrameTime = 1f / 60f;

    public string Name => "level-frame-ads";

    public void Run()
    {
        Telvoran.Game.GameStatics.ResetAll();
        PrefStore.UseMemory();
        PrefStore.SetString("IsGotWelcomeGift", "true");
        GameLog.EchoToConsole = false;
        Telvoran.Game.LevelScene.Autopilot = true;
        var engine = new GameEngine();
        var ads = new AdSimulation(engine);
        ads.Install();
        Telvoran.Game.GameScenes.Register(engine);
        Telvoran.Game.StartupScene.Building += () => Telvoran.Game.AdStartup.CreateObjects(
            new Telvoran.Game.AdStartupValues { IronSourceAppKey = "85460dcd", VireoGameId = "1234567" });
        Telvoran.Game.Firebase_Manager_qx.needBanner = true;
        engine.Scenes.Load(Telvoran.Game.GameScenes.StartupIndex);
        ads.Step(2, FrameTime);
        // No online services here to start the networks after the remote settings: start them at once.
        Telvoran.Game.AdController.instance!.Start_Init();
        Telvoran.Game.AdController.instance.loadAllAdsFirstTime();
        ads.Run(3, FrameTime); // menu up, every advert loaded, banner shown by the menu
        var draw = new SceneDrawList();

        Telvoran.Game.UIManager.CurrentSelectedLevel = 0;
        for (int run = 0; run < 2; run++)
        {
            // A first run warms up; the second is measured from its 120th frame.
            SceneManager.LoadScene(Telvoran.Game.LevelScene.LoadName);
            Frame(engine, ads, draw); // the load happens at the end of this frame
            for (int i = 0; i < (run == 0 ? 2400 : 120) && Telvoran.Game.LevelResult.Current == null; i++) Frame(engine, ads, draw);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        int quiet = 0;
        for (int i = 0; i < Frames; i++)
        {
            long a = GC.GetAllocatedBytesForCurrentThread();
            Frame(engine, ads, draw);
            long b = GC.GetAllocatedBytesForCurrentThread() - a;
            if (b == 0) quiet++;
            else Console.WriteLine($"    frame {i}: {b} B");
        }
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / Frames;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"level 0, autopilot, adverts wired in, {Frames} frames: {ms:F3} ms and {(double)allocated / Frames:F1} B per frame ({quiet} frames allocated nothing); banner {(ads.Banner.IsVisible ? "shown" : "hidden")}, result {Telvoran.Game.LevelResult.Current ?? "none yet"}");
        GameLog.EchoToConsole = true;
        Telvoran.Game.GameStatics.ResetAll();
    }

    static void Frame(GameEngine engine, AdSimulation ads, SceneDrawList draw)
    {
        ads.Frame(FrameTime);
        draw.Fill(engine);
        engine.UI.GetDrawList();
        AdPainter.Paint(ads, Canvas, 1280, 720);
    }

    static readonly NullCanvas Canvas = new();
}
