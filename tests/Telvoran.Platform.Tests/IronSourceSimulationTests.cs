/*
 * Exercises the simulated IronSource adverts: loading, showing, closing and failing for
 * interstitials, rewarded videos and the banner. Each test builds an AdRig, usually starts its
 * networks, then calls the advert methods and moves time on with Run or RunUntil. Callbacks show
 * up as strings in rig.Events; Take returns them and empties the list, so a test calls it after
 * loading to compare just what a show produced. Full-screen adverts are checked through
 * rig.Ads.Overlay, the banner through rig.Ads.Banner.
 */
namespace Telvoran.Platform.Tests;

public class IronSourceSimulationTests
{
    public enum Unit { Interstitial, RewardedVideo, Banner }

    static void Load(AdRig rig, Unit unit)
    {
        if (unit == Unit.Interstitial) rig.Ads.IronSource.loadInterstitial();
        if (unit == Unit.Banner) rig.Ads.IronSource.loadBanner(IronSourceBannerSize.Banner, IronSourceBannerPosition.Bottom);
        // rewarded videos load by themselves once their unit is started
    }

    static bool Ready(AdRig rig, Unit unit) => unit switch
    {
        Unit.Interstitial => rig.Ads.IronSource.isInterstitialReady(),
        Unit.RewardedVideo => rig.Ads.IronSource.isRewardedVideoAvailable(),
        _ => rig.Ads.Banner.IsLoaded,
    };

    [Theory]
    [InlineData(Unit.Interstitial, "is ready")]
    [InlineData(Unit.RewardedVideo, "rv available True")]
    [InlineData(Unit.Banner, "banner loaded")]
    public void Shipped_settings_fill_each_unit_about_a_second_after_the_request(Unit unit, string readyEvent)
    {
        using var rig = new AdRig().StartNetworks();
        Load(rig, unit);
        // Not ready at 0.9 s but ready at 0.9 + 0.2 = 1.1 s brackets the one-second fill time.
        rig.Run(0.9);
        Assert.False(Ready(rig, unit));
        Assert.DoesNotContain(readyEvent, rig.Events);

        rig.Run(0.2);
        Assert.True(Ready(rig, unit));
        // Five further seconds would expose a repeated event, since Assert.Single accepts exactly
        // one match.
        rig.Run(5);
        Assert.Single(rig.Events, readyEvent);
    }

    /// <summary>
    /// LoadFailure decides the code even when Fill is true: 520 instead of the 509 for no fill.
    /// Rewarded videos expect null because they announce changes of availability and not failed
    /// loads.
    /// </summary>
    [Theory]
    [InlineData(Unit.Interstitial, false, false, "is load failed 509")]
    [InlineData(Unit.Interstitial, true, true, "is load failed 520")]
    [InlineData(Unit.Banner, false, false, "banner load failed 509")]
    [InlineData(Unit.Banner, true, true, "banner load failed 520")]
    [InlineData(Unit.RewardedVideo, false, false, null)]
    [InlineData(Unit.RewardedVideo, true, true, null)]
    public void A_load_without_fill_or_with_a_network_error_leaves_nothing_ready(Unit unit, bool fill, bool loadFailure, string? failedEvent)
    {
        AdKindSettings Broken(AdKindSettings k) => k with { Fill = fill, LoadFailure = loadFailure };
        using var rig = new AdRig(AdRig.With(ironInterstitial: Broken, ironRewarded: Broken, ironBanner: Broken)).StartNetworks();
        Load(rig, unit);
        rig.Run(30);

        Assert.False(Ready(rig, unit));
        // Vireo events can also land in this list and would upset the exact comparison.
        var ironEvents = rig.Events.Where(e => !e.StartsWith("vireo")).ToArray();
        if (failedEvent == null) Assert.Empty(ironEvents); // rewarded availability never changed
        else Assert.Equal(new[] { failedEvent }, ironEvents);
    }

    [Fact]
    public void Rewarded_videos_keep_trying_to_fill_so_a_network_that_recovers_becomes_available()
    {
        using var rig = new AdRig(AdRig.With(ironRewarded: k => k with { Fill = false })).StartNetworks();
        rig.Run(5);
        // Settings are swapped while the unit runs and the test requests no load, so the fill must
        // come from the simulation's own retry reading the new values.
        rig.Ads.IronSource.Settings = new IronSourceSimulationSettings();
        rig.Run(10);
        Assert.True(rig.Ads.IronSource.isRewardedVideoAvailable());
    }

