using System.Text.Json;
using System.Text.Json.Serialization;

namespace Telvoran.Desktop.Settings;

/// <summary>
/// The game's configuration: endpoints, identifiers, links, the tester word, how the simulated advert networks
/// behave. Shipped defaults sit in content/settings.json; the player's settings file overrides any part of it.
/// </summary>
public sealed record GameSettings
{
    /// <summary>The app's configured name (window title, contact message).</summary>
    public string ProductName { get; init; } = "Telvoran";

    /// <summary>The lowercase word that a dynamic link carries to switch tester mode on.</summary>
    public string TesterWord { get; init; } = "";

    public SimulatedAdNetworkSettings SimulatedAdNetworks { get; init; } = new();
}

/// <summary>Behaviour of the stand-in advert networks, one entry per network, filled in as the adverts are built.</summary>
public sealed record SimulatedAdNetworkSettings
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement> Networks { get; init; } = new();
}
