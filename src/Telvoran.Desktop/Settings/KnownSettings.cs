using System.Text.Json;
using System.Text.Json.Nodes;

namespace Telvoran.Desktop.Settings;

/// <summary>What kind of JSON value a setting takes.</summary>
public enum SettingKind { Text, Flag, Number, WholeNumber, TextList }

/// <summary>
/// One setting: its path from the top of the file (sections joined by dots, as written in the shipped file),
/// the kind of value it takes, the value the game ships with, and for numbers the range that makes sense.
/// A secret's value is never written to the log.
/// </summary>
public sealed record SettingKey(string Path, SettingKind Kind, JsonNode Shipped, double Least = double.MinValue, double Most = double.MaxValue, bool Secret = false)
{
    /// <summary>Whether <paramref name="value"/> is a value this setting takes.</summary>
    public bool Accepts(JsonElement value) => Kind switch
    {
        SettingKind.Text => value.ValueKind == JsonValueKind.String && IsText(value),
        SettingKind.Flag => value.ValueKind is JsonValueKind.True or JsonValueKind.False,
        SettingKind.Number => value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double d)
                              && double.IsFinite(d) && d >= Least && d <= Most,
        SettingKind.WholeNumber => value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i) && i >= Least && i <= Most,
        SettingKind.TextList => value.ValueKind == JsonValueKind.Array && value.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String && IsText(e)),
        _ => false,
    };

    /// <summary>False for a string such as "\ud800": valid JSON, but no text that can be taken out.</summary>
    internal static bool IsText(JsonElement value)
    {
        try { value.GetString(); return true; }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>What the setting takes, in words, for the log.</summary>
    public string Wanted => Kind switch
    {
        SettingKind.Text => "a text",
        SettingKind.Flag => "true or false",
        SettingKind.Number => "a number" + Range,
        SettingKind.WholeNumber => "a whole number" + Range,
        _ => "a list of texts",
    };

    string Range => Least == double.MinValue && Most == double.MaxValue ? ""
        : " from " + Least.ToString(System.Globalization.CultureInfo.InvariantCulture) + " to " + Most.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>
/// Every key the settings files may hold, with its kind and shipped value: the one table of settings. A key
/// a later feature needs is added here (and with the same value in content/settings.json, and as a property
/// of <see cref="GameSettings"/> or of the section that reads it); a key not in this table is reported and
/// ignored.
/// </summary>
public static class KnownSettings
{
    const double LongestSeconds = 3600;

    public static readonly IReadOnlyList<SettingKey> All =
    [
        Text("productName", "Telvoran"),
        Text("testerWord", "vorantest"),
        Text("ironSourceAppKey", "1a2b3c4d", secret: true),
        Text("vireoGameId", "4173925"),
        Flag("frameCap", true),
        // Links leave the game through this program, the link its only argument; market links become this store page.
        Text("urlOpener", "xdg-open"),
        Text("storePageUrl", "https://play.google.com/store/apps/details?id="),

        // The studio's pages that the social buttons open, and the support chat: the number follows the chat address.
        Text("social.facebookPage", "https://www.facebook.com/telvorangames"),
        Text("social.instagramProfile", "https://www.instagram.com/telvorangames"),
        Text("social.twitterProfile", "https://twitter.com/telvorangames"),
        Text("social.youtubeChannel", "https://www.youtube.com/@telvorangames"),
        Text("social.whatsAppChat", "https://wa.me/"),
        Text("social.supportNumber", "15550100123"),

        .. AdKind("adNetworks.ironSource.interstitial", lengthSeconds: 5, closeAfterSeconds: 3),
        .. AdKind("adNetworks.ironSource.rewardedVideo", lengthSeconds: 15, closeAfterSeconds: 0),
        .. AdKind("adNetworks.ironSource.banner", lengthSeconds: 15, closeAfterSeconds: 0),
        Text("adNetworks.ironSource.rewardName", "Coins"),
        Whole("adNetworks.ironSource.rewardAmount", 1, 0, int.MaxValue),
        .. AdKind("adNetworks.vireo.interstitial", lengthSeconds: 8, closeAfterSeconds: 3),
        .. AdKind("adNetworks.vireo.rewardedVideo", lengthSeconds: 15, closeAfterSeconds: 0),
        Number("adNetworks.retrySeconds", 10, 0.1, LongestSeconds),

        // The online services; they check the values' meaning (addresses, paths) themselves.
        Flag("firebase.enabled", true),
        Text("firebase.remoteConfig", "remote-config.json"),
        Number("firebase.fetchTimeoutSeconds", 10, 0, 300),
        Text("firebase.databaseUrl", ""),
        Text("firebase.databaseSeed", "database.json"),
        Text("firebase.measurementAppId", ""),
        Text("firebase.measurementApiSecret", "", secret: true),
        Text("firebase.measurementEndpoint", "https://www.google-analytics.com/mp/collect"),
        Texts("firebase.installedApps"),

        // The device's memory for the quality rules, in MB; 0 measures it.
        Whole("deviceMemory.systemMB", 0, 0, int.MaxValue),
        Whole("deviceMemory.graphicsMB", 0, 0, int.MaxValue),
        Whole("deviceMemory.graphicsFallbackMB", 2048, 0, int.MaxValue),
    ];

    // How one kind of advert behaves on a simulated network.
    static SettingKey[] AdKind(string section, double lengthSeconds, double closeAfterSeconds) =>
    [
        Flag(section + ".fill", true),
        Number(section + ".loadLatencySeconds", 1, 0, LongestSeconds),
        Flag(section + ".loadFailure", false),
        Flag(section + ".showFailure", false),
        Number(section + ".lengthSeconds", lengthSeconds, 0, LongestSeconds),
        Number(section + ".closeAfterSeconds", closeAfterSeconds, 0, LongestSeconds),
    ];

    static SettingKey Text(string path, string shipped, bool secret = false) => new(path, SettingKind.Text, JsonValue.Create(shipped), Secret: secret);
    static SettingKey Texts(string path) => new(path, SettingKind.TextList, new JsonArray());
    static SettingKey Flag(string path, bool shipped) => new(path, SettingKind.Flag, JsonValue.Create(shipped));
    static SettingKey Number(string path, double shipped, double least, double most) => new(path, SettingKind.Number, JsonValue.Create(shipped), least, most);
    static SettingKey Whole(string path, int shipped, int least, int most) => new(path, SettingKind.WholeNumber, JsonValue.Create(shipped), least, most);

    static readonly Dictionary<string, SettingKey> ByPath = All.ToDictionary(k => k.Path, StringComparer.OrdinalIgnoreCase);

    static readonly Dictionary<string, string> Sections = All
        .SelectMany(k => Prefixes(k.Path))
        .Distinct(StringComparer.OrdinalIgnoreCase)
        .ToDictionary(p => p, p => p, StringComparer.OrdinalIgnoreCase);

    static IEnumerable<string> Prefixes(string path)
    {
        for (int dot = path.IndexOf('.'); dot > 0; dot = path.IndexOf('.', dot + 1))
            yield return path[..dot];
    }

    /// <summary>The setting at <paramref name="path"/> (any letter case), or null.</summary>
    public static SettingKey? Find(string path) => ByPath.GetValueOrDefault(path);

    /// <summary>The section at <paramref name="path"/> as the table spells it (any letter case in), or null.</summary>
    public static string? Section(string path) => Sections.GetValueOrDefault(path);

    /// <summary>Every setting at its shipped value, as the JSON object the settings are read from.</summary>
    public static JsonObject ShippedObject()
    {
        var root = new JsonObject();
        foreach (var key in All) Place(root, key.Path, key.Shipped.DeepClone());
        return root;
    }

    /// <summary>Puts <paramref name="value"/> at a dotted path, making the sections on the way.</summary>
    public static void Place(JsonObject root, string path, JsonNode? value) => JsonTree.Place(root, path.Split('.'), value);

    /// <summary>The node at a dotted path, or null.</summary>
    public static JsonNode? At(JsonObject root, string path)
    {
        JsonNode? at = root;
        foreach (var part in path.Split('.')) at = (at as JsonObject)?[part];
        return at;
    }
}
