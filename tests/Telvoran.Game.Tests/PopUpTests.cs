/*
 * Checks the pop-ups laid over the game: rating, sharing, coins added, the welcome gift with its
 * other modes, toasts, and links that leave the game. Tests run an AdGameFixture, either with a
 * bare scene or, through MenuGame, with the real menu, and they put RecordingOutsideApps in place
 * of the system before anything can open a link. Pages are reached through static instances,
 * rewards and amounts are set on the fixture's Manager, and results are read from PrefStore.
 * Payments, close buttons and slides come late, so many tests look just before and just after the
 * expected moment.
 */
namespace Telvoran.Game.Tests;

/// <summary>Records what the game hands the system instead of opening a browser or a clipboard.</summary>
sealed class RecordingOutsideApps : IOutsideApps
{
    public readonly List<string> Opened = new();
    public readonly List<string> Copied = new();
    /// <summary>The system has no opener: links are recorded but reported as not opened.</summary>
    public bool Fails;
    /// <summary>
    /// The link is noted before the answer is given, so a test can see that opening was tried even
    /// when it is reported as failed.
    /// </summary>
    public bool OpenUrl(string url) { Opened.Add(url); return !Fails; }
    public bool CopyToClipboard(string text) { Copied.Add(text); return true; }
}

public class PopUpTests
{
    /// <summary>
    /// Returns the running game together with the recorder in use. The caller owns the game and has
    /// to dispose of it, which the tests do with a using on the first item.
    /// </summary>
    static (AdGameFixture Game, RecordingOutsideApps Apps) MenuGame(bool firstLaunch = false)
    {
        var game = new AdGameFixture(firstLaunch: firstLaunch);
        // Has to be set before the first frames run, because it decides which menu scene they
        // build.
        game.BuildMenu = MenuScene.Build;
        var apps = new RecordingOutsideApps();
        OutsideApps.Use(apps);
        // The menu's static reference can exist before its setup is done, so both are waited for;
        // clicks before that could miss buttons.
        game.RunUntil(() => UIManager.mee.Exists() && UIManager.mee!.IsInitialized, 2);
        return (game, apps);
    }

    /// <summary>
    /// Fails at once when the button is hidden or disabled, then runs one frame so that the effects
    /// of the click are in place for the next check.
    /// </summary>
    static void Click(AdGameFixture game, string name)
    {
        Assert.True(game.Engine.UI.Click(name), "no shown, interactable button named '" + name + "'");
        game.Step();
    }

    /// <summary>
    /// Stars are numbered from 1 as on the buttons, the list from 0.
    /// </summary>
    static bool Lit(int star) => RatePage.instance!.FillStars[star - 1].activeSelf;

    /// <summary>
    /// Clicks are star numbers separated by spaces. The last one clicked picks the button, 4 for
    /// rating and 2 or 3 for thanks, while the highest one sets how many are lit: "5 2" keeps five
    /// lit and still thanks.
    /// </summary>
    [Theory]
    [InlineData("3", 3, "ThankYouBtn")]
    [InlineData("4", 4, "RateBtn")]
    [InlineData("5 2", 5, "ThankYouBtn")] // stars above the last click stay lit
    [InlineData("1 4", 4, "RateBtn")]
    public void Stars_light_up_to_the_one_clicked_and_choose_the_rate_or_thank_you_button(string clicks, int lit, string shown)
    {
        using var game = new AdGameFixture(startNetworks: false);
        game.Manager.ShowRatePopUp();
        game.Step();
        Assert.True(RatePage.instance!.gameObject.activeSelf);
        Assert.All(Enumerable.Range(1, 5), s => Assert.False(Lit(s)));
        Assert.False(RatePage.instance.RateBtn!.activeSelf || RatePage.instance.ThankYouBtn!.activeSelf);

        foreach (var n in clicks.Split(' ')) Click(game, "StarClick " + n);
        Assert.Equal(lit, Enumerable.Range(1, 5).Count(Lit));
        // Together with the count this rules out gaps: the lit stars must be the first ones.
        Assert.True(Enumerable.Range(1, lit).All(Lit));
        Assert.Equal(shown == "RateBtn", RatePage.instance.RateBtn!.activeSelf);
        Assert.Equal(shown == "ThankYouBtn", RatePage.instance.ThankYouBtn!.activeSelf);

        // Opening again starts from no stars.
        game.Manager.ShowRatePopUp();
        Assert.All(Enumerable.Range(1, 5), s => Assert.False(Lit(s)));
    }

