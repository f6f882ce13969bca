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
