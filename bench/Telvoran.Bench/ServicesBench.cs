/*
 * Measures what the online services cost in-process: one remote settings read, then menu and level
 * frames with and without them. RemoteReadBench fills a TemplateRemoteConfig from the shipped
 * template, activates it and hands it to OnlineServices before its timed loop. ServicesFrameBench
 * calls Measure in pairs; each call resets the game's statics, wires up a new engine, paces the
 * start-up by wall clock, samples the menu, then loads the level and samples that. Frame is the
 * step behind every stage, and it counts closed adverts in a static field that Measure zeroes.
 * Both benches change process-wide state, so they reset GameStatics and restore console echo when
 * done.
 */
using System.Diagnostics;
using System.Text.Json;
using Telvoran.Game;
using Telvoran.Platform;

namespace Telvoran.Bench;

/// <summary>Applying the shipped remote settings template: time and allocation of one ReadRemoteConfig.</summary>
public sealed class RemoteReadBench : IBenchmark
{
    const int Rounds = 2000;

    public string Name => "remote-read";

    public void Run()
    {
        GameStatics.ResetAll();
        PrefStore.UseMemory();
        GameLog.EchoToConsole = false;
        _ = new GameEngine();
        new GameObject("AdManager").AddComponent<AdManager>();
        string dir = Directory.CreateTempSubdirectory("telvoran-bench-").FullName;
        string text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "remote-config.json"));
        // The download is an already completed task holding the file's text, so no network takes
        // part and the Wait below has no download to wait for.
        var config = new TemplateRemoteConfig(Path.Combine(dir, "cache.json"), () => Task.FromResult(DownloadResult.Success(text)));
        config.FetchAsync(TimeSpan.Zero).Wait();
        config.ActivateFetched();
        OnlineServices.Use(remoteConfig: config);

        // Sized for every recorded round, so Add never grows the list inside the span whose
        // allocations are counted.
        var micros = new List<double>(Rounds);
        long bytes = 0;
        // Rounds 0 to 199 are dropped and 200 to 2199 recorded, which is exactly 2000, so dividing
        // the bytes by Rounds gives a true per-call figure.
        for (int i = 0; i < Rounds + 200; i++)
        {
            long a = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            Firebase_Manager_qx.ReadRemoteConfig();
            // Read before the list and the byte counter are touched, so neither adds to the time.
            double us = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
            if (i < 200) continue; // warm-up
            micros.Add(us);
            // The counter covers this thread only; whatever other threads allocate meanwhile is
            // left out.
            bytes += GC.GetAllocatedBytesForCurrentThread() - a;
        }
        Console.WriteLine($"ReadRemoteConfig on the shipped template ({Rounds} rounds after warm-up): median {Stats.Median(micros):F1} µs, "
                          + $"p99 {Stats.Percentile(micros, 99):F1} µs, {bytes / Rounds} B allocated per call (log lines included)");
        GameStatics.ResetAll();
        GameLog.EchoToConsole = true;
        Directory.Delete(dir, true);
    }
}

/// <summary>
/// The menu and the level frame with the online services wired in, against the same game without them:
/// median and bytes per frame after warm-up. Also the start-up's wall time from the first frame to the advert
/// start with the shipped template, offline, at the window's 60 frames a second.
/// </summary>
public sealed class ServicesFrameBench : IBenchmark
{
    const float FrameTime = 1f / 60f;
    /// <summary>
    /// At 1/60 s a frame these are 10 s of menu and 20 s of level in game time.
    /// </summary>
    const int MenuFrames = 600, LevelFrameCount = 1200;

    public string Name => "services-frame";