    [Theory]
    // stars, answer, rating coins: coins paid two seconds later, store page opened
    [InlineData(5, "RateBtn", 200, 200, true)]
    [InlineData(4, "RateBtn", 0, 0, true)]
    [InlineData(2, "ThankYouBtn", 200, 0, false)]
    public void Rating_from_the_menu_counts_once_pays_later_and_switches_the_rate_button_off(int stars, string answer, int rateCoins, int paid, bool storePage)
    {
        var (game, apps) = MenuGame();
        using var _ = game;
        // Amount and text are set before the pop-up opens, as its text is checked right after
        // opening.
        game.Manager.RateCoins = rateCoins;
        game.Manager.RateDesc = "Rate the ramps!";
        Click(game, "ShowRatePopUp");
        Assert.True(RatePage.instance!.gameObject.activeSelf);
        Assert.Equal("Rate the ramps!", RatePage.instance.Desc!.text);

        Click(game, "StarClick " + stars);
        Click(game, answer);
        Assert.False(RatePage.instance.gameObject.activeSelf);
        // The rating counts at once and whatever the answer was, even with no coins to pay; the
        // coins alone are delayed.
        Assert.Equal("true", PrefStore.GetString("IsRated"));
        Assert.Equal(storePage ? new[] { "market://details?id=" + Application.identifier } : Array.Empty<string>(), apps.Opened);
        Assert.False(game.Engine.UI.Click("ShowRatePopUp")); // told at once, not only in later scenes

        // Looking at 1.9 seconds and again 0.2 later pins the payment to about two seconds after
        // the click.
        game.Run(1.9);
        Assert.Equal(0, PrefStore.GetInt("TotalCoins"));
        game.Run(0.2);
        // Two rows end with nothing: four stars with a reward of 0, and two stars, where 200 was
        // on offer but the thank-you button pays none. Neither shows the coins pop-up.
        Assert.Equal(paid, PrefStore.GetInt("TotalCoins"));
        Assert.Equal(paid > 0, CoinsAddedPopUp.instance!.gameObject.activeSelf);
        if (paid > 0) Assert.Equal("Thank you for Rating!", CoinsAddedPopUp.instance.Desc!.text);

        // A later menu knows from the store: its rate button starts switched off.
        SceneManager.LoadScene("MainMenu");
        game.Step(3);
        Assert.False(game.Engine.UI.Click("ShowRatePopUp"));
        Assert.False(RatePage.instance.gameObject.activeSelf);
    }

    [Fact]
    public void A_store_page_that_cannot_open_rates_nothing_pays_nothing_and_the_player_can_try_again()
    {
        var (game, apps) = MenuGame();
        using var _ = game;
        game.Manager.RateCoins = 200;
        // The recorder now answers that no opener exists, though it still notes the link.
        apps.Fails = true;
        Click(game, "ShowRatePopUp");
        Click(game, "StarClick 5");
        Click(game, "RateBtn");
        Assert.Single(apps.Opened);
        Assert.False(RatePage.instance!.gameObject.activeSelf);
        // Without an opened page nothing may be stored, or the rate button would be off for good
        // and the reward lost.
        Assert.NotEqual("true", PrefStore.GetString("IsRated"));
        Assert.Equal(RatePage.StoreUnavailable, ToastOverlay.CurrentText);
        // Goes past the two-second mark, so a payment that was merely delayed would show here.
        game.Run(2.2);
        Assert.Equal(0, PrefStore.GetInt("TotalCoins"));

        // Once the store opens, the second try counts and pays.
        apps.Fails = false;
        Click(game, "ShowRatePopUp");
        Click(game, "StarClick 5");
        Click(game, "RateBtn");
        Assert.Equal("true", PrefStore.GetString("IsRated"));
        Assert.False(game.Engine.UI.Click("ShowRatePopUp"));
        game.Run(2.2);
        Assert.Equal(200, PrefStore.GetInt("TotalCoins"));
    }

    [Fact]
    public void A_rate_button_listens_while_its_scene_lasts_and_leaves_with_it()
    {
        var (game, _) = MenuGame();
        using var __ = game;
        Assert.Equal(1, RatePage.ListenerCount);
        int calls = 0;
        // The event is static. This listener belongs to no scene, so it shows what happens to one
        // that is not the menu's.
        RatePage.RateSuccessCallBack += () => calls++; // a listener kept across scenes stays
        SceneManager.LoadScene("Telvorans");
        game.Step(2);
        // The menu's own listener is gone and the test's is left: the count is 1 as before, but
        // for a different listener.
        Assert.Equal(1, RatePage.ListenerCount);
        RatePage.instance!.ThankYouClick();
        Assert.Equal(1, calls);
        SceneManager.LoadScene("MainMenu");
        game.Step(3);
        // The test's listener and the new button's make 2; a 3 would mean that the old menu's
        // button was still held.
        Assert.Equal(2, RatePage.ListenerCount); // the new menu's button, once
    }

