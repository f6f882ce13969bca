using System.Text.Json;
using System.Text.Json.Serialization;

namespace Telvoran.Platform;

/// <summary>
/// How one kind of advert behaves on a simulated network. Read from the "adNetworks" section of the
/// settings; a value left out keeps its default.
/// </summary>
public sealed record AdKindSettings
{
    /// <summary>Whether a load produces an advert; without fill the network has nothing to show.</summary>
    public bool Fill { get; set; } = true;

    /// <summary>Real seconds from a load request to the network's answer.</summary>
    public float LoadLatencySeconds { get; set; } = 1f;

    /// <summary>Loads end in a load failure (a network error, not a lack of fill).</summary>
    public bool LoadFailure { get; set; }

    /// <summary>A show of a ready advert fails instead of opening it.</summary>
    public bool ShowFailure { get; set; }

    /// <summary>How long the advert runs; a rewarded video pays only when it runs this long.</summary>
    public float LengthSeconds { get; set; } = 15f;

    /// <summary>Seconds before the close button works; 0 lets the player close at once.</summary>
    public float CloseAfterSeconds { get; set; }
}

[JsonObjectCreationHandling(JsonObjectCreationHandling.Populate)]
public sealed record IronSourceSimulationSettings
{
    public AdKindSettings Interstitial { get; set; } = new() { LengthSeconds = 5f, CloseAfterSeconds = 3f };
    public AdKindSettings RewardedVideo { get; set; } = new() { LengthSeconds = 15f };
    public AdKindSettings Banner { get; set; } = new();

    /// <summary>What the rewarded placement pays on the network side (the game pays its own reward).</summary>
    public string RewardName { get; set; } = "Coins";
    public int RewardAmount { get; set; } = 1;
}

[JsonObjectCreationHandling(JsonObjectCreationHandling.Populate)]
public sealed record VireoSimulationSettings
{
    public AdKindSettings Interstitial { get; set; } = new() { LengthSeconds = 8f, CloseAfterSeconds = 3f };
    public AdKindSettings RewardedVideo { get; set; } = new() { LengthSeconds = 15f };
}

/// <summary>
/// Behaviour of both simulated networks. The defaults fill every request about a second after it is made,
/// so the shipped game always has adverts to show.
/// </summary>
[JsonObjectCreationHandling(JsonObjectCreationHandling.Populate)]
public sealed record AdNetworkSettings
{
    public IronSourceSimulationSettings IronSource { get; set; } = new();
    public VireoSimulationSettings Vireo { get; set; } = new();

    /// <summary>Seconds after which a network that found nothing tries again to fill the adverts it keeps loaded.</summary>
    public float RetrySeconds { get; set; } = 10f;

    /// <summary>Reads the "adNetworks" section; a damaged section costs a log line and the defaults are used.</summary>
    public static AdNetworkSettings FromJson(JsonElement section)
    {
        try
        {
            var settings = section.Deserialize(AdNetworkJson.Default.AdNetworkSettings);
            if (settings != null) return settings.Validated();
            GameLog.Warning("adNetworks settings are empty: default advert behaviour used");
        }
        catch (JsonException e)
        {
            GameLog.Warning("adNetworks settings cannot be read (" + e.Message + "): default advert behaviour used");
        }
        return new AdNetworkSettings();
    }

    public static AdNetworkSettings FromJson(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return FromJson(doc.RootElement);
        }
        catch (JsonException e)
        {
            GameLog.Warning("adNetworks settings are not valid JSON (" + e.Message + "): default advert behaviour used");
            return new AdNetworkSettings();
        }
    }

    /// <summary>The same settings with impossible times (negative, not a number, endless) put back to safe values, each logged.</summary>
    public AdNetworkSettings Validated() => this with
    {
        IronSource = IronSource with
        {
            Interstitial = Check(IronSource.Interstitial, "ironSource.interstitial"),
            RewardedVideo = Check(IronSource.RewardedVideo, "ironSource.rewardedVideo"),
            Banner = Check(IronSource.Banner, "ironSource.banner"),
        },
        Vireo = Vireo with
        {
            Interstitial = Check(Vireo.Interstitial, "vireo.interstitial"),
            RewardedVideo = Check(Vireo.RewardedVideo, "vireo.rewardedVideo"),
        },
        RetrySeconds = Seconds(RetrySeconds, 10f, 0.1f, "retrySeconds"),
    };

    static AdKindSettings Check(AdKindSettings kind, string where) => kind with
    {
        LoadLatencySeconds = Seconds(kind.LoadLatencySeconds, 1f, 0f, where + ".loadLatencySeconds"),
        LengthSeconds = Seconds(kind.LengthSeconds, 15f, 0f, where + ".lengthSeconds"),
        CloseAfterSeconds = Seconds(kind.CloseAfterSeconds, 0f, 0f, where + ".closeAfterSeconds"),
    };

    const float LongestSeconds = 3600f;

    static float Seconds(float value, float fallback, float least, string name)
    {
        if (float.IsFinite(value) && value >= least && value <= LongestSeconds) return value;
        GameLog.Warning("adNetworks setting " + name + " = " + value + " is out of range: " + fallback + " used");
        return fallback;
    }
}

// Bound by generated code, which the natively compiled build needs. Generated binding fills only settable
// properties in place (Populate), hence "set" above, not "init". A null section (RespectNullableAnnotations)
// is a readable fault (defaults and a warning), not a crash further on.
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    RespectNullableAnnotations = true)]
[JsonSerializable(typeof(AdNetworkSettings))]
sealed partial class AdNetworkJson : JsonSerializerContext;
