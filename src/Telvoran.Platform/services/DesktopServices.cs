namespace Telvoran.Platform;

/// <summary>
/// The online services of one run on the desktop, made from the "firebase" settings section and installed
/// where the game finds them: the request layer, the dependency check, remote settings from a template,
/// analytics to <c>analytics.jsonl</c> (and a measurement stream when one is set), the REST or the embedded
/// database, dynamic links, the device and the local notifications. Offline by default; the same code talks to real endpoints when the
/// settings point there.
/// </summary>
public sealed class DesktopServices : IDisposable
{
    public const string AnalyticsFile = "analytics.jsonl";
    public const string RemoteConfigCacheFile = "remote-config.json";
    public const string DatabaseFile = "database.json";
    public const string InstanceIdFile = "analytics-instance-id";
    public const string NotificationsFile = "notifications.json";
    public const string VideoCacheFolder = "videos";

    DesktopServices(MainThreadQueue queue, RequestLayer requests, DesktopDynamicLinks links, AnalyticsLog analytics, DesktopNotifications notifications,
        FfmpegVideoDecoder videos)
    {
        Videos = videos;
        Notifications = notifications;
        Queue = queue;
        Requests = requests;
        Links = links;
        Analytics = analytics;
    }

    public MainThreadQueue Queue { get; }
    public RequestLayer Requests { get; }
    public DesktopDynamicLinks Links { get; }
    public AnalyticsLog Analytics { get; }
    public DesktopNotifications Notifications { get; }
    public FfmpegVideoDecoder Videos { get; }

    /// <param name="notificationBus">The session bus that shows notifications; null finds this user's own.</param>
    /// <param name="videoDecoder">The ffmpeg program for house videos; null finds it on the PATH.</param>
    public static DesktopServices Install(GameEngine engine, FirebaseSettings settings, string contentRoot, string dataDir, string? notificationBus = null,
        string? videoDecoder = null)
    {
        var queue = engine.AddSystem(new MainThreadQueue());
        var limits = new DownloadLimits();
        limits = limits with { RemoteTemplate = limits.RemoteTemplate with { Timeout = TimeSpan.FromSeconds(settings.FetchTimeoutSeconds) } };
        var requests = new RequestLayer(contentRoot, queue, limits);
        Game.Requests.Use(requests);

        var remoteConfig = new TemplateRemoteConfig(Path.Combine(dataDir, RemoteConfigCacheFile),
            () => requests.FetchAsync(settings.RemoteConfigAddress, DownloadKind.RemoteTemplate));

        IRealtimeDatabase database = settings.DatabaseUrl.Length > 0
            ? new RestDatabase(settings.DatabaseUrl, requests)
            : new EmbeddedDatabase(Path.Combine(dataDir, DatabaseFile), () => ReadSeed(requests, settings.DatabaseSeed), queue);

        MeasurementSender? sender = settings.SendsMeasurements ? NewMeasurementSender(requests, settings, dataDir) : null;
        var analytics = new AnalyticsLog(Path.Combine(dataDir, AnalyticsFile), sender);
        var links = new DesktopDynamicLinks(queue);

        // Due notifications are looked for twice a second, so the gift's one second is kept closely enough.
        var notifications = new DesktopNotifications(Path.Combine(dataDir, NotificationsFile),
            new FreedesktopNotifier(notificationBus ?? FreedesktopNotifier.SessionBusAddress()), tick: TimeSpan.FromSeconds(0.5));

        OnlineServices.Use(new SettingsFirebaseClient(settings), remoteConfig, analytics, database, links, new DesktopDevice(settings.InstalledApps),
            notifications);
        // House videos are fetched through the request layer into the data folder and decoded from there.
        var videos = new FfmpegVideoDecoder(requests, Path.Combine(dataDir, VideoCacheFolder), videoDecoder ?? "ffmpeg");
        VideoDecoding.Use(videos);
        return new DesktopServices(queue, requests, links, analytics, notifications, videos);
    }

    // A method of its own, so that a run that sends no measurements does not load the networking library.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static MeasurementSender NewMeasurementSender(RequestLayer requests, FirebaseSettings settings, string dataDir)
        => new(requests.Http, settings.MeasurementEndpoint, settings.MeasurementAppId, settings.MeasurementApiSecret,
            MeasurementSender.InstanceId(Path.Combine(dataDir, InstanceIdFile)));

    // The seed is shipped content; the store reads it once, when it has no file of its own yet.
    static string? ReadSeed(RequestLayer requests, string seed)
    {
        var result = requests.FetchAsync(RequestLayer.ContentScheme + seed, DownloadKind.Record).GetAwaiter().GetResult();
        if (result.Ok) return result.Text;
        GameLog.Error("local database: the seed document cannot be read (" + result.Error + "); the store starts empty");
        return null;
    }

    /// <summary>Writes the analytics still queued and takes the services away again.</summary>
    public void Dispose()
    {
        Analytics.Dispose();
        Notifications.Dispose();
        Videos.Dispose();
        VideoDecoding.Reset();
        OnlineServices.Reset();
        Game.Requests.Reset();
        Requests.Dispose();
    }
}
