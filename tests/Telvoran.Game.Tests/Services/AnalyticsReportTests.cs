/*
 * Calls the static reporting methods against a recording analytics service and compares the exact
 * text and order of what was sent. The constructor resets the static state, swaps in the recorder
 * and loads an empty menu scene, so the tests start with the services not ready. Setting
 * isInitDone lets reports through. Dispose unhooks the log and resets again, so nothing leaks into
 * the next test.
 */
namespace Telvoran.Game.Tests;

public sealed class AnalyticsReportTests : IDisposable
{
    readonly RecordedAnalytics _sent = new();
    readonly List<string> _log = new();
    readonly GameEngine _engine;

    public AnalyticsReportTests()
    {
        GameStatics.ResetAll();
        PrefStore.UseMemory();
        GameLog.EchoToConsole = false;
        GameLog.LineWritten += Record;
        OnlineServices.Use(analytics: _sent);
        _engine = new GameEngine();
        // Registration order sets the index: the menu is scene 0 and the racing level scene 1,
        // which is what the numbers passed to LoadNow rely on.
        _engine.Scenes.Register(new SceneDefinition("MainMenu", () => { }));
        _engine.Scenes.Register(new SceneDefinition("Telvorans", () => { }, "Telvoran_BikeRacing"));
        _engine.Scenes.LoadNow(0);
    }

    void Record(LogLevel level, string line) => _log.Add(line);

    /// <summary>
    /// Three accepted reports give six entries joined by bars. The first report sends the
    /// first-time pair, and the second and third both send the regular pair.
    /// </summary>
    public static TheoryData<string, string> Screens => new()
    {
        { "menu", "screen menu1 mC1|event inMenu1stTime|screen menu2 mC2|event inMenuPage|screen menu2 mC2|event inMenuPage" },
        { "cars", "screen cs1 csC1|event inCars1stTime|screen cs2 csC2|event inCarsPage|screen cs2 csC2|event inCarsPage" },
        { "levels", "screen ls1 lsC1|event inLevels1stTime|screen ls2 lsC2|event inLevelsPage|screen ls2 lsC2|event inLevelsPage" },
    };

    static void Report(string screen)
    {
        if (screen == "menu") Firebase_Manager_qx.fireInMenu(0);
        else if (screen == "cars") Firebase_Manager_qx.fireCS(0);
        else Firebase_Manager_qx.fireLS(0);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_report_before_the_services_are_ready_is_dropped_and_does_not_use_up_the_first_time_event(string screen, string expected)
    {
        // Made before isInitDone is set, so it must leave only a log line; the first accepted
        // report must still be the first-time one.
        Report(screen);
        Assert.Empty(_sent.Reports);
        Assert.Single(_log, l => l.StartsWith("fire not inited fire"));
        Firebase_Manager_qx.isInitDone = true;
        Report(screen);
        Report(screen);
        Report(screen);
        Assert.Equal(expected, string.Join("|", _sent.Reports));
    }

    [Fact]
    public void Level_reports_carry_the_level_the_car_the_boost_videos_and_the_failure_reason()
    {
        Firebase_Manager_qx.countWatchedVideo = 4;
        Firebase_Manager_qx.fireLStarted(2, 1); // not ready: dropped, but the count still starts again
        Assert.Equal(0, Firebase_Manager_qx.countWatchedVideo);
        Assert.Contains("fire not inited fireLStarted", _log);
        Firebase_Manager_qx.isInitDone = true;
        UIManager.CurrentSelectedLevel = 2;
        Firebase_Manager_qx.fireLStarted(2, 1);
        // Set after the start report, because starting a level sets the count to 0. Failing and
        // completing both then report vcount=2, so neither clears it.
        Firebase_Manager_qx.countWatchedVideo = 2;
        Firebase_Manager_qx.fireLFail(1, failCoz.water);
        Firebase_Manager_qx.fireLCompleted(1);
        Assert.Equal(["event level_start level=2 car=1", "event level_end level=2 car=1 failcoz=water vcount=2", "event level_up level=2 car=1 vcount=2"],
            _sent.Reports);
    }

    /// <summary>
    /// The flags matter only for "exit", which uses the first, and "yes", which uses both. In the
    /// "yes" rows a true first flag goes with NV and false with RV, while a true second flag goes
    /// with the Ing names.
    /// </summary>
    [Theory]
    [InlineData(0, "exit", true, false, "event exitRvideoInMenu level=3")]
    [InlineData(1, "exit", true, false, "event exitRVideoInGame level=3")]
    [InlineData(0, "exit", false, false, "event exitInMenu level=3")]
    [InlineData(1, "exit", false, false, "event exitInLevel level=3")]
    [InlineData(0, "yes", true, true, "event YesExitIngNV level=3")]
    [InlineData(0, "yes", false, true, "event YesExitIngRV level=3")]
    [InlineData(1, "yes", true, false, "event YesExitNV level=3")]
    [InlineData(1, "yes", false, false, "event YesExitRV level=3")]
    [InlineData(0, "share", false, false, "event share")]
    [InlineData(1, "share", false, false, "event shareingame")]
    [InlineData(0, "videos", false, false, "event totalVideosAds level=3 type=IRV position=inPages")]
    [InlineData(1, "videos", false, false, "event totalVideosAds level=3 type=IRV position=inGame")]
    public void Exit_share_and_advert_reports_are_named_by_the_scene_they_come_from(int scene, string report, bool a, bool b, string expected)
    {
        // The source of level=3 in the expected texts.
        PrefStore.SetInt("CurrentLevel", 3);
        _engine.Scenes.LoadNow(scene);
        switch (report)
        {
            case "exit": Firebase_Manager_qx.fireExitVideo(a); break;
            case "yes": Firebase_Manager_qx.fireYesExitVideo(a, b); break;
            case "share": Firebase_Manager_qx.fireShare(); break;
            default: Firebase_Manager_qx.fireTotalVideos("IRV"); break;
        }
        Assert.Equal([expected], _sent.Reports);
    }

    public void Dispose()
    {
        // The event is static, so a handler left on it would keep this instance alive and
        // recording.
        GameLog.LineWritten -= Record;
        GameStatics.ResetAll();
    }
}
