using Telvoran.Desktop.Settings;

namespace Telvoran.Desktop.Tests;

public sealed class SettingsTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("telvoran-settings-").FullName;
    readonly List<(LogLevel Level, string Text)> _log = new();
    readonly Action<LogLevel, string> _listener;

    public SettingsTests()
    {
        _listener = (level, text) => _log.Add((level, text));
        GameLog.LineWritten += _listener;
    }

    public void Dispose()
    {
        GameLog.LineWritten -= _listener;
        Directory.Delete(_dir, recursive: true);
    }

    string Shipped(string json) { var p = Path.Combine(_dir, "shipped.json"); File.WriteAllText(p, json); return p; }
    string User(string json) { var p = Path.Combine(_dir, "user.json"); File.WriteAllText(p, json); return p; }
    string NoUser => Path.Combine(_dir, "absent.json");

    const string ShippedJson = """
        { "productName": "Telvoran", "testerWord": "vorantest",
          "adNetworks": { "ironSource": { "fillRate": 0.9, "latency": 1.5 } } }
        """;

    [Fact]
    public void TheUserFileOverridesTheServicesSectionKeyByKey()
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "content", "settings.json");
        var services = Telvoran.Platform.FirebaseSettings.FromJson(SettingsLoader.Load(shipped, NoUser).Firebase);
        Assert.Equal(Telvoran.Game.DependencyStatus.Available, services.Status);
        Assert.Equal("", services.DatabaseUrl);

        var user = SettingsLoader.Load(shipped, User("""{ "firebase": { "enabled": false, "installedApps": ["com.example.app"] } }"""));
        services = Telvoran.Platform.FirebaseSettings.FromJson(user.Firebase);
        Assert.Equal(Telvoran.Game.DependencyStatus.UnavailableDisabled, services.Status);
        Assert.Equal("remote-config.json", services.RemoteConfig);
        Assert.Equal(["com.example.app"], services.InstalledApps);
    }

    [Fact]
    public void TheShippedFileParses()
    {
        var settings = SettingsLoader.Load(Path.Combine(AppContext.BaseDirectory, "content", "settings.json"), NoUser);
        Assert.Equal("Telvoran", settings.ProductName);
        Assert.Matches("^[a-z]{9}$", settings.TesterWord);
        Assert.DoesNotContain(_log, l => l.Level != LogLevel.Normal);
    }

    [Fact]
    public void TheUserFileOverridesKeyByKey()
    {
        var settings = SettingsLoader.Load(Shipped(ShippedJson), User("""
            // a player's own file may carry comments and any letter case
            { "ProductName": "Mine", "adNetworks": { "ironSource": { "fillRate": 0.2 } }, }
            """));
        Assert.Equal("Mine", settings.ProductName);
        Assert.Equal("vorantest", settings.TesterWord);
        var ironSource = settings.AdNetworks.Networks["ironSource"];
        Assert.Equal(0.2, ironSource.GetProperty("fillRate").GetDouble());
        Assert.Equal(1.5, ironSource.GetProperty("latency").GetDouble());
    }

    [Theory]
    [InlineData("{ \"productName\": ")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"productName\": 5 }")]
    [InlineData("{ \"productName\": null }")]
    [InlineData("")]
    public void ADamagedUserFileFallsBackToTheShippedSettings(string damaged)
    {
        string user = User(damaged);
        var settings = SettingsLoader.Load(Shipped(ShippedJson), user);
        Assert.Equal("Telvoran", settings.ProductName);
        Assert.Equal("vorantest", settings.TesterWord);
        var line = Assert.Single(_log, l => l.Level == LogLevel.Warning);
        Assert.Contains(user, line.Text);
        Assert.Contains("shipped defaults used", line.Text);
        Assert.Equal(damaged, File.ReadAllText(user)); // the player's file is left for them to fix
    }

    [Fact]
    public void DamagedShippedSettingsFallBackToBuiltInDefaults()
    {
        var settings = SettingsLoader.Load(Shipped("{ nope"), User("{ \"testerWord\": \"abcdefghi\" }"));
        Assert.Equal("Telvoran", settings.ProductName);
        Assert.Equal("abcdefghi", settings.TesterWord);
        Assert.Single(_log, l => l.Level == LogLevel.Error);
    }
}