    [Theory]
    [InlineData(150, 150)]
    [InlineData(0, 0)]
    public void Sharing_copies_the_link_shows_the_share_panel_and_pays_the_share_coins(int shareCoins, int paid)
    {
        using var game = new AdGameFixture(startNetworks: false);
        var sent = game.Sent;
        var apps = new RecordingOutsideApps();
        OutsideApps.Use(apps);
        game.Manager.ShareCoins = shareCoins;
        game.Manager.ShareDesc = "";
        game.Manager.ShareUrl = "https://play.google.com/store/apps/details?id=com.telvoran.megaramp";
        // Noted before opening, since opening is what could overwrite it.
        string sceneText = SharePage.instance!.Desc!.text;

        game.Manager.ShowSharePopUp();
        game.Step();
        Assert.Equal(sceneText, SharePage.instance.Desc!.text); // an empty remote text keeps the scene's own
        var close = SharePage.instance.CloseBtn!;
        Assert.Equal(0f, close.transform.localScale.X); // the way out grows in late
        // The close button is still at size 0 after 2.4 seconds and at full size by 3.1, so its
        // growth falls between the two.
        game.Run(2.4);
        Assert.Equal(0f, close.transform.localScale.X);
        game.Run(0.7);
        Assert.Equal(1f, close.transform.localScale.X, 3);

        Click(game, "ShareClick");
        Assert.False(SharePage.instance.gameObject.activeSelf);
        Assert.Equal("true", PrefStore.GetString("IsFBShared"));
        // Sharing goes through the clipboard and the game's own panel; no link is handed to the
        // system.
        Assert.Equal(new[] { game.Manager.ShareUrl }, apps.Copied);
        Assert.Empty(apps.Opened);
        Assert.NotNull(SharePanel.Current);
        Assert.Equal("Invite Friends To Join", SharePanel.Current!.Title!.text);
        Assert.Equal(game.Manager.ShareUrl, SharePanel.Current.Message!.text);
        Assert.Contains("event share", sent.Reports);

        game.Run(2.1);
        // The coins come late here as well. With a reward of 0 the share is still stored, but
        // neither coins nor the pop-up follow.
        Assert.Equal(paid, PrefStore.GetInt("TotalCoins"));
        Assert.Equal(paid > 0, CoinsAddedPopUp.instance!.gameObject.activeSelf);
        Click(game, "CloseSharePanel");
        Assert.Null(SharePanel.Current);
    }

