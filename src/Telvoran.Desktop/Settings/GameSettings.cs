using System.Text.Json;
using System.Text.Json.Serialization;

namespace Telvoran.Desktop.Settings;

/// <summary>
/// The game's configuration: endpoints, identifiers, links, the tester word, how the simulated advert networks
/// behave. Shipped defaults sit in content/settings.json; the player's settings file overrides any part of it.
/// </summary>
public sealed record GameSettings
{
    public const string DefaultProductName = "Telvoran";

    /// <summary>The app's configured name (window title, contact message).</summary>
    public string ProductName { get; init; } = DefaultProductName;

    /// <summary>The lowercase word that a dynamic link carries to switch tester mode on.</summary>
    public string TesterWord { get; init; } = "";

    /// <summary>The ironSource app key (8 hexadecimal characters); a setting, never built into the code.</summary>
    public string IronSourceAppKey { get; init; } = "";

    /// <summary>The Vireo game identifier.</summary>
    public string VireoGameId { get; init; } = "";

    /// <summary>False draws the window as fast as the machine can, whatever frame rate the game asks for.</summary>
    public bool FrameCap { get; init; } = true;

    /// <summary>The program that opens a link; the link is its only argument, never passed through a shell.</summary>
    public string UrlOpener { get; init; } = "xdg-open";

    /// <summary>The store page that a market link's package id is appended to.</summary>
    public string StorePageUrl { get; init; } = "https://play.google.com/store/apps/details?id=";

    /// <summary>The studio's social pages and the support chat that the menu's buttons open.</summary>
    public Telvoran.Game.SocialLinks Social { get; init; } = new();

    /// <summary>How the simulated advert networks behave: fill, latency and failures per network and advert kind.</summary>
    public AdNetworkSection AdNetworks { get; init; } = new();

    /// <summary>The online services' section as written: whether they run, the remote settings template, the
    /// database, the analytics stream, the installed apps. The services read and check it themselves.</summary>
    public JsonElement? Firebase { get; init; }

    /// <summary>The device's memory as the quality rules see it; figures set here win over the measured ones.</summary>
    public DeviceMemorySettings DeviceMemory { get; init; } = new();
}

/// <summary>The "deviceMemory" section, in MB. 0 for <see cref="SystemMB"/> or <see cref="GraphicsMB"/> means "measure it".</summary>
public sealed record DeviceMemorySettings
{
    /// <summary>System memory in place of /proc/meminfo's figure.</summary>
    public int SystemMB { get; init; }

    /// <summary>Graphics memory in place of the GL driver's figure.</summary>
    public int GraphicsMB { get; init; }

    /// <summary>Graphics memory assumed where the driver reports none (headless runs, drivers without the query).</summary>
    public int GraphicsFallbackMB { get; init; } = 2048;
}

/// <summary>The "adNetworks" section as written, one entry per network; the advert layer reads its fields.</summary>
public sealed record AdNetworkSection
{
    // Settable: generated binding cannot fill extension data through the constructor.
    [JsonExtensionData]
    public Dictionary<string, JsonElement> Networks { get; set; } = new();

    public JsonElement ToElement() => JsonSerializer.SerializeToElement(Networks, SettingsJson.Default.DictionaryStringJsonElement);
}

// Bound by generated code, which the natively compiled build needs (binding by reflection asks for code made at run time).
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    RespectNullableAnnotations = true)]
[JsonSerializable(typeof(GameSettings))]
[JsonSerializable(typeof(Dictionary<string, JsonElement>))]
sealed partial class SettingsJson : JsonSerializerContext;
