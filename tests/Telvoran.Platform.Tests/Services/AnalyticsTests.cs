/*
 * Checks that AnalyticsLog writes each report as a JSON line and, when given a MeasurementSender,
 * also sends it in HTTP batches. A LoopbackHttpServer stands in for the remote endpoint and
 * LogCapture collects the warnings. Every test that logs events puts the AnalyticsLog in a using
 * block and inspects the file, the server or the captured lines after it has been disposed, so
 * disposal must finish pending work.
 */
using System.Text.Json;

namespace Telvoran.Platform.Tests;

public sealed class AnalyticsTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("telvoran-analytics-").FullName;
    readonly LogCapture _log = new();
    /// <summary>
    /// A fixed clock makes whole lines comparable; the 250 ms appear as .250Z.
    /// </summary>
    static readonly DateTime At = new(2026, 12, 24, 8, 30, 15, 250, DateTimeKind.Utc);

    string File_ => Path.Combine(_dir, "analytics.jsonl");

    [Fact]
    public void Every_report_is_one_json_line_with_time_kind_name_and_params()
    {
        using (var analytics = new AnalyticsLog(File_, now: () => At))
        {
            analytics.LogEvent("level_up", new Parameter("level", 3), new Parameter("failcoz", "wa\"ter"), new Parameter("big", long.MaxValue));
            analytics.SetUserProperty("LVP", "3");
            analytics.SetCurrentScreen("menu1", "mC1");
            analytics.LogEvent("inMenu1stTime");
        }
        Assert.Equal(
        [
            """{"time":"2026-12-24T08:30:15.250Z","kind":"event","name":"level_up","params":{"level":3,"failcoz":"wa\u0022ter","big":9223372036854775807}}""",
            """{"time":"2026-12-24T08:30:15.250Z","kind":"userProperty","name":"LVP","params":{"value":"3"}}""",
            """{"time":"2026-12-24T08:30:15.250Z","kind":"screen","name":"menu1","params":{"screen_name":"menu1","screen_class":"mC1"}}""",
            """{"time":"2026-12-24T08:30:15.250Z","kind":"event","name":"inMenu1stTime","params":{}}""",
        ], File.ReadAllLines(File_));
    }

    [Fact]
    public void A_line_cut_short_by_an_earlier_run_stays_apart_from_the_new_reports()
    {
        // The text has no line break at its end, so a plain append would glue the first new report
        // to it and spoil both.
        File.WriteAllText(File_, "{\"time\":\"2026-12-24T08:00:00.000Z\",\"kind\":\"ev");
        using (var analytics = new AnalyticsLog(File_, now: () => At))
            analytics.LogEvent("share");
        var lines = File.ReadAllLines(File_);
        Assert.Equal(2, lines.Length);
        Assert.Equal("""{"time":"2026-12-24T08:30:15.250Z","kind":"event","name":"share","params":{}}""", lines[1]);
        Assert.Single(_log.Lines, l => l.StartsWith("analytics file ") && l.Contains("cut short"));
    }

    [Fact]
    public void An_unwritable_file_costs_one_line_and_the_game_goes_on()
    {
        Directory.CreateDirectory(File_); // a folder where the file should be
        // Five events but one log line: the failure is reported once and no exception reaches the
        // caller.
        using (var analytics = new AnalyticsLog(File_))
            for (int i = 0; i < 5; i++) analytics.LogEvent("share");
        Assert.Single(_log.Lines, l => l.StartsWith("analytics file "));
    }

    [Fact]
    public void The_measurement_stream_gets_batches_of_at_most_25_events_and_drops_what_it_cannot_send_with_one_line_per_kind()
    {
        const string secret = "s3cr3t-api-value";
        int failures = 0;
        // One server plays both roles, 500 for targets containing "fail" and 204 otherwise. The
        // target includes the query, so neither the app id nor the secret of the working sender
        // may contain that word.
        using var server = new LoopbackHttpServer((_, target, _) =>
            target.Contains("fail") && Interlocked.Increment(ref failures) > 0 ? new ServerAnswer(500) : new ServerAnswer(204));

        var sender = new MeasurementSender(new HttpClient(), server.BaseUrl + "mp/collect", "1:23:android:ab", secret, "0123456789abcdef0123456789abcdef",
            TimeSpan.FromMilliseconds(10), linger: TimeSpan.FromSeconds(1));
        using (var analytics = new AnalyticsLog(File_, sender))
        {
            analytics.SetUserProperty("LVC", "4");
            // Thirty events plus the screen view make 31, sent as 25 and 6; the user property
            // travels beside the events and does not count.
            for (int i = 0; i < 30; i++) analytics.LogEvent("totalVideosAds", new Parameter("level", i), new Parameter("type", "INA"));
            analytics.SetCurrentScreen("ls1", "lsC1");
        }
        var posts = server.Seen.Where(r => r.Method == "POST").ToArray();
        Assert.Equal(2, posts.Length);
        Assert.All(posts, p => Assert.Equal("/mp/collect?firebase_app_id=1%3A23%3Aandroid%3Aab&api_secret=" + secret, p.Target));
        var bodies = posts.Select(p => JsonDocument.Parse(p.Body).RootElement).ToArray();
        Assert.Equal([25, 6], bodies.Select(b => b.GetProperty("events").GetArrayLength()));
        Assert.Equal("0123456789abcdef0123456789abcdef", bodies[0].GetProperty("app_instance_id").GetString());
        Assert.Equal("4", bodies[0].GetProperty("user_properties").GetProperty("LVC").GetProperty("value").GetString());
        // The second batch holds events 25 to 29 at indexes 0 to 4, so the screen view is at index
        // 5.
        var screen = bodies[1].GetProperty("events")[5];
        Assert.Equal("screen_view", screen.GetProperty("name").GetString());
        Assert.Equal("ls1", screen.GetProperty("params").GetProperty("firebase_screen").GetString());

        // A stream that keeps failing: each batch is tried three times, then dropped, with one line for the kind.
        var failing = new MeasurementSender(new HttpClient(), server.BaseUrl + "fail", "app", secret, "0123456789abcdef0123456789abcdef",
            TimeSpan.FromMilliseconds(10), linger: TimeSpan.FromSeconds(1));
        using (var analytics = new AnalyticsLog(Path.Combine(_dir, "b.jsonl"), failing))
            for (int i = 0; i < 30; i++) analytics.LogEvent("share");
        // Thirty events make batches of 25 and 5, and three tries for each give 6 requests.
        Assert.Equal(6, server.Seen.Count(r => r.Target.StartsWith("/fail")));
        Assert.Equal(30, failing.EventsDropped);
        Assert.Single(_log.Lines, l => l.Contains("HTTP 500"));
        // The secret is part of the request's query, so a log line quoting the whole address would
        // expose it.
        Assert.DoesNotContain(_log.Lines, l => l.Contains(secret));
    }

    [Fact]
    public void The_app_instance_id_is_kept_per_installation()
    {
        string file = Path.Combine(_dir, "analytics-instance-id");
        string id = MeasurementSender.InstanceId(file);
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, MeasurementSender.InstanceId(file));
        // Overwriting the file must lose the earlier id, which shows that the id lives in the file
        // and not in the process.
        File.WriteAllText(file, "garbage");
        Assert.NotEqual(id, MeasurementSender.InstanceId(file));
    }

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_dir, true);
    }
}
