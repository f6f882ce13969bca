using System.Text.Json;

namespace Telvoran.Platform;

/// <summary>
/// The "firebase" section of the settings: whether the services run, where the remote settings template and
/// the database live, the optional analytics stream, and the apps that count as installed. Reading it is the
/// services' dependency check: <see cref="Status"/> says whether the section lets them run.
/// </summary>
public sealed record FirebaseSettings
{
    public const string DefaultMeasurementEndpoint = "https://www.google-analytics.com/mp/collect";

    public bool Enabled { get; init; } = true;

    /// <summary>The template: a path below the content folder, or an http(s) address.</summary>
    public string RemoteConfig { get; init; } = "remote-config.json";

    public double FetchTimeoutSeconds { get; init; } = 10;

    /// <summary>The database base address, ending in "/"; empty for the embedded store.</summary>
    public string DatabaseUrl { get; init; } = "";

    /// <summary>The content document the embedded store starts from.</summary>
    public string DatabaseSeed { get; init; } = "database.json";

    /// <summary>The analytics stream's app id and API secret; both set sends the reports on.</summary>
    public string MeasurementAppId { get; init; } = "";
    public string MeasurementApiSecret { get; init; } = "";
    public string MeasurementEndpoint { get; init; } = DefaultMeasurementEndpoint;

    /// <summary>Package ids that count as installed apps.</summary>
    public IReadOnlyList<string> InstalledApps { get; init; } = [];

    /// <summary>What the dependency check answers for this section.</summary>
    public DependencyStatus Status { get; init; } = DependencyStatus.Available;

    /// <summary>Why <see cref="Status"/> is not available; empty when it is.</summary>
    public string Problem { get; init; } = "";

    public bool SendsMeasurements => MeasurementAppId.Length > 0 && MeasurementApiSecret.Length > 0;

    /// <summary>The address the template comes from: an http(s) address as it stands, a path as a content address.</summary>
    public string RemoteConfigAddress => OutsideText.IsHttp(RemoteConfig) ? RemoteConfig : RequestLayer.ContentScheme + RemoteConfig;

    public static FirebaseSettings FromJson(JsonElement? section)
    {
        var defaults = new FirebaseSettings();
        if (section is not JsonElement s || s.ValueKind is JsonValueKind.Undefined or JsonValueKind.Null)
            return defaults with { Status = DependencyStatus.UnavailableMissing, Problem = "there is no \"firebase\" section" };
        if (s.ValueKind != JsonValueKind.Object)
            return defaults with { Status = DependencyStatus.UnavailableInvalid, Problem = "the \"firebase\" section is not an object" };

        var problems = new List<string>();
        var settings = new FirebaseSettings
        {
            Enabled = Bool(s, "enabled", defaults.Enabled, problems),
            RemoteConfig = Text(s, "remoteConfig", "", problems),
            FetchTimeoutSeconds = Number(s, "fetchTimeoutSeconds", defaults.FetchTimeoutSeconds, problems),
            DatabaseUrl = Text(s, "databaseUrl", defaults.DatabaseUrl, problems),
            DatabaseSeed = Text(s, "databaseSeed", defaults.DatabaseSeed, problems),
            MeasurementAppId = Text(s, "measurementAppId", "", problems),
            MeasurementApiSecret = Text(s, "measurementApiSecret", "", problems),
            MeasurementEndpoint = Text(s, "measurementEndpoint", defaults.MeasurementEndpoint, problems),
            InstalledApps = Texts(s, "installedApps", problems),
        };
        if (settings.FetchTimeoutSeconds is <= 0 or > 300 || double.IsNaN(settings.FetchTimeoutSeconds))
            problems.Add("\"fetchTimeoutSeconds\" must be between 0 and 300 seconds");
        if (settings.DatabaseUrl.Length > 0 && (!OutsideText.IsHttp(settings.DatabaseUrl) || !settings.DatabaseUrl.EndsWith('/')))
            problems.Add("\"databaseUrl\" must be empty or an http(s) address ending in \"/\"");
        if (settings.SendsMeasurements && !OutsideText.IsHttp(settings.MeasurementEndpoint))
            problems.Add("\"measurementEndpoint\" must be an http(s) address");
        if (settings.RemoteConfig.Length > 0 && !OutsideText.IsHttp(settings.RemoteConfig) && !IsRelativePath(settings.RemoteConfig))
            problems.Add("\"remoteConfig\" must be an http(s) address or a path below the content folder");

        if (problems.Count > 0)
            return settings with { Status = DependencyStatus.UnavailableInvalid, Problem = string.Join("; ", problems) };
        if (!settings.Enabled) return settings with { Status = DependencyStatus.UnavailableDisabled, Problem = "the services are switched off" };
        if (settings.RemoteConfig.Length == 0)
            return settings with { Status = DependencyStatus.UnavailableMissing, Problem = "\"remoteConfig\" is not set" };
        return settings;
    }

    static bool IsRelativePath(string path) =>
        !path.StartsWith('/') && !path.Contains('\\') && !path.Contains(':') && path.Split('/').All(p => p.Length > 0 && p != "." && p != "..");

    static bool Bool(JsonElement s, string name, bool fallback, List<string> problems)
    {
        if (!s.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        problems.Add("\"" + name + "\" is not true or false");
        return fallback;
    }

    static string Text(JsonElement s, string name, string fallback, List<string> problems)
    {
        if (!s.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String) return v.GetString()!;
        problems.Add("\"" + name + "\" is not a text");
        return fallback;
    }

    static double Number(JsonElement s, string name, double fallback, List<string> problems)
    {
        if (!s.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d)) return d;
        problems.Add("\"" + name + "\" is not a number");
        return fallback;
    }

    static IReadOnlyList<string> Texts(JsonElement s, string name, List<string> problems)
    {
        if (!s.TryGetProperty(name, out var v)) return [];
        if (v.ValueKind == JsonValueKind.Array && v.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String))
            return v.EnumerateArray().Select(e => e.GetString()!).ToArray();
        problems.Add("\"" + name + "\" is not a list of texts");
        return [];
    }
}
