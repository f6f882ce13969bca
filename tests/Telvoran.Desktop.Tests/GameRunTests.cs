/*
 * Runs the game in-process through GameApp.Run with GameSetup.Setup and checks the exit code, the
 * log lines, the static game state and the files left in the data folder. The constructor hooks
 * GameLog before a test starts its run, and the Run helper points that run at the test's own
 * temporary folder. Game state sits in statics that outlive the run, so tests read it straight
 * afterwards, and Dispose resets it for the next test.
 */
using Telvoran.Desktop.Wiring;
using Telvoran.Desktop.Hosting;
using Telvoran.Game;

namespace Telvoran.Desktop.Tests;

/// <summary>The game wired into the host, run headless in-process as the command line asks.</summary>
public sealed class GameRunTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("telvoran-game-").FullName;
    readonly List<string> _lines = new();

    // Background work (downloads, file reads) may still log after a run returns; assert on a copy.
    List<string> Logged { get { lock (_lines) return _lines.ToList(); } }
    readonly Action<LogLevel, string> _listener;

    public GameRunTests()
    {
        // The online services write some lines from their own threads.
        _listener = (_, text) => { lock (_lines) _lines.Add(text); };
        // LineWritten is static, so the delegate is kept in a field: Dispose has to remove this
        // same instance, or later runs would go on filling this test's list.
        GameLog.LineWritten += _listener;
    }

    public void Dispose()
    {
        GameLog.LineWritten -= _listener;
        GameStatics.ResetAll();
        // The run's background work (downloads, the analytics file) may still be writing here for a moment.
        for (int attempt = 0; ; attempt++)
        {
            // Up to 40 failed deletes are each followed by a 50 ms sleep, about 2 s in all. On the
            // next failure attempt is 40, the filter no longer matches and the IOException leaves
            // Dispose.
            try
            {
                Directory.Delete(_dir, recursive: true);
                return;
            }
            catch (IOException) when (attempt < 40)
            {
                Thread.Sleep(50);
            }
        }
    }

    /// <summary>
    /// Puts the test's folder after its own arguments, so preferences and analytics land where the
    /// assertions look and no stored progress leaks in from another test.
    /// </summary>
    int Run(params string[] args) => GameApp.Run(args.Concat(new[] { "--data-dir", _dir }).ToArray(), GameSetup.Setup);

    [Fact]
    public void A_level_chosen_on_the_command_line_is_entered_from_the_menu_driven_and_paid()
    {
        int code = Run("--headless", "--level", "1", "--vehicle", "2", "--autopilot", "--until-result", "--seconds", "150");
        Assert.Equal(ExitCodes.Ok, code);
        Assert.Contains("launch: level 1 with vehicle 2", Logged);
        Assert.Contains("level result: completed", Logged);
        Assert.Equal(2, UIManager.CurrentSelectedWeapon);
        // Select fetched the level's shipped tracks, so both opponents drove.
        Assert.Contains("prepareAICarsForLevel Car1 is ready..!", Logged);
        var tracks = Path.Combine(AppContext.BaseDirectory, "content", "tracks");
        // The static fields must hold the shipped files' exact text, which shows the tracks were
        // loaded whole and that car 1 and car 2 were not swapped.
        Assert.Equal(File.ReadAllText(Path.Combine(tracks, "aicardata1c1.xml")), AiCars_Manager_qx.currentLV_Car1_XMLDATA);
        Assert.Equal(File.ReadAllText(Path.Combine(tracks, "aicardata1c2.xml")), AiCars_Manager_qx.currentLV_Car2_XMLDATA);
        Assert.DoesNotContain(Logged, l => l.Contains("loading Errir", StringComparison.Ordinal));

        // A later run reads what this one stored.
        PrefStore.Open(Path.Combine(_dir, "prefs.json"));
        try
        {
            // The folder started empty, so the stored total equals exactly one payout of level 1's
            // reward.
            Assert.Equal(LevelCatalog.Summaries()[1].Reward, PrefStore.GetInt("TotalCoins"));
            Assert.Equal(1, PrefStore.GetInt("CurrentLevel"));
        }
        finally { PrefStore.Close(); }
    }

    [Fact]
    public void A_fresh_start_runs_the_services_in_order_takes_the_link_and_reports_the_level()
    {
        int code = Run("--headless", "--link", "https://telvoran.example/open?vorantest", "--level", "0", "--autopilot", "--until-result", "--seconds", "150");
        Assert.Equal(ExitCodes.Ok, code);
        // One copy serves the whole search, so a line logged late cannot shift the positions being
        // compared.
        List<string> log = Logged;
        string[] order = ["Received dynamic link https://telvoran.example/open?vorantest", "firstTimePlayingGame___________________________________",
            "RemoteConfig done..!", "ActivateFetched////", "Remote Config REading Done..!", "loading All Ads..!", "level result: completed"];
        // Each search begins just after the previous hit. A missing line gives -1, which is never
        // greater than at, not even at the initial -1, so one check covers both absence and wrong
        // order.
        int at = -1;
        foreach (var line in order)
        {
            int next = log.IndexOf(line, at + 1);
            Assert.True(next > at, "'" + line + "' missing or out of order");
            at = next;
        }
        var analytics = File.ReadAllLines(Path.Combine(_dir, "analytics.jsonl"));
        Assert.Contains(analytics, l => l.Contains("\"kind\":\"userProperty\",\"name\":\"vorantest\""));
        // The comma after 0 pins the whole number and shows that further parameters follow the
        // level.
        Assert.Contains(analytics, l => l.Contains("\"kind\":\"event\",\"name\":\"level_up\",\"params\":{\"level\":0,"));
        PrefStore.Open(Path.Combine(_dir, "prefs.json"));
        try { Assert.Equal(1000, PrefStore.GetInt("vorantest")); }
        finally { PrefStore.Close(); }
    }

    [Fact]
    public void A_level_started_on_its_own_skips_the_menu()
    {
        int code = Run("--headless", "--level", "3", "--standalone", "--frames", "30");
        Assert.Equal(ExitCodes.Ok, code);
        Assert.Equal("Telvorans", SceneManager.GetActiveScene().name);
        // The menu route logs a line starting with "launch:", as the test of level 1 expects, so
        // its absence shows that the menu was bypassed.
        Assert.DoesNotContain(Logged, l => l.StartsWith("launch:"));
        Assert.Contains("Not From AdManager.. Testing TestingSelectedLevel=3", Logged);
        Assert.Equal(3, LevelContent.Current!.levelIndex);
        Assert.Contains("c1 xml ready..!", Logged);
        Assert.Contains("c2 xml ready..!", Logged);
        Assert.True(AiCars_Manager_qx.mee!.AiCar1AreReady && AiCars_Manager_qx.mee.AiCar2AreReady);
    }

    [Fact]
    public void A_level_that_does_not_exist_is_a_bad_argument()
    {
        Assert.Equal(ExitCodes.BadArguments, Run("--headless", "--standalone", "--level", "10", "--seconds", "1"));
        Assert.Contains(Logged, l => l.Contains("there is no level 10"));
    }

    [Fact]
    public void A_broken_script_stops_the_run_before_it_starts()
    {
        string script = Path.Combine(_dir, "bad.txt");
        File.WriteAllText(script, "1.0 click Play\nsoon key L\n");
        Assert.Equal(ExitCodes.Fault, Run("--headless", "--frames", "5", "--script", script));
        Assert.Contains(Logged, l => l.Contains("bad.txt line 2: 'soon' is not a time"));
    }

    [Fact]
    public void A_script_clicks_through_the_menu_by_button_names()
    {
        string script = Path.Combine(_dir, "menu.txt");
        // With each + counted from the step before, the clicks fall at 1.0, 1.5, 2.0 and 2.5 s,
        // inside the 3 s run.
        File.WriteAllText(script, "# into the garage and back\n1.0 click Play\n+0.5 click OnLevelSelection_Click 0\n+0.5 click Nowhere\n+0.5 click GBack\n");
        Assert.Equal(ExitCodes.Ok, Run("--headless", "--seconds", "3", "--script", script));
        Assert.Contains("Pressed Play", Logged);
        Assert.Contains("Selected Level0", Logged);
        // The unknown button is reported once and does not stop the script: the exit code is still
        // Ok and the later GBack click leaves the level selection panel showing.
        Assert.Single(Logged, l => l.Contains("Nowhere"));
        Assert.True(UIManager.mee!.Panel_LevelSelection!.activeSelf);
    }
}
