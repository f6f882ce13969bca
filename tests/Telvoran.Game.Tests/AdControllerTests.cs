/*
 * Checks which network an advert request ends up with when the simulated ironSource and Vireo
 * networks do or do not fill. Each test builds its own AdGameFixture, which resets the game's
 * static state and runs the start-up scene, then calls the manager or the controller and reads the
 * result from the overlay, banner, toast, log or recorded analytics. Where an advert has to be
 * ready, Loaded() must come before the request, because it runs the frames in which the networks
 * load.
 */
using Telvoran.Platform;

namespace Telvoran.Game.Tests;

public class AdControllerTests
{
    /// <summary>
    /// Attribute arguments must be compile-time constants, so the InlineData rows can use these
    /// names only because they are const.
    /// </summary>
    const string Iron = SimulatedIronSource.Name, Vireo = SimulatedVireo.Name;

    [Theory]
    // code, ironSource fills, Vireo fills, network shown (null: none), whether the 10-second pause starts
    [InlineData(1, true, true, Iron, true)]
    [InlineData(1, false, true, Vireo, true)]
    [InlineData(1, false, false, null, false)]
    [InlineData(2, true, true, Iron, true)]
    [InlineData(2, false, true, Vireo, true)]
    [InlineData(2, false, false, null, false)]
    [InlineData(3, true, true, Vireo, false)]
    [InlineData(3, true, false, Iron, true)]
    [InlineData(3, false, false, null, false)]
    public void Interstitial_waterfalls_try_their_networks_in_order(int code, bool ironFills, bool vireoFills, string? shown, bool pauseStarts)
    {
        using var game = new AdGameFixture(AdGameFixture.Fill(ironFills, vireoFills)).Loaded();
        // With a single entry in the rotation, the manager can only pick the row's code, whatever
        // the default rotation holds.
        game.Manager.NormalAdsRotationType = new() { code };
        game.Manager.ShowNormalAdNow();

        Assert.Equal(shown != null, game.Ads.Overlay.IsShowing);
        if (shown != null) Assert.Equal(shown, game.Ads.Overlay.NetworkName);
        // The time stamp stays at zero until a pause starts. Vireo reached as the fallback of code
        // 1 or 2 starts it, but Vireo shown first by code 3 does not, so an advert on screen does
        // not by itself imply a pause.
        Assert.Equal(pauseStarts, AdManager.Last_ShowNormalAdNow > 0f);
        // An ironSource advert must be counted as INA and a Vireo one as VNA. When nothing was
        // shown, the search below falls back to the bare "type=", so a totalVideosAds event of
        // either type fails the row.
        string? counted = shown == null ? null : shown == Iron ? "type=INA" : "type=VNA";
        Assert.Equal(counted != null, game.Sent.Reports.Any(r => r.StartsWith("event totalVideosAds") && r.Contains(counted ?? "type=")));
    }

    [Theory]
    // code, ironSource fills, Vireo fills, answer, message to the player
    [InlineData(1, true, true, 1, null)]
    [InlineData(1, false, true, 3, null)]
    [InlineData(1, false, false, -1, "Video not ready to display, check Internet..!")]
    [InlineData(2, true, false, 1, null)]
    [InlineData(2, false, true, 3, null)]
    [InlineData(2, false, false, -1, "Video Ad not ready.., check Internet..!")]
    [InlineData(3, true, true, 3, null)]
    [InlineData(3, true, false, 1, null)]
    [InlineData(3, false, false, -1, null)]
    public void Rewarded_waterfalls_answer_which_network_started_a_video(int code, bool ironFills, bool vireoFills, int answer, string? message)
    {
        using var game = new AdGameFixture(AdGameFixture.Fill(ironFills, vireoFills)).Loaded();
        var mediation = game.Mediation;
        // Set beforehand so that the check below proves the call cleared it, including in the rows
        // where no video started.
        mediation.IsVideoRewarded = true;
        int started = code switch
        {
            1 => mediation.TryShowIronSource_RewardVideo_OrAnythingElse(),
            2 => mediation.TryShowAdmob_RewardBasedVideo_OrAnythingElse(),
            _ => mediation.TryShowVireo_RewardedVideoAd_OrAnythingElse(),
        };
        Assert.Equal(answer, started);
        Assert.False(mediation.IsVideoRewarded);
        // The answers are network codes: 1 is ironSource, 3 is Vireo, and -1 means nothing
        // started, which leaves the overlay without a name.
        Assert.Equal(answer switch { 1 => Iron, 3 => Vireo, _ => "" }, game.Ads.Overlay.NetworkName);
        // A null message means the toast must stay empty. Code 3 fails silently, while codes 1 and
        // 2 each tell the player in their own words.
        Assert.Equal(message ?? "", ToastOverlay.CurrentText);
    }

