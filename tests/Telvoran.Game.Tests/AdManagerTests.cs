/*
 * Checks when AdManager puts something in front of the player: the welcome gift, interstitials,
 * and the rating and sharing pages. Each test starts a fresh game through AdGameFixture, sets
 * remote switches, stored answers or manager lists, calls the manager, and then steps frames so
 * that delayed invokes and advert loads can happen. Game time stands still while an advert is up,
 * so the waits add up only the time run outside it.
 */
using Telvoran.Platform;

namespace Telvoran.Game.Tests;

public class AdManagerTests
{
    [Fact]
    public void First_start_opens_the_welcome_gift_and_loads_the_menu_half_a_second_later()
    {
        using var game = new AdGameFixture(firstLaunch: true);
        Assert.True(WelcomeGiftPage.instance!.gameObject.activeSelf);
        // The flag is stored as soon as the page opens, not when the gift is claimed.
        Assert.Equal("true", PrefStore.GetString("IsGotWelcomeGift"));
        Assert.Equal(1, PrefStore.GetInt("SessionCount"));
        Assert.True(game.Manager.Loading!.activeSelf);

        // The two runs bracket the half-second delay: after 0.4 s the start-up scene is still
        // active, and after 0.7 s the menu has loaded.
        game.Run(0.4);
        Assert.Equal("Startup", SceneManager.GetActiveScene().name);
        game.Run(0.3);
        Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);
        Assert.False(game.Manager.Loading!.activeSelf);
        Assert.True(WelcomeGiftPage.instance!.gameObject.activeSelf); // kept over the menu

