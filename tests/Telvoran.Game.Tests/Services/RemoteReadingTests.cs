/*
 * Feeds remote settings to Firebase_Manager_qx.ReadRemoteConfig from an in-memory dictionary and
 * checks what the static fields and the AdManager hold afterwards. The constructor resets the
 * statics, moves the preferences to memory and creates the advert objects; a test then calls Read
 * and compares fields directly or through Observe, which turns the fields behind one key into a
 * short text. Refusals and advert loads are judged by the log lines that Record collects, so their
 * wording and order matter here. xUnit makes a new instance for each case, and Dispose unhooks the
 * static log event and resets the statics again.
 */
using System.Text.Json;
using Telvoran.Platform;

namespace Telvoran.Game.Tests;

public sealed class RemoteReadingTests : IDisposable
{
    readonly List<string> _log = new();
    readonly AdManager _ads;

    public RemoteReadingTests()
    {
        GameStatics.ResetAll();
        PrefStore.UseMemory();
        GameLog.EchoToConsole = false;
        // Hooked before the engine and the advert objects exist, so a line written while they are
        // built is recorded too and would break the test that expects exactly one line.
        GameLog.LineWritten += Record;
        _ = new GameEngine();
        _ads = new GameObject("AdManager").AddComponent<AdManager>();
        new GameObject("AdController").AddComponent<AdController>();
    }

    void Record(LogLevel level, string line) => _log.Add(line);

    void Read(Dictionary<string, string> set)
    {
        // A key missing from the set reads as empty text, so ReadRemoteConfig sees "" for whatever
        // a test does not name.
        OnlineServices.Use(remoteConfig: new FixedRemoteConfig(set));
        Firebase_Manager_qx.ReadRemoteConfig();
    }