    [Theory]
    [InlineData("rewardedVideo", true)]
    [InlineData("MyREWARDPlacement", true)]
    [InlineData("video", false)]
    public void A_ready_Vireo_placement_marks_the_rewarded_flag_when_its_name_speaks_of_rewards(string placement, bool rewarded)
    {
        // The networks stay off, so the flags read below can come only from the direct call. The
        // upper-case row shows that the match ignores case.
        using var game = new AdGameFixture(startNetworks: false);
        game.Mediation.OnVireoAdsReady(placement);
        Assert.Equal(rewarded, AdController.VireoRewardedVideoReady);
        Assert.Equal(!rewarded, AdController.VireoNormalVideoReady);
    }

    [Fact]
    public void The_banner_shows_only_when_the_remote_switch_is_on_and_hides_when_a_screen_asks()
    {
        using var game = new AdGameFixture().Loaded();
        Assert.True(AdController.bannerReady); // loaded at start-up
        // The banner is loaded but the remote switch is still off after the reset, so this request
        // must leave it hidden.
        game.Mediation.showBannerAnyway();
        Assert.False(game.Ads.Banner.IsVisible);

        Firebase_Manager_qx.needBanner = true;
        game.Mediation.showBannerAnyway();
        Assert.True(game.Ads.Banner.IsVisible);
        AdController.HideIronSourceBanner();
        Assert.False(game.Ads.Banner.IsVisible);
    }

    [Fact]
    public void Start_up_registers_every_handler_once_and_reports_what_is_available()
    {
        // Started by hand, as the online services will once the stand-in starter is gone, and twice
        // before anything loaded: a second set of handlers would double every report below.
        using var game = new AdGameFixture(startNetworks: false);
        game.Mediation.Start_Init();
        // The second call must only log that the networks are already started, which the last
        // assertion counts.
        game.Mediation.Start_Init();
        game.Mediation.loadAllAdsFirstTime();
        game.Run(1.5);
        Assert.Equal(1, game.Count("----- IronSource Reward video Availablity event available=True"));
        Assert.Equal(1, game.Count("------- IronSource Interstitial Ad Ready Event"));
        // The available networks' codes are joined in one string: 1 for ironSource, then 3 for
        // Vireo.
        Assert.Equal("13", game.Mediation.getAllAvailbleRewardedVideos());
        Assert.Equal("13", game.Mediation.getAllAvailbleNormal());
        Assert.Contains("Kro getAllAvailbleNormal13", game.Log);
        Assert.Equal(1, game.Count("The advert networks are already started"));
    }

    [Fact]
    public void Before_the_networks_start_nothing_is_available()
    {
        using var game = new AdGameFixture(startNetworks: false);
        // Three seconds is twice what loading gets elsewhere, so the empty answer is not just a
        // matter of too little time.
        game.Run(3);
        Assert.Equal("", game.Mediation.getAllAvailbleRewardedVideos());
        Assert.Equal(-1, game.Mediation.TryShowIronSource_RewardVideo_OrAnythingElse());
        Assert.False(game.Ads.Overlay.IsShowing);
    }
}