        WelcomeGiftPage.instance!.claimBtnClick();
        Assert.Equal(500, PrefStore.GetInt("TotalCoins"));
        Assert.Equal("500 Coins added..!", ToastOverlay.CurrentText);
        Assert.False(CoinsAddedPopUp.instance!.gameObject.activeSelf);
        Assert.False(WelcomeGiftPage.instance!.gameObject.activeSelf);
    }

    [Fact]
    public void A_later_start_loads_the_menu_at_once_and_counts_the_session()
    {
        // The stored count is written before the first frame. The manager keeps the value it read,
        // 1, while the store already holds 2 for the next start.
        using var game = new AdGameFixture(stored: () => PrefStore.SetInt("SessionCount", 1));
        Assert.Equal(1, game.Manager.SessionCount);
        Assert.Equal(2, PrefStore.GetInt("SessionCount"));
        Assert.True(game.Manager.IsMenuLoaded);
        game.Run(0.1);
        Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);
        Assert.False(WelcomeGiftPage.instance!.gameObject.activeSelf);
    }

    [Fact]
    public void ShowAd_waits_for_the_rating_and_then_keeps_ten_seconds_after_each_interstitial()
    {
        using var game = new AdGameFixture().Loaded();
        // Loaded() has already run 1.5 s, so this brings the game to about 10.5 s.
        game.Run(9); // past the first 10 seconds of the run

        game.Manager.ShowAd(); // the game is not rated and the rule is on
        Assert.False(game.Ads.Overlay.IsShowing);
        Assert.Contains("ShowAd: no interstitial before the game is rated", game.Log);

        Firebase_Manager_qx.NeedtoWaitRate = false;
        game.Manager.ShowAd();
        Assert.True(game.Shows(SimulatedIronSource.Name));
        // The stamp is in game time, which the advert has stopped, so the two values are exactly
        // equal.
        Assert.Equal(Time.time, AdManager.Last_ShowNormalAdNow);
        game.Watch(3.5);
        game.Run(1);
        // Loads a fresh interstitial so that the refusal below comes from the pause and not from
        // having nothing to show.
        game.Mediation.LoadIronSourceInterstitial();
        game.Run(1.5);

        game.Manager.ShowAd(); // under 10 s of game time since the last one (the advert's own time does not count)
        Assert.False(game.Ads.Overlay.IsShowing);
        // 1 + 1.5 + 8 gives 10.5 s of game time since the last interstitial, just past the limit.
        game.Run(8);
        game.Manager.ShowAd();
        Assert.True(game.Ads.Overlay.IsShowing);
    }

    [Fact]
    public void Within_the_first_ten_seconds_of_the_run_no_interstitial_shows()
    {
        using var game = new AdGameFixture().Loaded();
        Firebase_Manager_qx.NeedtoWaitRate = false;
        // About 8.5 s into the run, with an advert loaded and the rating rule off, only the
        // ten-second start rule is left to refuse.
        game.Run(7);
        game.Manager.ShowAd();
        Assert.False(game.Ads.Overlay.IsShowing);
    }

    /// <summary>
    /// A switch counts only when the entry at index i holds i + 1. Entries 4 and 6 alone give LC
    /// and LF, and 5 is what adds PreLF. Holding 3 schedules none of the pages tried, and Menu and
    /// InGame appear in no row. The three-entry row shows that a shorter array is read without
    /// failing.
    /// </summary>
    public static TheoryData<int[], PageType[]> Switches => new()
    {
        { new[] { 0, 0, 0, 4, 0, 6 }, new[] { PageType.LC, PageType.LF } },
        { new[] { 1, 2, 3, 4, 5, 6 }, new[] { PageType.LvlSelection, PageType.Upgrade, PageType.LC, PageType.PreLF, PageType.LF } },
        { new[] { 0, 0, 0, 0, 0, 0 }, new PageType[0] },
        { new[] { 1, 2, 3 }, new[] { PageType.LvlSelection, PageType.Upgrade } },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_screen_schedules_an_interstitial_only_when_its_switch_holds_its_number(int[] adInPages, PageType[] scheduled)
    {
        using var game = new AdGameFixture(startNetworks: false);
        var manager = game.Manager;
        manager.AdInPages = adInPages;
        foreach (var page in new[] { PageType.Menu, PageType.LvlSelection, PageType.Upgrade, PageType.InGame, PageType.LC, PageType.PreLF, PageType.LF })
        {
            // Drops whatever the previous page scheduled, since a pending invoke would otherwise
            // be credited to this page too.
            manager.CancelInvoke(nameof(AdManager.ShowAd));
            manager.RunActions(page, 2);
            Assert.True(manager.IsInvoking(nameof(AdManager.ShowAd)) == scheduled.Contains(page), page.ToString());
        }
        Assert.Contains("----- RunActions pageType=LC LvlNo=2", game.Log);
    }

    [Fact]
    public void The_interstitial_rotation_moves_on_also_when_nothing_filled_and_stops_at_an_unknown_code()
    {
        // With no fills, no overlay comes up to stop the game between the calls.
        using var game = new AdGameFixture(AdGameFixture.Fill(false, false)).Loaded();
        var manager = game.Manager;
        var positions = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            manager.ShowNormalAdNow();
            positions.Add(manager.currentNormalVind);
        }
        // The default rotation has three entries. The four calls use positions 0, 1, 2 and 0, and
        // each records the position after moving on.
        Assert.Equal(new[] { 1, 2, 0, 1 }, positions);
        Assert.Equal(2, game.Count("------- TryShowIronSource_Interstitial_OrAnythingElse Noads"));
        Assert.Equal(1, game.Count("Kro TryShowAdmob_Interstitial_..NotAdAvailble"));

        // 7 is not a known code, so the position must stay at 0 and the valid entry after it is
        // not reached.
        manager.NormalAdsRotationType = new() { 7, 1 };
        manager.currentNormalVind = 0;
        manager.ShowNormalAdNow();
        Assert.Equal(0, manager.currentNormalVind);

        // A remote list shorter than the position reached wraps round instead of failing.
        manager.NormalAdsRotationType = new() { 1 };
        manager.currentNormalVind = 2;
        manager.ShowNormalAdNow();
        Assert.Equal(0, manager.currentNormalVind);
        manager.NormalAdsRotationType = new();
        // An empty list passes simply by not throwing; nothing is asserted afterwards.
        manager.ShowNormalAdNow();
    }

    [Theory]
    [InlineData(null, null, nameof(AdManager.ShowRatePopUp))]
    [InlineData("true", null, nameof(AdManager.ShowSharePopUp))]
    [InlineData("later", null, nameof(AdManager.ShowSharePopUp))] // anything but "false" counts as rated
    [InlineData("true", "true", null)]
    public void A_completed_level_in_both_lists_offers_rating_first_then_sharing(string? rated, string? shared, string? scheduled)
    {
        using var game = new AdGameFixture(startNetworks: false);
        // A null in the row leaves the key unwritten, as on a game where the player has not
        // answered yet.
        if (rated != null) PrefStore.SetString("IsRated", rated);
        if (shared != null) PrefStore.SetString("IsFBShared", shared);
        var manager = game.Manager;
        // Level 3 is in both lists, so only the stored answers decide which page is offered.
        manager.RatingPopInLevels = new() { 3 };
        manager.SharingPopInLevels = new() { 3 };

        Assert.Equal(scheduled != null, manager.CheckAndDisplayPopUp(3));
        Assert.Equal(scheduled == nameof(AdManager.ShowRatePopUp), manager.IsInvoking(nameof(AdManager.ShowRatePopUp)));
        Assert.Equal(scheduled == nameof(AdManager.ShowSharePopUp), manager.IsInvoking(nameof(AdManager.ShowSharePopUp)));
        // Level 4 is in neither list, so nothing is offered, whatever the stored answers.
        Assert.False(manager.CheckAndDisplayPopUp(4));
        // Long enough for the scheduled page to open; the checks above saw only the pending
        // invoke.
        game.Run(1.1);
        Assert.Equal(scheduled == nameof(AdManager.ShowRatePopUp), RatePage.instance!.gameObject.activeSelf);
        Assert.Equal(scheduled == nameof(AdManager.ShowSharePopUp), SharePage.instance!.gameObject.activeSelf);
    }

    /// <summary>
    /// The rows show that a single character is not enough to ask for an interstitial, that
    /// "rewarded" does not ask for one, and that the last row gets its load with onExitpageShownAd
    /// turned on.
    /// </summary>
    [Theory]
    [InlineData("ab", false, true)]
    [InlineData("rewarded", false, false)]
    [InlineData("a", false, false)]
    [InlineData("", true, true)]
    public void Menu_and_level_reports_preload_an_exit_interstitial_when_the_exit_settings_ask(string needAdOnIngameExit, bool onExitpageShownAd, bool loads)
    {
        using var game = new AdGameFixture(startNetworks: false);
        game.Manager.NormalAdsRotationType = new() { 3 }; // so the start-up does not load one
        // The start must follow the rotation change, because the first load depends on the
        // rotation.
        game.Mediation.Start_Init();
        game.Mediation.loadAllAdsFirstTime();
        game.Run(1.5);
        // Confirms that no interstitial is ready yet; otherwise the check after RunActions could
        // pass without a new load.
        Assert.False(game.Mediation.IsIronSourceInterstitialAvailable());
        Firebase_Manager_qx.needAdOnIngameExit = needAdOnIngameExit;
        Firebase_Manager_qx.onExitpageShownAd = onExitpageShownAd;
        game.Manager.RunActions(PageType.InGame, 1);
        // Gives the simulated network time to finish a load that the report may have requested.
        game.Run(1.5);
        Assert.Equal(loads, game.Mediation.IsIronSourceInterstitialAvailable());
        Assert.Equal(loads ? 1 : 0, game.Count("Load E Ads..!"));
    }
}
