/*
 * Checks that AdNetworkSettings.FromJson yields usable settings from partial or damaged JSON, with
 * defaults in place of what is missing or unreadable. Complaints are caught by listening to
 * GameLog while the text is read.
 */
namespace Telvoran.Platform.Tests;

public class AdNetworkSettingsTests
{
    [Fact]
    public void A_section_that_names_a_few_values_keeps_every_other_default()
    {
        var s = AdNetworkSettings.FromJson("""
            { "ironSource": { "rewardedVideo": { "fill": false } }, "vireo": { "interstitial": { "loadLatencySeconds": 4 } } }
            """);
        Assert.False(s.IronSource.RewardedVideo.Fill);
        // Defaults survive beside a named value and in unnamed kinds: the video keeps its 15 s
        // although its fill was changed.
        Assert.Equal(15f, s.IronSource.RewardedVideo.LengthSeconds);
        Assert.Equal(3f, s.IronSource.Interstitial.CloseAfterSeconds);
        Assert.Equal(4f, s.Vireo.Interstitial.LoadLatencySeconds);
        Assert.Equal(3f, s.Vireo.Interstitial.CloseAfterSeconds);
        Assert.True(s.Vireo.RewardedVideo.Fill);
    }

    /// <summary>
    /// A number out of range is reported by its name, a wrong type and a cut-off text by a general
    /// message.
    /// </summary>
    [Theory]
    [InlineData("""{ "ironSource": { "interstitial": { "loadLatencySeconds": -2 } } }""", "loadLatencySeconds")]
    [InlineData("""{ "vireo": { "rewardedVideo": { "lengthSeconds": 1e9 } } }""", "lengthSeconds")]
    [InlineData("""{ "ironSource": { "banner": { "fill": "often" } } }""", "cannot be read")]
    [InlineData("""{ "ironSource": """, "not valid JSON")]
    public void Damaged_values_are_logged_and_replaced_by_defaults(string json, string logged)
    {
        var warnings = new List<string>();
        void Listen(LogLevel level, string line) { if (level == LogLevel.Warning) warnings.Add(line); }
        // The event is static, so the listener is removed in finally even if reading throws.
        GameLog.LineWritten += Listen;
        AdNetworkSettings s;
        try { s = AdNetworkSettings.FromJson(json); }
        finally { GameLog.LineWritten -= Listen; }

        Assert.Contains(warnings, w => w.Contains(logged));
        // These are the values the first three rows damage: -2 becomes 1, 1e9 becomes 15 and
        // "often" becomes true.
        Assert.Equal(1f, s.IronSource.Interstitial.LoadLatencySeconds);
        Assert.Equal(15f, s.Vireo.RewardedVideo.LengthSeconds);
        Assert.True(s.IronSource.Banner.Fill);
    }
}
