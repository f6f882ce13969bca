using System.Text.Json;
using System.Text.Json.Serialization;

namespace Telvoran.Platform;

/// <summary>
/// Remote settings from a template, with fetch and activate as the client library documents them: a fetch
/// brings in a set that waits, activate makes it the active one. Both sets are kept in the user data folder,
/// so a run whose fetch fails still activates what the last good fetch brought, and the active set of the
/// last run is active from the start.
/// </summary>
public sealed partial class TemplateRemoteConfig : IRemoteConfig
{
    sealed class CacheFile
    {
        public Dictionary<string, string>? Active { get; set; }
        public Dictionary<string, string>? Fetched { get; set; }
        public DateTime? FetchedAt { get; set; }
    }

    // Generated at build time: the cache is read at every start, and reflection-based binding cost it the most.
    [JsonSourceGenerationOptions(JsonSerializerDefaults.Web, WriteIndented = true)]
    [JsonSerializable(typeof(CacheFile))]
    sealed partial class CacheJson : JsonSerializerContext;
    const string What = "remote settings cache";

    readonly object _gate = new();
    readonly string _cachePath;
    readonly Func<Task<DownloadResult>> _download;
    readonly Func<DateTime> _now;
    Dictionary<string, string> _active = new(StringComparer.Ordinal);
    Dictionary<string, string>? _fetched;
    DateTime? _fetchedAt;

    /// <param name="download">Brings the template's text, off the main thread.</param>
    public TemplateRemoteConfig(string cachePath, Func<Task<DownloadResult>> download, Func<DateTime>? now = null)
    {
        _cachePath = cachePath;
        _download = download;
        _now = now ?? (() => DateTime.UtcNow);
        LoadCache();
    }

    public async Task FetchAsync(TimeSpan cacheExpiration)
    {
        lock (_gate)
        {
            if (cacheExpiration > TimeSpan.Zero && _fetchedAt is DateTime at && _now() - at < cacheExpiration) return;
        }
        var result = await _download().ConfigureAwait(false);
        if (!result.Ok) throw Failed("the template could not be fetched: " + result.Error);
        var skipped = new List<string>();
        var values = RemoteConfigTemplate.Parse(result.Text, out string error, skipped);
        if (values == null) throw Failed("the template is rejected: " + error);
        if (skipped.Count > 0)
            GameLog.Warning("remote settings: " + skipped.Count + " parameter(s) of the wrong shape left out: " + string.Join(", ", skipped.Take(10).Select(OutsideText.Shown)));
        lock (_gate)
        {
            _fetched = values;
            _fetchedAt = _now();
            SaveCache();
        }
    }

    static InvalidOperationException Failed(string message)
    {
        GameLog.Warning("remote settings: " + message);
        return new InvalidOperationException(message);
    }

    public bool ActivateFetched()
    {
        lock (_gate)
        {
            if (_fetched == null) return false;
            _active = _fetched;
            _fetched = null;
            SaveCache();
            return true;
        }
    }

    public string GetString(string key)
    {
        lock (_gate) return _active.TryGetValue(key, out var v) ? v : "";
    }

    void LoadCache()
    {
        string? text = DataFile.Read(_cachePath, What);
        if (text == null) return;
        try
        {
            var cache = JsonSerializer.Deserialize(text, CacheJson.Default.CacheFile);
            if (cache == null) throw new JsonException("empty");
            // A set value is always text: a null would reach the readers as a missing string.
            if (HoldsNull(cache.Active) || HoldsNull(cache.Fetched)) throw new JsonException("a value is null");
            _active = cache.Active != null ? new Dictionary<string, string>(cache.Active, StringComparer.Ordinal) : new(StringComparer.Ordinal);
            _fetched = cache.Fetched != null ? new Dictionary<string, string>(cache.Fetched, StringComparer.Ordinal) : null;
            _fetchedAt = cache.FetchedAt;
        }
        catch (JsonException e)
        {
            DataFile.MoveAside(_cachePath, What, e.Message);
        }
    }

    static bool HoldsNull(Dictionary<string, string>? set) => set != null && set.Values.Any(v => v == null);

    void SaveCache()
    {
        var cache = new CacheFile { Active = _active, Fetched = _fetched, FetchedAt = _fetchedAt };
        DataFile.Write(_cachePath, JsonSerializer.Serialize(cache, CacheJson.Default.CacheFile), What);
    }
}
