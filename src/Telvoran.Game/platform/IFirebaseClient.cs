namespace Telvoran.Game;

/// <summary>Whether the online services can run here, named as the services' client library names them.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

/// <summary>The services' default app instance: made once, on first use.</summary>
public sealed class FirebaseApp
{
    public FirebaseApp(string name) => Name = name;

    public string Name { get; }
}

/// <summary>The services' client: the dependency check and the default app.</summary>
public interface IFirebaseClient
{
    /// <summary>Checks (and, where it can, fixes) what the services need; completes off the main thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>The default app, made on the first call from whichever thread makes it.</summary>
    FirebaseApp DefaultInstance { get; }
}
