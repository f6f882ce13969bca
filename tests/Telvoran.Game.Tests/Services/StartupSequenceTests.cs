/*
 * Runs the start-up scene on the headless host of ServicesFixture and checks the chain from the
 * services check through fetch, activation and reading to the start of the adverts, and how
 * incoming links switch on tester mode. The services work on their own threads, so tests step
 * frames until a log line appears and then read the static fields. Those reads must happen while
 * the fixture is alive, because its Dispose resets the statics. Tests of a second start pass one
 * data folder to two fixtures and delete it themselves, since a fixture removes only a data folder
 * it created.
 */
namespace Telvoran.Game.Tests;

public sealed class StartupSequenceTests
{
    /// <summary>
    /// The value 321 is read back as RateCoins, which proves that the fetched template reached the
    /// game.
    /// </summary>
    const string Template = "{\"parameters\":{\"rcoins\":{\"defaultValue\":{\"value\":\"321\"}}}}";

    /// <summary>
    /// Each search starts just after the previous match, so other lines may stand in between. A
    /// missing line gives -1, which is never greater than the last position, so even the first line
    /// cannot be absent unnoticed.
    /// </summary>
    static void InOrder(ServicesFixture f, params string[] lines)
    {
        var log = f.Log;
        int at = -1;
        foreach (var line in lines)
        {
            int next = log.IndexOf(line, at + 1);
            Assert.True(next > at, "'" + line + "' missing or out of order in:\n" + string.Join("\n", log));
            at = next;
        }
    }

    [Fact]
    public void A_fresh_start_checks_the_services_after_two_seconds_then_fetches_applies_and_only_then_starts_the_adverts()
    {
        using var f = new ServicesFixture(template: Template);
        // Together with the SecondsPlayed check below, this shows the services are not ready
        // before two seconds; the only upper limit is the wall-clock bound of StepUntil.
        f.Host.Run(1.9);
        Assert.False(Firebase_Manager_qx.isInitDone);
        f.StepUntil(() => f.Log.Contains("loading All Ads..!"));
        Assert.True(f.Host.SecondsPlayed >= 2.0);
        InOrder(f, "firstTimePlayingGame___________________________________", "RemoteConfig done..!", "ActivateFetched////",
            "Remote Config REading Done..!", "loading All Ads..!");
        Assert.Equal(321, AdManager.instance!.RateCoins);
        Assert.Equal(100, PrefStore.GetInt("firstTimePlayingGame"));
        var manager = Firebase_Manager_qx.mee!;
        Assert.True(manager.onTimeFireInit && manager.onTimeDone);
        // AnalyticsLines disposes the analytics service before it reads the file, so it belongs
        // after everything that should still be reported.
        Assert.Contains(f.AnalyticsLines(), l => l.Contains("\"kind\":\"userProperty\",\"name\":\"levelPlayed\",\"params\":{\"value\":\"0\"}"));
    }

    /// <summary>
    /// The fixture writes only remote-config.json, so this template name cannot be found. The order
    /// of lines is the same as after a good fetch, and only the extra log line tells the failure.
    /// </summary>
    [Fact]
    public void A_failed_fetch_still_activates_reads_and_starts_the_adverts_in_order()
    {
        using var f = new ServicesFixture(firebase: "{\"remoteConfig\":\"no-such-template.json\"}");
        f.StepUntil(() => f.Log.Contains("loading All Ads..!"));
        InOrder(f, "RemoteConfig done..!", "ActivateFetched////", "Remote Config REading Done..!", "loading All Ads..!");
        Assert.Contains(f.Log, l => l.StartsWith("remote settings: the template could not be fetched"));
    }

    /// <summary>
    /// The status follows from the settings section: switched off is disabled and an empty template
    /// name is missing. A path out of the content folder, a name that is not text, an ftp database
    /// address and a section that is not an object are invalid.
    /// </summary>
    [Theory]
    [InlineData("{\"enabled\":false,\"remoteConfig\":\"r.json\"}", "UnavailableDisabled")]
    [InlineData("{\"remoteConfig\":\"\"}", "UnavailableMissing")]
    [InlineData("{\"remoteConfig\":\"../outside.json\"}", "UnavailableInvalid")]
    [InlineData("{\"remoteConfig\":5}", "UnavailableInvalid")]
    [InlineData("{\"remoteConfig\":\"r.json\",\"databaseUrl\":\"ftp://x/\"}", "UnavailableInvalid")]
    [InlineData("[]", "UnavailableInvalid")]
    public void Without_the_services_one_error_line_names_the_status_and_nothing_is_read_or_started(string firebase, string status)
    {
        using var f = new ServicesFixture(firebase: firebase);
        f.StepUntil(() => f.Log.Any(l => l.StartsWith("Could not resolve")));
        // Absence cannot be waited for, so frames run on for a moment to give a wrongly started
        // fetch or advert load time to reach the log.
        f.StepFor(0.3);
        Assert.Single(f.Log, l => l.StartsWith("Could not resolve all Firebase dependencies: "));
        Assert.Contains("Could not resolve all Firebase dependencies: " + status, f.Log);
        Assert.DoesNotContain("ActivateFetched////", f.Log);
        Assert.DoesNotContain("loading All Ads..!", f.Log);
        // The first-run mark is not stored when the services are unavailable.
        Assert.False(PrefStore.HasKey("firstTimePlayingGame"));
    }