    [Fact]
    public void Units_that_were_not_started_report_failures_instead_of_adverts()
    {
        using var rig = new AdRig();
        rig.Ads.IronSource.init("", IronSourceAdUnit.RewardedVideo); // no app key: stays off
        rig.Ads.IronSource.loadInterstitial();
        rig.Ads.IronSource.showRewardedVideo();
        rig.Run(5);
        Assert.False(rig.Ads.IronSource.isRewardedVideoAvailable());
        Assert.Equal(new[] { "is load failed 508", "rv show failed 508" }, rig.Take());
    }

    [Fact]
    public void An_earned_rewarded_video_reports_its_reward_before_its_close_then_loads_the_next()
    {
        using var rig = new AdRig().StartNetworks();
        rig.RunUntil(rig.Ads.IronSource.isRewardedVideoAvailable, 2);
        rig.Take();

        rig.Ads.IronSource.showRewardedVideo();
        Assert.True(rig.Ads.Overlay.IsShowing);
        Assert.Equal(AdKind.RewardedVideo, rig.Ads.Overlay.Kind);
        Assert.True(rig.Ads.Overlay.CanClose); // at any time, at the cost of the reward
        // Sixteen seconds completes the video, whereas ten, in the early-close test, does not.
        rig.Run(16);
        Assert.True(rig.Ads.Overlay.Completed);
        Assert.True(rig.Ads.Overlay.Close());
        // Long enough for the close callbacks and the next fill, which takes about a second.
        rig.Run(1.1);

        // Order matters here: the game is paused before the opening is reported and resumed before
        // the close is, and availability drops on opening because the loaded video is used up.
        Assert.Equal(new[]
        {
            "game focus False", "game paused True",
            "rv opened", "rv available False", "rv started",
            "rv ended", "rv rewarded",
            "game paused False", "game focus True",
            "rv closed", "rv available True",
        }, rig.Take());
    }

    [Fact]
    public void A_rewarded_video_closed_early_closes_without_a_reward()
    {
        using var rig = new AdRig().StartNetworks();
        rig.RunUntil(rig.Ads.IronSource.isRewardedVideoAvailable, 2);
        rig.Take();

        rig.Ads.IronSource.showRewardedVideo();
        rig.Run(10);
        Assert.False(rig.Ads.Overlay.Completed);
        Assert.True(rig.Ads.Overlay.Close());
        // Kept well under a second, because the next fill would add an availability event after
        // the close and break the check on the last event.
        rig.Run(0.1);

        var events = rig.Take();
        Assert.DoesNotContain("rv rewarded", events);
        Assert.DoesNotContain("rv ended", events);
        Assert.Equal("rv closed", events.Last());
    }

    [Fact]
    public void An_interstitial_closes_only_after_its_countdown_and_must_be_loaded_again_by_the_game()
    {
        using var rig = new AdRig().StartNetworks();
        rig.Ads.IronSource.loadInterstitial();
        rig.RunUntil(rig.Ads.IronSource.isInterstitialReady, 2);
        rig.Take();

        rig.Ads.IronSource.showInterstitial();
        Assert.False(rig.Ads.IronSource.isInterstitialReady());
        // The countdown still shows 1 after 2.5 s and is over one second later, at 3.5 s.
        rig.Run(2.5);
        Assert.Equal("1", rig.Ads.Overlay.CloseText);
        Assert.False(rig.Ads.Overlay.Close());
        Assert.True(rig.Ads.Overlay.IsShowing);

        // The layout must be computed for the same 1280 by 720 size that ClickAt receives, or the
        // button centres could miss.
        var layout = AdOverlayLayout.For(1280, 720);
        Assert.True(rig.Ads.Overlay.ClickAt(layout.LearnMoreButton.center, 1280, 720));
        rig.Run(1);
        Assert.True(rig.Ads.Overlay.ClickAt(layout.CloseButton.center, 1280, 720));
        Assert.False(rig.Ads.Overlay.IsShowing);
        // Ten idle seconds show that no new interstitial loads by itself; an "is ready" event
        // would break the list below.
        rig.Run(10);

        Assert.Equal(new[]
        {
            "game focus False", "game paused True", "is opened", "is show succeeded",
            "is clicked", "game paused False", "game focus True", "is closed",
        }, rig.Take());
        Assert.False(rig.Ads.IronSource.isInterstitialReady());
        rig.Ads.IronSource.loadInterstitial();
        rig.RunUntil(rig.Ads.IronSource.isInterstitialReady, 2);
    }