    /// <summary>
    /// A refused value leaves the earlier one standing: 9 is seeded by the test, while 90 and
    /// 0,0,0,4,0,6 are defaults. A row can keep the default without " error": "Addelay" 5 is a
    /// number, yet the delay stays 90 and nothing is logged. In "fixedFrameUpdate" an unusable step
    /// discards the rate with it, so "abc_30" gives rate 60, not 30.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        // key, value, what the fields then hold
        { "rinlevels", "3_7_12", "rating=3,7,12" },
        { "rinlevels", " 3_ -7 _12 ", "rating=3,-7,12" },
        { "rinlevels", "3__7", "rating=9 error" },
        { "rinlevels", "3_x", "rating=9 error" },
        { "rinlevels", "99999999999", "rating=9 error" },
        { "Ainpages", "1_2_3", "pages=1,2,3" },
        { "Ainpages", "0_0_0_4_0_6", "pages=0,0,0,4,0,6" },
        { "Ainpages", "1_two", "pages=0,0,0,4,0,6 error" },
        { "vExitBtn", "no", "noVideo=False" },
        { "vExitBtn", "yes", "noVideo=True" },
        { "fexitAd", "false", "fullyExitAd=True" },
        { "fexitAd", "no", "fullyExitAd=False" },
        { "Addelay", "5", "adDelay=90 last=-90" },
        { "Addelay", "60", "adDelay=60 last=-60" },
        { "Addelay", "6o", "adDelay=90 last=-90 error" },
        { "needtoWaitRate", "NO", "waitRate=False" },
        { "needtoWaitRate", "No thanks", "waitRate=False" },
        { "needtoWaitRate", "FALSE", "waitRate=False" },
        { "needtoWaitRate", "yes", "waitRate=True" },
        { "needtoWaitRate", "true", "waitRate=True" },
        { "fixedFrameUpdate", "0.0167", "step=0.0167 rate=60" },
        { "fixedFrameUpdate", "0.0167_30", "step=0.0167 rate=30" },
        { "fixedFrameUpdate", "abc_30", "step=0.02 rate=60" },
        { "fixedFrameUpdate", "0,0167_30", "step=0.02 rate=60" },
        { "fixedFrameUpdate", "NaN_30", "step=0.02 rate=60" },
        { "YURect", "400_225", "video=400,225" },
        { "YURect", "400", "video=0,0" },
        { "YURect", "4000", "video=0,0" },
        { "xmlServerLink", "https://storage.example/o/", "tracks=https://storage.example/o/" },
        { "xmlServerLink", "content:../../etc/", "tracks=content:tracks/ error" },
        { "needbanner", "1", "banner=True" },
        { "VForNextLevel", "3", "videosToLC=3" },
        { "VForNextLevel", "three", "videosToLC=5 error" },
    };

    string Observe(string key)
    {
        // Either of two log forms counts as an error. The quotes around the key in the first form
        // keep a longer key that contains this one from matching.
        string error = _log.Any(l => (l.Contains("\"" + key + "\"") && l.Contains("does not parse")) || l.StartsWith("remote " + key + " refused")) ? " error" : "";
        // A key without an arm here throws, so a new key in Cases needs its own arm. The step is
        // formatted with the invariant culture because the expected texts use a decimal point on
        // any machine.
        return key switch
        {
            "rinlevels" => "rating=" + string.Join(",", _ads.RatingPopInLevels),
            "Ainpages" => "pages=" + string.Join(",", _ads.AdInPages),
            "vExitBtn" => "noVideo=" + ExitPopUp.needNoVideo,
            "fexitAd" => "fullyExitAd=" + Firebase_Manager_qx.fullyExitAd,
            "Addelay" => "adDelay=" + _ads.AdDelay + " last=" + _ads.LastAdShownTime,
            "needtoWaitRate" => "waitRate=" + Firebase_Manager_qx.NeedtoWaitRate,
            "fixedFrameUpdate" => "step=" + PoliceCar_Gameconfigs.myfixedDeltaTime.ToString(System.Globalization.CultureInfo.InvariantCulture)
                                  + " rate=" + PoliceCar_Gameconfigs.mytargetFrameRate,
            "YURect" => "video=" + KroVideoAdButton.VideoSizeFromYU.X + "," + KroVideoAdButton.VideoSizeFromYU.Y,
            "xmlServerLink" => "tracks=" + AiCars_Manager_qx.xmlServerLink,
            "needbanner" => "banner=" + Firebase_Manager_qx.needBanner,
            "VForNextLevel" => "videosToLC=" + PreLevelFail.requiredVideosToLC,
            _ => throw new ArgumentException(key),
        } + error;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_key_is_applied_by_its_format_and_a_value_that_does_not_parse_skips_only_that_key(string key, string value, string expected)
    {
        // The seed tells the outcomes apart: "rating=9" means the list was left alone,
        // "rating=3,7,12" that it was emptied and refilled.
        _ads.RatingPopInLevels.AddRange([9]);
        // Kept to prove that the list is refilled in place; code holding a reference to it would
        // miss the new levels if it were replaced.
        var list = _ads.RatingPopInLevels;
        // A later row is still applied after a key that does not parse.
        Read(new() { [key] = value, ["scoins"] = "77" });
        Assert.Equal(expected, Observe(key));
        Assert.Same(list, _ads.RatingPopInLevels);
        Assert.Equal(77, _ads.ShareCoins);
        Assert.Equal("Remote Config REading Done..!", _log[^1]);
    }

    /// <summary>
    /// An empty set makes each key read as "". The rating list keeps its 4, but the two exit texts
    /// are overwritten with "". The last-shown time becomes -90, the negative of the default delay,
    /// and the single log line shows that empty values are not reported as errors.
    /// </summary>
    [Fact]
    public void With_no_active_set_the_defaults_stay_but_the_always_rows_empty_their_texts()
    {
        _ads.RatingPopInLevels.AddRange([4]);
        Firebase_Manager_qx.needAdOnIngameExit = "inter";
        Firebase_Manager_qx.fullyExitLink = "https://x";
        Read(new());
        Assert.Equal([4], _ads.RatingPopInLevels);
        Assert.Equal("", Firebase_Manager_qx.needAdOnIngameExit);
        Assert.Equal("", Firebase_Manager_qx.fullyExitLink);
        Assert.Equal(-90f, _ads.LastAdShownTime);
        Assert.Equal(["Remote Config REading Done..!"], _log);
    }

    /// <summary>
    /// The load is visible only in the log. "y" loads nothing either, so a value other than
    /// "rewarded" is not enough by itself.
    /// </summary>
    [Theory]
    [InlineData("rewarded", false)]
    [InlineData("yes", true)]
    [InlineData("y", false)]
    public void The_exit_advert_key_loads_an_interstitial_unless_it_asks_for_a_rewarded_one(string value, bool loads)
    {
        Read(new() { ["exita"] = value });
        Assert.Equal(loads, _log.Contains("Loading IronSource ExitA"));
        Assert.Equal(loads, _log.Any(l => l.StartsWith("---- Load Ironsource Interstitial")));
    }

    [Fact]
    public void The_shipped_template_gives_the_game_its_intended_values_and_leaves_the_track_base_and_exit_links_alone()
    {
        string text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "remote-config.json"));
        var set = RemoteConfigTemplate.Parse(text, out string error);
        // Parse gives null on failure, and its error text becomes the assertion message.
        Assert.True(set != null, error);
        Read(set!);
        Assert.Equal([1, 4, 7], _ads.RatingPopInLevels);
        Assert.Equal([0, 0, 0, 4, 0, 6], _ads.AdInPages);
        Assert.False(Firebase_Manager_qx.NeedtoWaitRate);
        Assert.True(Firebase_Manager_qx.needBanner);
        Assert.Equal(AiCars_Manager_qx.DefaultServerLink, AiCars_Manager_qx.xmlServerLink);
        Assert.Equal("", Firebase_Manager_qx.fullyExitLink);
        Assert.Equal("", Firebase_Manager_qx.fullyExitLink2);
        // The page numbers above equal the defaults, so comparing them cannot tell an applied
        // value from one that failed to parse; this log check can.
        Assert.DoesNotContain(_log, l => l.Contains("does not parse"));
    }

    public void Dispose()
    {
        GameLog.LineWritten -= Record;
        GameStatics.ResetAll();
    }
}