    [Fact]
    public void A_completed_level_on_the_lists_opens_the_rating_pop_up_and_after_rating_the_sharing_one()
    {
        using var game = new AdGameFixture(startNetworks: false);
        // Level 2 is on both lists, so the two pop-ups compete and the order between them becomes
        // visible.
        game.Manager.RatingPopInLevels = new() { 2 };
        game.Manager.SharingPopInLevels = new() { 2 };
        game.Manager.RunActions(PageType.LC, 2);
        // The pop-up opens after a delay, which 1.1 seconds covers.
        game.Run(1.1);
        Assert.True(RatePage.instance!.gameObject.activeSelf);
        Assert.False(SharePage.instance!.gameObject.activeSelf);
        // Answering stores the rating. The same call for the same level then passes over the
        // rating pop-up and reaches the sharing one.
        RatePage.instance.ThankYouClick();

        game.Manager.RunActions(PageType.LC, 2);
        game.Run(1.1);
        Assert.False(RatePage.instance.gameObject.activeSelf);
        Assert.True(SharePage.instance.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(RewardDescType.WatchVideo, "Thank you for Watching!")]
    [InlineData(RewardDescType.Sharing, "Thank you for Sharing!")]
    [InlineData(RewardDescType.Rating, "Thank you for Rating!")]
    [InlineData(RewardDescType.Notification, "")]
    [InlineData(RewardDescType.Other, "")]
    [InlineData(RewardDescType.WelcomeGift, "before")] // left as it was
    public void The_coins_added_pop_up_thanks_by_reward_names_the_amount_and_slides_in(RewardDescType type, string thanks)
    {
        using var game = new AdGameFixture(startNetworks: false);
        var popUp = CoinsAddedPopUp.instance!;
        // A marker text: it tells a reward that clears the line, such as Notification, from
        // WelcomeGift, which does not touch it.
        popUp.Desc!.text = "before";
        popUp.Open(50, type);
        Assert.Equal(thanks, popUp.Desc.text);
        Assert.Equal("Your reward 50 Coins", popUp.RewardDesc!.text);

        // The pop-up starts 1000 units up and has to be at 0 half a second later; the close button
        // waits and is full size by 3.1 seconds.
        Assert.Equal(1000f, popUp.PopUp!.transform.localPosition.Y, 1);
        Assert.Equal(0f, popUp.CloseBtn!.transform.localScale.X);
        game.Run(0.5);
        Assert.Equal(0f, popUp.PopUp.transform.localPosition.Y, 1);
        game.Run(2.6);
        Assert.Equal(1f, popUp.CloseBtn.transform.localScale.X, 3);
        game.Step();
        Click(game, "CloseBtn");
        Assert.False(popUp.gameObject.activeSelf);
    }

    [Fact]
    public void A_pop_up_opened_on_a_paused_screen_still_slides_in()
    {
        using var game = new AdGameFixture(startNetworks: false);
        // With game time stopped the slide can advance on unscaled time alone, which keeps pop-ups
        // usable on a pause screen.
        Time.timeScale = 0f;
        CoinsAddedPopUp.instance!.Open(10, RewardDescType.WatchVideo);
        game.Run(0.5);
        Assert.Equal(0f, CoinsAddedPopUp.instance.PopUp!.transform.localPosition.Y, 1);
        // The time scale is static, so it is put back to keep later tests from starting paused.
        Time.timeScale = 1f;
    }

    /// <summary>
    /// Sixteen seconds of watching earn the reward and five do not.
    /// </summary>
    [Theory]
    [InlineData(16, 100, false)]
    [InlineData(5, 0, true)] // closed early: nothing, and the pop-up stays
    public void One_more_video_from_the_coins_added_pop_up_pays_without_a_second_pop_up(double watched, int paid, bool stillOpen)
    {
        using var game = new AdGameFixture().Loaded();
        game.Manager.RewardToWatchAnotherVideo = 100;
        CoinsAddedPopUp.instance!.Open(50, RewardDescType.WatchVideo);
        game.Step();
        Click(game, "WatchVideoClick");
        game.Watch(watched);
        game.Step(3);
        // The payment is announced by a toast and the pop-up closes; opening it again would offer
        // yet another video.
        Assert.Equal(paid, PrefStore.GetInt("TotalCoins"));
        Assert.Equal(stillOpen, CoinsAddedPopUp.instance.gameObject.activeSelf);
        if (paid > 0) Assert.Equal("100 Coins added successfully", ToastOverlay.CurrentText);
    }

    [Theory]
    [InlineData(nameof(WelcomeGiftPage.Open), false, false, "Claim", "Thank You For Downloading,\n Claim Your Welcome Bonus Of 500 Coins,\nCome back tomorrow for surprising GIFT.", false)]
    [InlineData(nameof(WelcomeGiftPage.Open_UnlockNewCar), true, false, "Watch Video", "This level require to upgrade New Car\nWatch Video to get New Bus..!", true)]
    [InlineData(nameof(WelcomeGiftPage.Open_Booster), false, true, "Get Booster", "Watch Video And Get Free Booster Now..!", true)]
    public void The_welcome_pop_up_opens_in_three_modes(string open, bool unlockCar, bool booster, string claim, string desc, bool closeLater)
    {
        using var game = new AdGameFixture(startNetworks: false);
        var page = WelcomeGiftPage.instance!;
        // Attribute values must be constants, so a row carries the method's name and reflection
        // calls it.
        typeof(WelcomeGiftPage).GetMethod(open)!.Invoke(page, null);
        Assert.True(page.gameObject.activeSelf);
        Assert.Equal((unlockCar, booster), (WelcomeGiftPage.forUnlockCar, WelcomeGiftPage.forBooster));
        Assert.Equal(claim, page.ClaimButtonTxt!.text);
        Assert.Equal(desc, page.Desc!.text);
        // The booster mode is left out because this test fixes no starting state for its close
        // button.
        if (open != nameof(WelcomeGiftPage.Open_Booster)) Assert.False(page.closeButton!.activeSelf);
        game.Run(2.1);
        // After 2.1 seconds the vehicle and booster offers can be closed, while the gift still has
        // no way out but its claim button.
        Assert.Equal(closeLater, page.closeButton!.activeSelf);

        // The booster is only closed: nothing paid.
        if (booster)
        {
            Click(game, "ClaimBtn");
            Assert.False(page.gameObject.activeSelf);
            Assert.Equal(0, PrefStore.GetInt("TotalCoins"));
        }
    }

    [Fact]
    public void The_gift_opened_after_a_new_vehicle_offer_keeps_its_close_button_hidden()
    {
        using var game = new AdGameFixture(startNetworks: false);
        var page = WelcomeGiftPage.instance!;
        page.Open_UnlockNewCar();
        // Opening the gift at once has to cancel the close button that the vehicle offer had
        // already set to appear; 2.5 seconds is past its time.
        page.Open();
        game.Run(2.5);
        Assert.False(page.closeButton!.activeSelf);
    }

    [Theory]
    [InlineData(16, true)]
    [InlineData(5, false)] // closed early: the level still starts
    public void The_new_vehicle_claim_starts_the_level_half_a_second_later_whatever_the_video(double watched, bool stored)
    {
        var (game, _) = MenuGame();
        using var __ = game;
        // The claim shows a video, so the adverts have to be loaded before the button is clicked.
        game.Loaded();
        // The vehicle unlocked follows the level: with level 4 current, a watched video stores 4
        // as the selected vehicle.
        PrefStore.SetInt("CurrentLevel", 4);
        WelcomeGiftPage.instance!.Open_UnlockNewCar();
        game.Step();
        Click(game, "ClaimBtn");
        Assert.True(game.Ads.Overlay.IsShowing);
        game.Watch(watched);
        // After 0.4 seconds the menu is still there and after 0.6 the level is, which puts the
        // start at half a second after the video.
        game.Run(0.4);
        Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);
        game.Run(0.2);
        Assert.Equal("Telvorans", SceneManager.GetActiveScene().name);
        Assert.Equal(stored ? 4 : 0, PrefStore.GetInt("Selected_Car"));
        // A missing key also reads as 0, so the key itself is checked to show that an early close
        // stored nothing.
        Assert.Equal(stored, PrefStore.HasKey("Selected_Car"));
    }