    public void Run()
    {
        // A first pair warms the JIT up for both; the second pair is reported.
        Measure(services: false);
        Measure(services: true);
        var without = Measure(services: false);
        var with = Measure(services: true);
        Console.WriteLine($"  menu frame:  without services median {without.Menu:F1} µs, {without.MenuBytes:F1} B/frame; "
                          + $"with services {with.Menu:F1} µs, {with.MenuBytes:F1} B/frame");
        Console.WriteLine($"  level frame: without services median {without.Level:F3} ms, {without.LevelBytes:F1} B/frame ({without.LevelQuiet}/{LevelFrameCount} frames 0 B); "
                          + $"with services {with.Level:F3} ms, {with.LevelBytes:F1} B/frame ({with.LevelQuiet}/{LevelFrameCount} frames 0 B)");
        // Start-up figures come from the run with services only; the run without them starts the
        // adverts by hand.
        Console.WriteLine($"  start-up, first frame to advert start (offline, shipped template, paced at 60 FPS): {with.StartupMs:F0} ms wall "
                          + $"(of which the 2 s delay before the services check); fetch to advert start {with.FetchToAdsMs:F1} ms");
    }

    /// <summary>
    /// Menu is in microseconds and Level in milliseconds. LevelQuiet counts level frames that
    /// allocated nothing. Both start-up times stay 0 if their log lines were not seen.
    /// </summary>
    sealed record Figures(double Menu, double MenuBytes, double Level, double LevelBytes, int LevelQuiet, double StartupMs, double FetchToAdsMs);