    [Fact]
    public void The_first_run_property_is_set_once_per_installation()
    {
        string data = Directory.CreateTempSubdirectory("telvoran-data-").FullName;
        try
        {
            // The first fixture is disposed before the second is built, because both use the one
            // static preference store and the same data folder.
            using (var first = new ServicesFixture(dataDir: data))
                first.StepUntil(() => first.Log.Contains("loading All Ads..!"));
            using var second = new ServicesFixture(dataDir: data);
            second.StepUntil(() => second.Log.Contains("loading All Ads..!"));
            Assert.DoesNotContain(second.Log, l => l.StartsWith("firstTimePlayingGame"));
            // The second start reads the analytics file in the shared folder, so the single line
            // found there is the one from the first start.
            Assert.Single(second.AnalyticsLines(), l => l.Contains("\"levelPlayed\""));
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void A_link_with_the_tester_word_shows_the_console_and_later_starts_come_up_in_tester_mode_with_it_hidden()
    {
        string data = Directory.CreateTempSubdirectory("telvoran-data-").FullName;
        try
        {
            // The links are delivered before the scene loads, so they wait until the game asks.
            // The custom scheme is refused even though it carries the tester word; the https link
            // is accepted.
            using (var first = new ServicesFixture(dataDir: data, beforeStart: s =>
                   {
                       Assert.False(s.Links.Deliver("telvoran://open?vorantest"));
                       Assert.True(s.Links.Deliver("https://telvoran.example/open?vorantest=1"));
                   }))
            {
                first.Host.Step(2);
                Assert.Equal("https://telvoran.example/open?vorantest=1", Firebase_Manager_qx.myDynamicLink);
                Assert.True(Firebase_Manager_qx.kroTester);
                Assert.True(Firebase_Manager_qx.mee!.loggerObj!.activeSelf);
                // This stored number lets the second start, which receives no link, come up in
                // tester mode.
                Assert.Equal(1000, PrefStore.GetInt("vorantest"));
                Assert.Contains("Received dynamic link https://telvoran.example/open?vorantest=1", first.Log);
                Assert.Contains(first.Log, l => l.StartsWith("dynamic link refused: "));
                // The model name sits inside a JSON line, so its quotes are compared in escaped
                // form.
                Assert.Contains(first.AnalyticsLines(), l => l.Contains("\"name\":\"vorantest\",\"params\":{\"value\":\"" + OnlineServices.Device.ModelName.Replace("\"", "\\\"")));
            }
            using var second = new ServicesFixture(dataDir: data);
            second.Host.Step(2);
            Assert.True(Firebase_Manager_qx.kroTester);
            var console = Firebase_Manager_qx.mee!.loggerObj!;
            Assert.False(console.activeSelf);
            // The hidden console must outlast the start-up scene: F9 is pressed in the menu.
            second.StepUntil(() => SceneManager.GetActiveScene().name == "MainMenu");
            second.Engine.Input.SetKey(LogConsoleKey.ToggleKey, true);
            second.Host.Step();
            Assert.False(console.IsDestroyed);
            Assert.True(console.activeSelf);
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>
    /// The address is still kept in myDynamicLink, but tester mode stays off and the console object
    /// exists without being shown.
    /// </summary>
    [Fact]
    public void A_link_without_the_tester_word_is_only_logged()
    {
        using var f = new ServicesFixture(beforeStart: s => s.Links.Deliver("https://telvoran.example/level/3"));
        f.Host.Step(2);
        Assert.Equal("https://telvoran.example/level/3", Firebase_Manager_qx.myDynamicLink);
        Assert.False(Firebase_Manager_qx.kroTester);
        Assert.False(Firebase_Manager_qx.mee!.loggerObj!.activeSelf);
    }
}
