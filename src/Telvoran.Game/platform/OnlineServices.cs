/*
 * Keeps the current implementation of each online service in static properties, which callers read
 * at the moment they need one. Use replaces the whole set in one call, and Reset is the same call
 * with nothing given. One private object implements all seven interfaces and fills each place that
 * has no service, so a property is never null. That object answers at once and without network
 * traffic, and the failures it reports take the same route as a real one: a faulted task or the
 * failure callback.
 */
namespace Telvoran.Game;

/// <summary>
/// Where the game finds the online services. The host sets them at start-up; until then, and in tests and
/// a level started on its own, they are services that are never available: the dependency check answers
/// <see cref="DependencyStatus.UnavailableMissing"/>, the remote settings are empty, reports go nowhere and
/// every database request fails.
/// </summary>
public static class OnlineServices
{
    public static IFirebaseClient Firebase { get; private set; } = Missing.Instance;
    public static IRemoteConfig RemoteConfig { get; private set; } = Missing.Instance;
    public static IAnalyticsService Analytics { get; private set; } = Missing.Instance;
    public static IRealtimeDatabase Database { get; private set; } = Missing.Instance;
    public static IDynamicLinks DynamicLinks { get; private set; } = Missing.Instance;
    public static IDevice Device { get; private set; } = Missing.Instance;
    public static ILocalNotifications Notifications { get; private set; } = Missing.Instance;

    /// <summary>
    /// An argument left out does not keep the service set before. After Use(firebase: f), a call to
    /// Use(database: d) puts Firebase back to the unavailable one, so the host must pass everything
    /// it has in a single call.
    /// </summary>
    public static void Use(IFirebaseClient? firebase = null, IRemoteConfig? remoteConfig = null, IAnalyticsService? analytics = null,
        IRealtimeDatabase? database = null, IDynamicLinks? dynamicLinks = null, IDevice? device = null,
        ILocalNotifications? notifications = null)
    {
        Firebase = firebase ?? Missing.Instance;
        RemoteConfig = remoteConfig ?? Missing.Instance;
        Analytics = analytics ?? Missing.Instance;
        Database = database ?? Missing.Instance;
        DynamicLinks = dynamicLinks ?? Missing.Instance;
        Device = device ?? Missing.Instance;
        Notifications = notifications ?? Missing.Instance;
    }

    public static void Reset() => Use();

    sealed class Missing : IFirebaseClient, IRemoteConfig, IAnalyticsService, IRealtimeDatabase, IDynamicLinks, IDevice, ILocalNotifications
    {
        public static readonly Missing Instance = new();
        static readonly FirebaseApp App = new("[DEFAULT]");

        /// <summary>
        /// The task is already complete, so a caller that awaits it goes on without a delay.
        /// </summary>
        public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.UnavailableMissing);
        public FirebaseApp DefaultInstance => App;

        /// <summary>
        /// The error travels inside the returned task and is not thrown by the call itself. A
        /// caller meets it when it awaits the task or looks at its state.
        /// </summary>
        public Task FetchAsync(TimeSpan cacheExpiration) => Task.FromException(new InvalidOperationException("no remote settings service"));
        public bool ActivateFetched() => false;
        public string GetString(string key) => "";

        public void LogEvent(string name, params Parameter[] parameters) { }
        public void SetUserProperty(string name, string value) { }
        public void SetCurrentScreen(string screenName, string screenClass) { }

        /// <summary>
        /// onSuccess is never called here, not even with null, so "nothing stored" and "no
        /// database" stay distinct for the caller.
        /// </summary>
        public void Get<T>(IReadOnlyList<string> path, Action<T?> onSuccess, Action<string>? onFailure = null) where T : class =>
            NotSetUp(path, "read", onFailure);
        public void Put<T>(IReadOnlyList<string> path, T value, Action<DatabaseReply> onSuccess, Action<string>? onFailure = null) =>
            NotSetUp(path, "written", onFailure);

        static void NotSetUp(IReadOnlyList<string> path, string doing, Action<string>? onFailure)
        {
            // With the path "users", "7" and a read, the line ends in "users/7 not read".
            GameLog.Warning("database: no database is set up; " + string.Join("/", path) + " not " + doing);
            // Runs before Get or Put returns, on the caller's own stack, so a caller must have its
            // state ready before it makes the request.
            onFailure?.Invoke("no database is set up");
        }

        /// <summary>
        /// Handlers are accepted and dropped, since the event is never raised here. No subscriber
        /// is kept alive by it.
        /// </summary>
        public event EventHandler<ReceivedDynamicLinkEventArgs>? DynamicLinkReceived { add { } remove { } }

        public string ModelName => "unknown";
        public bool IsInstalled(string packageId) => false;

        /// <summary>
        /// The clock works even with no service set, and gives local time, not UTC.
        /// </summary>
        public DateTime Now => DateTime.Now;
        public void RegisterChannel(NotificationChannel channel) { }
        /// <summary>
        /// The title goes through OutsideText.Shown, so line breaks in it become '?' and a long one
        /// is cut before it reaches the log.
        /// </summary>
        public void SendNotification(LocalNotification notification, string channelId) =>
            GameLog.Warning("notifications: no notification service is set up; \"" + OutsideText.Shown(notification.Title) + "\" not scheduled");
    }
}
