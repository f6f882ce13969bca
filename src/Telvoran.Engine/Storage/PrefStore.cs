namespace Telvoran.Engine;

/// <summary>
/// The game's persistent settings and progress, as components read and write them. Until the host opens
/// the user data file the store lives in memory and writes nothing, so game code can be tested without files.
/// </summary>
public static class PrefStore
{
    static PrefStoreFile _store = PrefStoreFile.InMemory();

    /// <summary>The store behind the facade.</summary>
    public static PrefStoreFile Current => _store;

    /// <summary>Switches to the store kept in <paramref name="filePath"/>; a bad file is logged, never thrown.</summary>
    public static void Open(string filePath) => _store = PrefStoreFile.Open(filePath);

    /// <summary>Stops using the file. Changes were written as they were made; only those a failed write
    /// left in memory get one last try.</summary>
    public static void Close()
    {
        _store.Flush();
        _store = PrefStoreFile.InMemory();
    }

    /// <summary>An empty in-memory store, for tests.</summary>
    public static void UseMemory() => _store = PrefStoreFile.InMemory();

    public static int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => _store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);
    public static bool HasKey(string key) => _store.HasKey(key);
    public static void SetInt(string key, int value) => _store.SetInt(key, value);
    public static void SetFloat(string key, float value) => _store.SetFloat(key, value);
    public static void SetString(string key, string value) => _store.SetString(key, value);
    public static void DeleteKey(string key) => _store.DeleteKey(key);
    public static void DeleteAll() => _store.DeleteAll();

    /// <summary>The stored keys and values as JSON, for --print-prefs.</summary>
    public static string ExportJson() => _store.ExportJson();
}