    static Figures Measure(bool services)
    {
        GameStatics.ResetAll();
        string dir = Directory.CreateTempSubdirectory("telvoran-bench-").FullName;
        PrefStore.Open(Path.Combine(dir, "prefs.json"));
        PrefStore.SetString("IsGotWelcomeGift", "true");
        GameLog.EchoToConsole = false;
        LevelScene.Autopilot = true;
        var engine = new GameEngine();
        var ads = new AdSimulation(engine);
        ads.Install();
        GameScenes.Register(engine);
        var lines = new List<(long Ticks, string Line)>();
        void Listen(LogLevel level, string line)
        {
            // Stamped on arrival and locked, because lines can come from the services' threads
            // while the pacing loop searches the list.
            lock (lines) lines.Add((Stopwatch.GetTimestamp(), line));
        }
        GameLog.LineWritten += Listen;
        DesktopServices? wired = null;
        // The Building handlers are added before the startup scene is loaded, so they are in place
        // when it is built.
        StartupScene.Building += () => AdStartup.CreateObjects(new AdStartupValues { IronSourceAppKey = "85460dcd", VireoGameId = "1234567" });
        if (services)
        {
            var section = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "settings.json"))).RootElement.GetProperty("firebase");
            wired = DesktopServices.Install(engine, FirebaseSettings.FromJson(section), Path.Combine(AppContext.BaseDirectory, "content"), dir);
            StartupScene.Building += () => ServicesStartup.CreateObjects("vorantest");
        }
        var draw = new SceneDrawList();
        engine.Scenes.Load(GameScenes.StartupIndex);
        Frame(engine, ads, draw);
        // Taken after the load and one frame, so the cost of those two is not part of the start-up
        // time.
        long first = Stopwatch.GetTimestamp();
        if (!services)
        {
            // With no services to lead up to the advert start, the bench makes the two calls
            // itself.
            AdController.instance!.Start_Init();
            AdController.instance.loadAllAdsFirstTime();
        }
        // Paced like the window, so the services' threads meet the frames as they would there.
        double startupMs = 0, fetchToAdsMs = 0;
        // Gives up after 600 frames, 10 s at full pace; normally the advert start ends the loop
        // sooner.
        for (int i = 0; i < 60 * 10; i++)
        {
            // Each deadline counts from the first timestamp, not from the previous frame, so one
            // slow frame does not push back the rest: i = 59 is due about 1 s after the start.
            long due = first + (long)(Stopwatch.Frequency * FrameTime * (i + 1));
            Frame(engine, ads, draw);
            while (Stopwatch.GetTimestamp() < due) Thread.Sleep(0);
            bool started;
            // The start is recognised by the exact log text. If that message is reworded, the loop
            // runs its full length and both start-up figures stay 0.
            lock (lines) started = lines.Any(l => l.Line == "loading All Ads..!");
            if (started) break;
        }
        lock (lines)
        {
            var start = lines.FirstOrDefault(l => l.Line == "loading All Ads..!");
            var fetched = lines.FirstOrDefault(l => l.Line == "firstTimePlayingGame___________________________________");
            // FirstOrDefault gives a tuple with a null Line when nothing matched, hence the null
            // tests.
            if (start.Line != null) startupMs = Stopwatch.GetElapsedTime(first, start.Ticks).TotalMilliseconds;
            if (start.Line != null && fetched.Line != null) fetchToAdsMs = Stopwatch.GetElapsedTime(fetched.Ticks, start.Ticks).TotalMilliseconds;
        }
        for (int i = 0; i < 180; i++) Frame(engine, ads, draw); // menu up, adverts loaded

        // Zeroed here so that adverts closed during start-up are not reported as part of the menu
        // sample.
        AdvertsClosed = 0;
        var (menu, menuBytes, menuQuiet) = Sample(engine, ads, draw, MenuFrames);
        Console.WriteLine($"  ({(services ? "with" : "without")} services: {AdvertsClosed} adverts closed while the menu was measured; overlay up at the end: {ads.Overlay.IsShowing}; {menuQuiet}/{MenuFrames} menu frames 0 B)");
        UIManager.CurrentSelectedLevel = 0;
        // The level is loaded twice. The first run plays up to 2400 frames (40 s) to warm the
        // level code; the second plays up to 120 (2 s), so sampling begins early in a new load. A
        // level result ends either run sooner.
        for (int run = 0; run < 2; run++)
        {
            SceneManager.LoadScene(LevelScene.LoadName);
            Frame(engine, ads, draw);
            for (int i = 0; i < (run == 0 ? 2400 : 120) && LevelResult.Current == null; i++) Frame(engine, ads, draw);
        }
        var (level, levelBytes, quiet) = Sample(engine, ads, draw, LevelFrameCount);
        var kit = M_PlayerController.max?.GetComponent<BikeController>();
        Console.WriteLine($"  ({(services ? "with" : "without")} services: level scene {SceneManager.GetActiveScene().name}, "
                          + $"speed at the end {(kit == null ? "-" : kit.bikeSpeed.ToString("0"))} km/h, result {LevelResult.Current ?? "none yet"}, advert up {ads.Overlay.IsShowing})");

        GameLog.LineWritten -= Listen;
        // The services and the preference store both use the temporary folder, so they are shut
        // down before it is deleted.
        wired?.Dispose();
        PrefStore.Close();
        GameStatics.ResetAll();
        GameLog.EchoToConsole = true;
        Directory.Delete(dir, true);
        // Sample returns microseconds; the level figure is divided by 1000 to become the
        // milliseconds that Run prints.
        return new Figures(menu, menuBytes, level / 1000, levelBytes, quiet, startupMs, fetchToAdsMs);
    }

    static (double MedianMicros, double BytesPerFrame, int Quiet) Sample(GameEngine engine, AdSimulation ads, SceneDrawList draw, int frames)
    {
        // Bytes are an average over the frames while the time is a median, so one large allocation
        // shows in the first but hardly in the second.
        var samples = LevelFrames.Measure(() => Frame(engine, ads, draw), frames);
        return (Stats.Median(samples.Micros), samples.TotalBytes / (double)frames, samples.QuietFrames);
    }

    public static int AdvertsClosed;

    static void Frame(GameEngine engine, AdSimulation ads, SceneDrawList draw)
    {
        ads.Frame(FrameTime);
        // A player who closes every advert as soon as it may be closed, as headless runs do.
        if (ads.Overlay.IsShowing && ads.Overlay.CanClose && ads.Overlay.Close()) AdvertsClosed++;
        // Both draw lists are built and then left undrawn, so a frame's cost includes preparing
        // the scene and the UI but no rendering.
        draw.Fill(engine);
        engine.UI.GetDrawList();
    }
}
