/*
 * Checks which house advert is chosen from the three bikeracing records, given the apps reported
 * as installed. Each test hands its database JSON to ServicesFixture, steps frames until the
 * records or a log line about a missing one arrive, then reads the static fields.
 */
using System.Text.Json;
using Telvoran.Platform;

namespace Telvoran.Game.Tests;

public sealed class VideoRecordTests
{
    static string Db(string first, string second) =>
        "{\"bikeracing1\":{\"vlink\":\"" + first + "\",\"pid\":\"app.one\"},\"bikeracing2\":{\"vlink\":\"" + second
        + "\",\"pid\":\"app.two\"},\"bikeracing3\":{\"vlink\":\"v3\",\"pid\":\"app.three\"}}";

    /// <summary>
    /// A record is passed over when its link is empty or its pid is installed. With "v1", "" and
    /// app.one installed, the first fails on the app and the second on the link, leaving none.
    /// </summary>
    [Theory]
    [InlineData("v1", "v2", "", "v1", true)]
    [InlineData("", "v2", "", "v2", true)]
    [InlineData("v1", "v2", "app.one", "v2", true)]
    [InlineData("v1", "v2", "app.one,app.two", "none", true)]
    [InlineData("v1", "", "app.one", "none", true)]
    [InlineData("", "", "", "none", true)]
    public void The_house_advert_plays_the_first_record_unless_it_has_no_video_or_is_installed_then_the_second(
        string first, string second, string installed, string current, bool extraSet)
    {
        string apps = string.Join(",", installed.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(a => "\"" + a + "\""));
        using var f = new ServicesFixture(firebase: "{\"remoteConfig\":\"r.json\",\"installedApps\":[" + apps + "]}", database: Db(first, second));
        // Waits on the extra record because the house choice may rightly stay null.
        f.StepUntil(() => KroVideoExtra.VideoAdData_Current != null);
        f.Host.Step(2);
        Assert.Equal(current, Kro_VideoAd_qx.VideoAdData_Current?.vlink ?? "none");
        Assert.Equal(first, Kro_VideoAd_qx.VideoAdData1!.vlink);
        Assert.Equal(second, Kro_VideoAd_qx.VideoAdData2!.vlink);
        // An empty first link sets this flag too, even with nothing installed.
        Assert.Equal(first.Length == 0 || installed.Contains("app.one"), Firebase_Manager_qx.firstGameAlreadyInstalled);
        Assert.Equal(extraSet, KroVideoExtra.VideoAdData_Current?.vlink == "v3");
        if (current != "none") Assert.Contains("house video link: " + current, f.Log);
    }

    /// <summary>
    /// The third record is present here, yet stays unused: the chain ends at the missing first one.
    /// </summary>
    [Fact]
    public void A_missing_first_record_asks_for_no_other()
    {
        using var f = new ServicesFixture(database: "{\"bikeracing3\":{\"vlink\":\"v3\"}}");
        f.StepUntil(() => f.Log.Any(l => l.StartsWith("video link record bikeracing1 is missing")));
        f.Host.Step(3);
        Assert.Null(KroVideoExtra.VideoAdData_Current);
        Assert.Null(Kro_VideoAd_qx.VideoAdData_Current);
    }
}