    /// <summary>
    /// With an advert loaded, the configured show failure gives 1022; with none loaded, the missing
    /// advert gives 509 instead.
    /// </summary>
    [Theory]
    [InlineData(true, "is show failed 1022")]
    [InlineData(false, "is show failed 509")]
    public void An_interstitial_that_cannot_show_reports_a_show_failure_and_never_covers_the_game(bool loadFirst, string failedEvent)
    {
        using var rig = new AdRig(AdRig.With(ironInterstitial: k => k with { ShowFailure = true })).StartNetworks();
        if (loadFirst)
        {
            rig.Ads.IronSource.loadInterstitial();
            rig.RunUntil(rig.Ads.IronSource.isInterstitialReady, 2);
            rig.Take();
        }
        rig.Ads.IronSource.showInterstitial();
        Assert.False(rig.Ads.Overlay.IsShowing);
        rig.Run(0.1);
        // The prefix keeps interstitial events and drops those of the rewarded unit, which loads
        // on its own.
        Assert.Equal(new[] { failedEvent }, rig.Take().Where(e => e.StartsWith("is")).ToArray());
        Assert.True(rig.Engine.HasFocus);
        Assert.False(rig.Ads.IronSource.isInterstitialReady());
    }

    [Fact]
    public void A_rewarded_video_that_fails_to_play_is_used_up_and_the_next_one_loads()
    {
        using var rig = new AdRig(AdRig.With(ironRewarded: k => k with { ShowFailure = true })).StartNetworks();
        rig.RunUntil(rig.Ads.IronSource.isRewardedVideoAvailable, 2);
        rig.Take();
        rig.Ads.IronSource.showRewardedVideo();
        Assert.False(rig.Ads.Overlay.IsShowing);
        rig.Run(1.1);
        Assert.Equal(new[] { "rv show failed 1022", "rv available False", "rv available True" },
            rig.Take().Where(e => e.StartsWith("rv")).ToArray());
    }

    [Fact]
    public void A_second_advert_cannot_open_over_the_first()
    {
        using var rig = new AdRig().StartNetworks();
        rig.Ads.IronSource.loadInterstitial();
        // Both must be ready, otherwise the interstitial would fail for lack of an advert and not
        // with 1023 for the open video.
        rig.RunUntil(() => rig.Ads.IronSource.isInterstitialReady() && rig.Ads.IronSource.isRewardedVideoAvailable(), 2);
        rig.Take();
        rig.Ads.IronSource.showRewardedVideo();
        rig.Ads.IronSource.showInterstitial();
        rig.Run(0.1);
        Assert.Contains("is show failed 1023", rig.Events);
        Assert.Equal(AdKind.RewardedVideo, rig.Ads.Overlay.Kind);
    }

    [Fact]
    public void The_banner_shows_only_once_loaded_and_displayed_as_a_strip_at_the_bottom()
    {
        using var rig = new AdRig().StartNetworks();
        var banner = rig.Ads.Banner;
        rig.Ads.IronSource.displayBanner(); // nothing loaded yet: nothing to show
        rig.Ads.IronSource.loadBanner(IronSourceBannerSize.Banner, IronSourceBannerPosition.Bottom);
        // The early displayBanner call is not remembered: the loaded banner stays hidden until
        // displayBanner is called again.
        rig.Run(1.1);
        Assert.True(banner.IsLoaded);
        Assert.False(banner.IsVisible);

        rig.Ads.IronSource.displayBanner();
        Assert.True(banner.IsVisible);
        // Centred and flush with the bottom edge: x = (1280 - 320) / 2 = 480 and y = 720 - 50 =
        // 670.
        Assert.Equal(new Rect(480, 670, 320, 50), banner.RectFor(1280, 720));
        rig.Ads.IronSource.hideBanner();
        Assert.False(banner.IsVisible);
    }
}