    [Fact]
    public void The_new_vehicle_claim_outside_the_menu_only_closes()
    {
        using var game = new AdGameFixture().Loaded(); // its menu scene has no menu component
        WelcomeGiftPage.instance!.Open_UnlockNewCar();
        WelcomeGiftPage.instance.claimBtnClick();
        Assert.False(game.Ads.Overlay.IsShowing);
        // No reward may be left waiting, as no video was started that could settle it.
        Assert.Null(game.Manager.RewardSuccessEvent);
        // One second is well past the half second after which the menu would have started the
        // level.
        game.Run(1);
        Assert.NotEqual("Telvorans", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_toast_shown_again_stays_four_seconds_after_the_second_message_even_while_paused()
    {
        using var game = new AdGameFixture(startNetworks: false);
        AdManager.ShowToast("first");
        game.Run(3);
        Time.timeScale = 0f;
        AdManager.ShowToast("second");
        // The second message came at 3 seconds. On the first one's timer it would go at 4; it is
        // still there at 6.9 and gone at 7.1, so the four seconds began anew.
        game.Run(3.9);
        Assert.Equal("second", ToastOverlay.CurrentText);
        game.Run(0.2);
        Assert.Equal("", ToastOverlay.CurrentText);
        Time.timeScale = 1f;
    }

    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.telvoran.megaramp", true)]
    [InlineData("http://example.com/a b", true)]
    [InlineData("market://details?id=com.telvoran.megaramp", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xcalc", false)]
    [InlineData("--help", false)]
    [InlineData("https://", false)]
    [InlineData("https://example.com/\nrm", false)]
    [InlineData("", false)]
    public void Only_http_https_and_market_links_leave_the_game(string url, bool opened)
    {
        using var game = new AdGameFixture(startNetworks: false);
        var apps = new RecordingOutsideApps();
        OutsideApps.Use(apps);
        // The recorder reports success here, so a false result comes from the check on the link
        // and not from the system.
        Assert.Equal(opened, OutsideApps.OpenUrl(url));
        // A refused link must not even reach the system, so nothing may be recorded for it.
        Assert.Equal(opened ? 1 : 0, apps.Opened.Count);
    }
}
