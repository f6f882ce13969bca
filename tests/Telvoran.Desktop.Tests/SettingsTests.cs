/*
 * Checks how the game's settings are put together from three layers: the built-in table of known
 * settings, the shipped file over it and the player's file over both. Each test writes the files
 * it needs into its own folder, calls SettingsLoader.Load and looks at both the settings and the
 * captured log. The log matters as much as the values, because a fault in a file must cost one
 * readable line and never stop the load.
 */
using System.Text.Json;
using Telvoran.Desktop.Settings;
using Telvoran.Platform;

namespace Telvoran.Desktop.Tests;

public sealed class SettingsTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("telvoran-settings-").FullName;
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the captured lines and the
    /// folder belong to one case and the tests can count warnings exactly.
    /// </summary>
    readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The real settings file copied beside the tests, so a change to the shipped content is
    /// checked too.
    /// </summary>
    static string ShippedFile => Path.Combine(AppContext.BaseDirectory, "content", "settings.json");
    string Shipped(string json) { var p = Path.Combine(_dir, "shipped.json"); File.WriteAllText(p, json); return p; }
    string User(string json) { var p = Path.Combine(_dir, "user.json"); File.WriteAllText(p, json); return p; }
    /// <summary>
    /// Nothing writes this file, so it stands for a player who has no settings of their own.
    /// </summary>
    string NoUser => Path.Combine(_dir, "absent.json");

    [Fact]
    public void TheShippedFileHoldsOnlyKnownKeysAtTheirTableValues()
    {
        var settings = SettingsLoader.Load(ShippedFile, NoUser);
        // A missing user file is the ordinary case and must not log anything above the normal
        // level.
        Assert.DoesNotContain(_log.Lines, l => l.Level != LogLevel.Normal);
        Assert.Equal("Telvoran", settings.ProductName);

        using var doc = JsonDocument.Parse(File.ReadAllText(ShippedFile));
        // Walks the shipped file value by value. A key missing from the table, or a value changed
        // in only one of the two places, fails with its path.
        foreach (var (path, value) in Leaves(doc.RootElement, ""))
        {
            var key = KnownSettings.Find(path);
            Assert.True(key != null, path + " is not in the table of known settings");
            Assert.True(JsonElement.DeepEquals(value, JsonDocument.Parse(key!.Shipped.ToJsonString()).RootElement), path + " differs from the table");
        }
        // With no files at all the game runs on the table alone, and the advert section means what the
        // advert layer's own defaults mean.
        var builtIn = SettingsLoader.Load(Path.Combine(_dir, "none.json"), NoUser);
        // Record equality does not compare a JsonElement by its content, so these two sections are
        // taken from the built-in settings here and compared on their own below.
        Assert.Equal(settings with { AdNetworks = builtIn.AdNetworks, Firebase = builtIn.Firebase }, builtIn);
        Assert.True(JsonElement.DeepEquals(settings.Firebase!.Value, builtIn.Firebase!.Value));
        // The ad section is compared after parsing: the table's values must give the same object
        // as the defaults in AdNetworkSettings, so the two have to be changed together.
        Assert.Equal(new AdNetworkSettings(), AdNetworkSettings.FromJson(builtIn.AdNetworks.ToElement()));
    }

    [Fact]
    public void TheUserFileOverridesTheServicesSectionKeyByKey()
    {
        var services = FirebaseSettings.FromJson(SettingsLoader.Load(ShippedFile, NoUser).Firebase);
        Assert.Equal(Telvoran.Game.DependencyStatus.Available, services.Status);
        Assert.Equal("", services.DatabaseUrl);

        // Only two keys of the section are given. The remote config name checked below is in
        // neither of them, so it shows that the section is merged and not replaced.
        var user = SettingsLoader.Load(ShippedFile, User("""{ "firebase": { "enabled": false, "installedApps": ["com.example.app"] } }"""));
        services = FirebaseSettings.FromJson(user.Firebase);
        Assert.Equal(Telvoran.Game.DependencyStatus.UnavailableDisabled, services.Status);
        Assert.Equal("remote-config.json", services.RemoteConfig);
        Assert.Equal(["com.example.app"], services.InstalledApps);
    }

    [Fact]
    public void EverySettingsPropertyHasItsKeyInTheTable()
    {
        foreach (var property in typeof(GameSettings).GetProperties())
        {
            // Turns ProductName into productName, the form used in the file. The name may be a
            // single key or a whole section, so a new property on GameSettings needs one or the
            // other in the table.
            string name = JsonNamingPolicy.CamelCase.ConvertName(property.Name);
            Assert.True(KnownSettings.Find(name) != null || KnownSettings.Section(name) != null, name + " is not in the table of known settings");
        }
    }

    /// <summary>
    /// Flattens nested objects into dotted paths, such as adNetworks.vireo.interstitial.fill. A
    /// list counts as one value, and an empty object gives nothing.
    /// </summary>
    static IEnumerable<(string, JsonElement)> Leaves(JsonElement e, string prefix) => e.ValueKind == JsonValueKind.Object
        ? e.EnumerateObject().SelectMany(m => Leaves(m.Value, prefix + m.Name + "."))
        : [(prefix.TrimEnd('.'), e)];

    [Fact]
    public void TheUserFileOverridesKeyByKey()
    {
        // The text also ends its last entry with a comma, and spells ProductName and IRONSOURCE in
        // other letter cases than the table does.
        var settings = SettingsLoader.Load(ShippedFile, User("""
            // a player's own file may carry comments and any letter case
            { "ProductName": "Mine", "adNetworks": { "IRONSOURCE": { "interstitial": { "fill": false } } }, "social": { "supportNumber": "442071234567" }, }
            """));
        Assert.Equal("Mine", settings.ProductName);
        Assert.Equal("442071234567", settings.Social.SupportNumber);
        // This key sits beside supportNumber in the same section and was not given, so it keeps
        // its shipped value.
        Assert.Equal("https://www.facebook.com/telvorangames", settings.Social.FacebookPage);
        Assert.Equal("vorantest", settings.TesterWord);
        var ads = AdNetworkSettings.FromJson(settings.AdNetworks.ToElement());
        Assert.False(ads.IronSource.Interstitial.Fill);
        // The sibling of the changed fill, three levels down, is kept as well, and the other
        // network's fill stays true.
        Assert.Equal(3f, ads.IronSource.Interstitial.CloseAfterSeconds);
        Assert.True(ads.Vireo.Interstitial.Fill);
        Assert.Contains(_log.Texts, l => l.EndsWith("applied over the shipped defaults"));
    }

    // Each file has one fault beside a good key; the fault costs one line naming the key path and the
    // shipped value kept, and the good key still applies.
    [Theory]
    [InlineData("""{ "adNetworks": { "ironSource": null } }""", "adNetworks.ironSource is null, not a section; the shipped values {\"interstitial\"")]
    [InlineData("""{ "adNetworks": { "vireo": { "interstitial": { "fill": false, "fill": true } } } }""", "adNetworks.vireo.interstitial.fill is given 2 times; the shipped value true is kept")]
    [InlineData("""{ "adNetworks": { "vireo": { "interstitial": { "fill": false, "Fill": true } } } }""", "adNetworks.vireo.interstitial.fill is given 2 times")]
    [InlineData("""{ "testerWord": 5 }""", "testerWord is 5, not a text; the shipped value \"shippedword\" is kept")]
    [InlineData("""{ "testerWord": null }""", "testerWord is null, not a text; the shipped value \"shippedword\" is kept")]
    [InlineData("""{ "testerWord": ["a"] }""", "testerWord is a list, not a text")]
    [InlineData("""{ "adNetworks": { "retrySeconds": 1e400 } }""", "adNetworks.retrySeconds is 1e400, not a number from 0.1 to 3600; the shipped value 10 is kept")]
    [InlineData("""{ "adNetworks": { "retrySeconds": -3 } }""", "adNetworks.retrySeconds is -3, not a number from 0.1 to 3600")]
    [InlineData("""{ "adNetworks": { "ironSource": { "rewardAmount": 1.5 } } }""", "adNetworks.ironSource.rewardAmount is 1.5, not a whole number from 0 to 2147483647; the shipped value 1 is kept")]
    [InlineData("""{ "adNetworks": { "ironSource": { "banner": { "fill": "yes" } } } }""", "adNetworks.ironSource.banner.fill is a text, not true or false; the shipped value true is kept")]
    [InlineData("""{ "adNetworks": 3 }""", "adNetworks is 3, not a section; the shipped values {")]
    [InlineData("""{ "adNetwork": { "vireo": {} } }""", "unknown key \"adNetwork\" at adNetwork is ignored")]
    [InlineData("""{ "adNetworks": { "vireo": { "interstitial": { "fil": false } } } }""", "unknown key \"fil\" at adNetworks.vireo.interstitial.fil is ignored")]
    [InlineData("""{ "bad\nkey": 1 }""", "unknown key \"bad\\nkey\" at bad\\nkey is ignored")]
    [InlineData("""{ "ironSourceAppKey": 20250101 }""", "ironSourceAppKey is a number, not a text; the shipped value (not shown) is kept")]
    public void AFaultyKeyCostsOneLineAndTheRestOfTheFileApplies(string fault, string line)
    {
        // This shipped file has just two keys, so the other values named in the expected lines,
        // such as 10 for retrySeconds, come from the table.
        string shipped = Shipped("""{ "testerWord": "shippedword", "ironSourceAppKey": "0badc0de" }""");
        // Cuts the fault's opening brace and puts the good key in front, so { "testerWord": 5 }
        // becomes { "productName": "Mine", "testerWord": 5 }.
        string withGoodKey = "{ \"productName\": \"Mine\", " + fault.TrimStart()[1..];
        string user = User(withGoodKey);

        var settings = SettingsLoader.Load(shipped, user);

        // Exactly one warning is allowed, so a key given twice is reported once with its count,
        // not once for each time.
        var warning = Assert.Single(_log.Warnings);
        Assert.StartsWith("settings file " + user + ": " + line, warning);
        // The key with a line break in its name must be written escaped, or it would split the log
        // line.
        Assert.DoesNotContain('\n', warning);
        // Neither the shipped app key nor the value the player gave for it may reach any log line,
        // whichever fault is being tested.
        Assert.DoesNotContain("0badc0de", string.Join("\n", _log.Texts));
        Assert.DoesNotContain("20250101", string.Join("\n", _log.Texts));
        Assert.Equal("Mine", settings.ProductName);
        Assert.Contains(_log.Texts, l => l.EndsWith("applied over the shipped defaults, except 1 key named above"));
        Assert.Equal(withGoodKey, File.ReadAllText(user)); // the player's file is left for them to fix
    }

    [Theory]
    [InlineData("{ \"productName\": ", "not valid JSON")]
    [InlineData("[1, 2]", "the top level is not a JSON object")]
    [InlineData("null", "the top level is not a JSON object")]
    [InlineData("", "not valid JSON")]
    [InlineData("deep", "not valid JSON")]
    [InlineData("huge", "larger than 1048576 bytes")]
    [InlineData("latin1", "not valid UTF-8 text")]
    public void AFileThatCannotBeReadAtAllFallsBackToTheShippedSettings(string damaged, string problem)
    {
        string user = Path.Combine(_dir, "user.json");
        switch (damaged)
        {
            // The brackets balance, but 200 levels are deeper than the 64 that System.Text.Json
            // reads by default, so this counts as invalid JSON.
            case "deep": File.WriteAllText(user, "{\"a\":" + string.Concat(Enumerable.Repeat("[", 200)) + string.Concat(Enumerable.Repeat("]", 200)) + "}"); break;
            // Well-formed JSON of about 50 MiB against a limit of 1 MiB, so only its size can be
            // the reason.
            case "huge": File.WriteAllText(user, "{\"productName\":\"" + new string('x', 50 * 1024 * 1024) + "\"}"); break;
            // In UTF-8 the byte 0xE9 must be followed by two continuation bytes. Here a quote
            // follows, as in a file saved as Latin-1.
            case "latin1": File.WriteAllBytes(user, [.. "{\"productName\":\""u8, 0xE9, .. "\"}"u8]); break;
            // The other cases are the file's whole content as given, the empty file included.
            default: File.WriteAllText(user, damaged); break;
        }

        var settings = SettingsLoader.Load(ShippedFile, user);

        Assert.Equal("Telvoran", settings.ProductName);
        Assert.Equal("vorantest", settings.TesterWord);
        // However the file is damaged, the player gets one warning with the path and the reason,
        // and nothing from the file is applied.
        var line = Assert.Single(_log.Warnings);
        Assert.StartsWith("settings file " + user + " is damaged (" + problem, line);
        Assert.EndsWith("shipped defaults used", line);
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void DamagedShippedSettingsFallBackToBuiltInDefaults()
    {
        // Damage to the shipped file does not take the player's file down with it: testerWord
        // still applies, over the table instead of the shipped values.
        var settings = SettingsLoader.Load(Shipped("{ nope"), User("{ \"testerWord\": \"abcdefghi\" }"));
        Assert.Equal("Telvoran", settings.ProductName);
        Assert.Equal("abcdefghi", settings.TesterWord);
        Assert.Equal("1a2b3c4d", settings.IronSourceAppKey);
        // A damaged shipped file is logged as an error, where a damaged player's file is only a
        // warning.
        Assert.Single(_log.Errors);
    }
}
