using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;
using Telvoran.Platform.Tests;
using Xunit.Abstractions;

namespace Telvoran.Desktop.Tests;

/// <summary>
/// The natively compiled build (the one ./play runs) against the ordinary one, the same runs side by side:
/// levels, the online services on loopback servers of their real protocols, damaged files. Trimming and the
/// missing run-time code generation fail only there, so a fault line or an exit the ordinary build does not
/// have, or a result, a record or an analytics request that differs, fails the test. ./test builds it
/// (.ci/build-play) and runs these with TELVORAN_NATIVE_BUILD naming its executable.
/// </summary>
public sealed class NativeBuildTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("telvoran-native-").FullName;
    readonly ITestOutputHelper _output;

    public NativeBuildTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    static string Native => Environment.GetEnvironmentVariable(NativeFactAttribute.Variable)!;

    sealed record Pair(GameProcess.Result Ordinary, GameProcess.Result Native, string OrdinaryData, string NativeData);

    /// <summary>Both builds at once, each on a data folder of its own made by <paramref name="prepare"/>.</summary>
    Pair RunBoth(string name, string[] args, Action<string, bool>? prepare = null, Func<bool, Dictionary<string, string?>>? environment = null)
    {
        Task<GameProcess.Result> Start(bool native, string data)
        {
            Directory.CreateDirectory(data);
            prepare?.Invoke(data, native);
            var env = environment?.Invoke(native) ?? new Dictionary<string, string?>();
            return Task.Run(() => GameProcess.Run([.. args, "--data-dir", data], env, TimeSpan.FromSeconds(90), native ? Native : null));
        }
        string ordinaryData = Path.Combine(_dir, name + "-ordinary"), nativeData = Path.Combine(_dir, name + "-native");
        var ordinary = Start(false, ordinaryData);
        var native = Start(true, nativeData);
        var pair = new Pair(ordinary.Result, native.Result, ordinaryData, nativeData);
        _output.WriteLine("--- " + name + ", natively compiled:\n" + pair.Native.Stdout + pair.Native.Stderr);
        Assert.Equal(pair.Ordinary.ExitCode, pair.Native.ExitCode);
        Assert.Empty(Faults(pair.Native, nativeData).Except(Faults(pair.Ordinary, ordinaryData)));
        return pair;
    }

    // What a missing type, member or generated code looks like when it reaches the log or standard error
    // (the last: a call the engine finds by name and no longer finds).
    static readonly Regex FaultLine = new(@"Exception|MissingMetadata|NotSupported|dynamic code|Could not|^\s+at \S+\(|couldn't be called", RegexOptions.Multiline);

    static IEnumerable<string> Faults(GameProcess.Result run, string data)
        => (run.Stdout + "\n" + run.Stderr).Split('\n').Where(l => FaultLine.IsMatch(l)).Select(l => Normalised(l, data)).Distinct();

    static string Normalised(string line, string data) => Regex.Replace(line.Replace(data, "DATA"), "[0-9]+", "N").Trim();

    static string Line(GameProcess.Result run, string start)
        => run.Stdout.Split('\n').FirstOrDefault(l => l.StartsWith(start, StringComparison.Ordinal))?.Trim() ?? "(no line " + start + ")";

    [NativeFact]
    public void EveryCourseEndsAsInTheOrdinaryBuild()
    {
        foreach (var level in new[] { "0", "9" })
        {
            var run = RunBoth("level" + level, ["--headless", "--level", level, "--standalone", "--autopilot", "--until-result", "--seed", "1", "--seconds", "300"]);
            Assert.Equal("level result: completed", Line(run.Native, "level result:"));
            Assert.Equal(Line(run.Ordinary, "headless run ended"), Line(run.Native, "headless run ended"));
        }
    }

    [NativeFact]
    public void DamagedFilesAndAMalformedTemplateAreSetAsideAlike()
    {
        using var web = new LoopbackWeb();
        string[] damaged = ["prefs.json", "notifications.json", "remote-config.json", "database.json"];
        var run = RunBoth("damaged", ["--headless", "--seed", "2", "--seconds", "1200"], (data, _) =>
        {
            foreach (var file in damaged) File.WriteAllText(Path.Combine(data, file), "{\"broken\": [1,");
            File.WriteAllText(Path.Combine(data, "settings.json"),
                $$"""{ "firebase": { "remoteConfig": "{{web.Base}}malformed.json", "installedApps": [1] }, "adNetworks": { "vireo": { "interstitial": { "fill": 3 } } } }""");
        });
        Assert.Equal(Lines(run.Ordinary, run.OrdinaryData), Lines(run.Native, run.NativeData));
        Assert.Contains("remote settings: the template is rejected: not valid JSON", run.Native.Stdout);
        foreach (var file in damaged) Assert.Contains(file + " is damaged", run.Native.Stdout);
    }

    /// <summary>The database's records the game reads at start, with the first video moved so that its line
    /// shows the record came from the server and not from the shipped local store.</summary>
    static void Seed(DatabaseServer database)
    {
        var records = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "database.json"))
            .Replace("content:videos/skyline-rush.mp4", "content:videos/canyon-trucks.mp4", StringComparison.Ordinal);
        using var http = new HttpClient();
        http.PutAsync(database.BaseUrl + ".json", new StringContent(records)).Result.EnsureSuccessStatusCode();
    }

    static string ServiceSettings(DatabaseServer database, LoopbackWeb web, string template, string stream)
        => $$"""
           { "firebase": { "databaseUrl": "{{database.BaseUrl}}", "remoteConfig": "{{web.Base}}{{template}}",
             "measurementAppId": "1:2:web:3", "measurementApiSecret": "not-a-secret", "measurementEndpoint": "{{web.Base}}{{stream}}" } }
           """;

    // The parts of an analytics request that differ by installation and moment.
    static string Comparable(string body) => Regex.Replace(body, "\"(app_instance_id|timestamp_micros)\":(\"[^\"]*\"|[0-9]+)", "\"$1\":_");

    [NativeFact]
    public void ALevelFromTheMenuReadsTheDatabaseAndSendsTheSameAnalytics()
    {
        using var database = new DatabaseServer();
        using var web = new LoopbackWeb();
        Seed(database);
        var run = RunBoth("services", ["--headless", "--level", "0", "--autopilot", "--until-result", "--seed", "1", "--seconds", "300"],
            (data, native) => File.WriteAllText(Path.Combine(data, "settings.json"),
                ServiceSettings(database, web, "template.json", native ? "native" : "ordinary")));
        foreach (var r in new[] { run.Ordinary, run.Native })
        {
            Assert.Contains("house video link: content:videos/canyon-trucks.mp4", r.Stdout);
            Assert.Contains("level result: completed", r.Stdout);
        }
        // The sender sends what is queued before the process ends.
        string Sent(string path) => string.Join("\n", web.Posted.Where(p => p.Path == "/" + path).Select(p => Comparable(p.Body)).Order(StringComparer.Ordinal));
        Assert.Contains("\"name\":\"level_up\"", Sent("ordinary"));
        Assert.Equal(Sent("ordinary"), Sent("native"));
        Assert.Equal(File.ReadAllLines(Path.Combine(run.OrdinaryData, "analytics.jsonl")).Select(AnalyticsLine),
            File.ReadAllLines(Path.Combine(run.NativeData, "analytics.jsonl")).Select(AnalyticsLine));
    }

    static string AnalyticsLine(string line) => Regex.Replace(line, "\"time\":\"[^\"]*\"", "\"time\":_");

    [NativeFact]
    public void InAWindowTheServicesStartAScoreIsWrittenAndADueReminderIsShown()
    {
        if (XServer.WhyNone() is { } none) Assert.Fail(none);
        string xdotool = new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists)
                         ?? throw new Xunit.Sdk.XunitException("xdotool is missing (./test installs it)");
        using var database = new DatabaseServer();
        using var web = new LoopbackWeb();
        using var ordinaryBus = new PrivateSessionBus();
        using var nativeBus = new PrivateSessionBus();
        using var ordinaryX = XServer.Start(1280, 720);
        using var nativeX = XServer.Start(1280, 720);
        Seed(database);
        const string reminder = "Come back: the ramps are waiting";
        string due = $$"""
            { "channels": [ { "id": "megaramp", "name": "Telvoran", "description": "reminders", "importance": 4 } ],
              "pending": [ { "channel": "megaramp", "title": "{{reminder}}", "text": "due", "smallIcon": "smnew", "largeIcon": "mis1",
                             "fireTime": "2020-01-01T00:00:00+00:00" } ] }
            """;

        // Each build types its own player name into the scores panel once its menu is up.
        var typed = new ConcurrentBag<string>();
        void Prepare(string data, bool native)
        {
            File.WriteAllText(Path.Combine(data, "settings.json"), ServiceSettings(database, web, "template.json", native ? "native" : "ordinary"));
            File.WriteAllText(Path.Combine(data, "notifications.json"), due);
            PrefStore.Open(Path.Combine(data, "prefs.json"));
            PrefStore.SetString("IsGotWelcomeGift", "true");
            PrefStore.Close();
            string display = (native ? nativeX : ordinaryX).Display, name = native ? "nat" : "ord";
            string log = Path.Combine(data, "logs", "telvoran.log");
            _ = Task.Run(() =>
            {
                if (!SpinWait.SpinUntil(() => File.Exists(log) && WindowTests.ReadShared(log).Contains("TotalUnlockedLevels="), TimeSpan.FromSeconds(60))) return;
                Thread.Sleep(1500);
                foreach (var step in new[] { "mousemove 1187 497 click 1", "mousemove 640 360 click 1", "type " + name, "key Return",
                             "mousemove 460 517 click 1", "sleep 1.5", "mousemove 640 517 click 1" })
                {
                    if (step.StartsWith("sleep", StringComparison.Ordinal)) { Thread.Sleep(1500); continue; }
                    using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(xdotool, step.Split(' ')) { Environment = { ["DISPLAY"] = display } })!;
                    p.WaitForExit();
                    Thread.Sleep(400);
                }
                typed.Add(name);
            });
        }
        var run = RunBoth("window", ["--seconds", "16", "--seed", "1"], Prepare, native => new Dictionary<string, string?>
        {
            ["DISPLAY"] = (native ? nativeX : ordinaryX).Display,
            ["WAYLAND_DISPLAY"] = null,
            ["DBUS_SESSION_BUS_ADDRESS"] = (native ? nativeBus : ordinaryBus).Address,
        });
        Assert.Equal(2, typed.Count);
        foreach (var (r, name) in new[] { (run.Ordinary, "ord"), (run.Native, "nat") })
        {
            foreach (var line in new[] { "Remote Config REading Done..!", "loading All Ads..!", "house video link: content:videos/canyon-trucks.mp4", "show video image" })
                Assert.Contains(line, r.Stdout);
            Assert.Contains("notifications: shown \"" + reminder + "\"", r.Stdout);
            Assert.Contains("response={\"userName\":\"" + name + "\",\"userScore\":", r.Stdout);
        }
        Assert.Contains(nativeBus.Snapshot(), n => n.Summary == reminder);
        // Written by the server from what each build sent; the same seed draws the same score.
        using var http = new HttpClient();
        string Stored(string name) => http.GetStringAsync(database.BaseUrl + "scores/" + name + ".json").Result;
        Assert.Equal(Stored("ord").Replace("\"ord\"", "\"nat\"", StringComparison.Ordinal), Stored("nat"));
    }

    /// <summary>The warning and error lines of a run, normalised and sorted: the services answer on the wall
    /// clock, so where their lines fall among the others differs from run to run.</summary>
    static List<string> Lines(GameProcess.Result run, string data)
        => run.Stdout.Split('\n').Where(l => l.StartsWith("[warn]", StringComparison.Ordinal) || l.StartsWith("[error]", StringComparison.Ordinal))
            .Select(l => Normalised(l, data)).Order(StringComparer.Ordinal).ToList();
}

