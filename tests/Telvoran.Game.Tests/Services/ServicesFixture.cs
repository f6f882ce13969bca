using System.Text.Json;
using Telvoran.Platform;

namespace Telvoran.Game.Tests;

/// <summary>
/// The start-up scene with the advert and the online-services objects, the real desktop services installed
/// on a content folder and a data folder of the test's own. Frames run on the headless host; the services'
/// threads work on the real clock, so waits step frames until a condition holds or a wall-clock bound passes.
/// Notifications go to the bus the test names: none by default, never the machine's own.
/// </summary>
sealed class ServicesFixture : IDisposable
{
    public readonly string Content = Directory.CreateTempSubdirectory("telvoran-content-").FullName;
    public readonly string Data;
    public readonly GameEngine Engine;
    public readonly HeadlessHost Host;
    public readonly DesktopServices Services;
    readonly List<string> _log = new();
    readonly bool _ownData;

    /// <param name="firebase">The "firebase" settings section, as JSON.</param>
    public ServicesFixture(string firebase = "{\"remoteConfig\":\"remote-config.json\"}", string? template = null, string? database = null,
        string? dataDir = null, string testerWord = "vorantest", Action<DesktopServices>? beforeStart = null, string notificationBus = "",
        string? videoDecoder = null)
    {
        GameStatics.ResetAll();
        _ownData = dataDir == null;
        Data = dataDir ?? Directory.CreateTempSubdirectory("telvoran-data-").FullName;
        PrefStore.Open(Path.Combine(Data, "prefs.json"));
        PrefStore.SetString("IsGotWelcomeGift", "true");
        File.WriteAllText(Path.Combine(Content, "remote-config.json"), template ?? "{\"parameters\":{}}");
        File.WriteAllText(Path.Combine(Content, "database.json"), database ?? "{}");
        GameLog.EchoToConsole = false;
        GameLog.LineWritten += Record;

        Engine = new GameEngine();
        Host = new HeadlessHost(Engine);
        Services = DesktopServices.Install(Engine, FirebaseSettings.FromJson(JsonDocument.Parse(firebase).RootElement), Content, Data,
            notificationBus, videoDecoder);
        Engine.Scenes.Register(new SceneDefinition("Startup", () =>
        {
            AdStartup.CreateObjects(new AdStartupValues());
            ServicesStartup.CreateObjects(testerWord);
        }));
        Engine.Scenes.Register(new SceneDefinition("MainMenu", () => { }, "Mainmenu"));
        beforeStart?.Invoke(Services);
        Engine.Scenes.LoadNow(0);
    }

    void Record(LogLevel level, string line)
    {
        lock (_log) _log.Add(line);
    }

    public List<string> Log
    {
        get { lock (_log) return _log.ToList(); }
    }

    public int IndexOf(string line) => Log.IndexOf(line);

    /// <summary>Steps frames until <paramref name="condition"/> holds; fails after <paramref name="seconds"/> of wall time.</summary>
    public void StepUntil(Func<bool> condition, double seconds = 15)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < end, "not reached within " + seconds + " s of wall time");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps frames for a stretch of wall time, for checks that something does not happen.</summary>
    public void StepFor(double seconds)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            Host.Step();
            Thread.Sleep(1);
        }
    }

    public string[] AnalyticsLines()
    {
        Services.Analytics.Dispose();
        string path = Path.Combine(Data, DesktopServices.AnalyticsFile);
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }

    public void Dispose()
    {
        GameLog.LineWritten -= Record;
        Services.Dispose();
        PrefStore.Close();
        GameStatics.ResetAll();
        Directory.Delete(Content, true);
        if (_ownData) Directory.Delete(Data, true);
    }
}

/// <summary>Remote settings from a dictionary, for the reading's table of cases.</summary>
sealed class FixedRemoteConfig(Dictionary<string, string> values) : IRemoteConfig
{
    public Task FetchAsync(TimeSpan cacheExpiration) => Task.CompletedTask;
    public bool ActivateFetched() => true;
    public string GetString(string key) => values.TryGetValue(key, out var v) ? v : "";
}

/// <summary>Keeps every analytics report as one line of text: "event name a=1 b=x", "screen name class", "property name value".</summary>
sealed class RecordedAnalytics : IAnalyticsService
{
    public readonly List<string> Reports = new();

    public void LogEvent(string name, params Parameter[] parameters) =>
        Reports.Add(string.Join(" ", new[] { "event", name }.Concat(parameters.Select(p => p.Name + "=" + (p.IsText ? p.TextValue : p.IntValue.ToString())))));

    public void SetUserProperty(string name, string value) => Reports.Add("property " + name + " " + value);

    public void SetCurrentScreen(string screenName, string screenClass) => Reports.Add("screen " + screenName + " " + screenClass);
}

/// <summary>Hands each event to a test's own listener, its parameters as name and value (long or text).</summary>
sealed class EventListenerAnalytics(Action<string, (string Name, object Value)[]> onEvent) : IAnalyticsService
{
    public void LogEvent(string name, params Parameter[] parameters) =>
        onEvent(name, parameters.Select(p => (p.Name, p.IsText ? (object)p.TextValue! : p.IntValue)).ToArray());

    public void SetUserProperty(string name, string value) { }

    public void SetCurrentScreen(string screenName, string screenClass) { }
}
