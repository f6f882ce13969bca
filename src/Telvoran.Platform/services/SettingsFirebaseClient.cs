namespace Telvoran.Platform;

/// <summary>The dependency check reads the services section; the default app is made once, on first use.</summary>
public sealed class SettingsFirebaseClient : IFirebaseClient
{
    readonly FirebaseSettings _settings;
    readonly Lazy<FirebaseApp> _app = new(() => new FirebaseApp("[DEFAULT]"), LazyThreadSafetyMode.ExecutionAndPublication);

    public SettingsFirebaseClient(FirebaseSettings settings) => _settings = settings;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() =>
    {
        if (_settings.Status != DependencyStatus.Available) GameLog.Warning("online services: " + _settings.Problem);
        return _settings.Status;
    });

    public FirebaseApp DefaultInstance => _app.Value;
}