/// <summary>Runs only with TELVORAN_NATIVE_BUILD naming a natively compiled telvoran (./test builds one).</summary>
public sealed class NativeFactAttribute : FactAttribute
{
    public const string Variable = "TELVORAN_NATIVE_BUILD";

    public NativeFactAttribute()
    {
        string? path = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(path)) Skip = Variable + " is not set (./test sets it to the natively compiled build)";
        else if (!File.Exists(path)) Skip = Variable + " names no file: " + path;
    }
}

/// <summary>An HTTP server on loopback: the remote settings template (good and malformed) and an analytics
/// stream that keeps every request it is sent, by path.</summary>
sealed class LoopbackWeb : IDisposable
{
    readonly HttpListener _server = new();
    readonly CancellationTokenSource _stop = new();
    public readonly ConcurrentQueue<(string Path, string Body)> Posted = new();

    public LoopbackWeb()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Base = "http://127.0.0.1:" + port + "/";
        _server.Prefixes.Add(Base);
        _server.Start();
        _ = Task.Run(Serve);
    }

    public string Base { get; }

    static string Template => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "remote-config.json"));

    async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await _server.GetContextAsync(); }
            catch (Exception) { return; }
            var request = context.Request;
            var response = context.Response;
            string path = request.Url!.AbsolutePath;
            if (request.HttpMethod == "POST")
            {
                using var reader = new StreamReader(request.InputStream, Encoding.UTF8);
                Posted.Enqueue((path, await reader.ReadToEndAsync()));
                response.StatusCode = 204;
            }
            else if (path is "/template.json" or "/malformed.json")
            {
                string body = path == "/template.json" ? Template : Template[..(Template.Length / 2)];
                byte[] bytes = Encoding.UTF8.GetBytes(body);
                response.ContentType = "application/json";
                await response.OutputStream.WriteAsync(bytes);
            }
            else response.StatusCode = 404;
            response.Close();
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _server.Close();
    }
}
