namespace Telvoran.Game;

/// <summary>
/// Remote settings as the client library offers them: a fetch brings a set in, activate makes the last
/// fetched set the active one, and every value is read as text ("" for a key the active set lacks).
/// </summary>
public interface IRemoteConfig
{
    /// <summary>Fetches the set; a cached set younger than <paramref name="cacheExpiration"/> may serve instead.
    /// The task ends off the main thread, faulted when the fetch failed.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Makes the last fetched set active; false when no fetched set was waiting.</summary>
    bool ActivateFetched();

    /// <summary>The active value of <paramref name="key"/> as text; "" when the active set lacks it.</summary>
    string GetString(string key);
}
