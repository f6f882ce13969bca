/*
 * Drives the social buttons by name on a headless menu or result page and checks which pages open,
 * which keys are stored and when coins arrive. MenuGame and ContactGame start the game with a
 * recorder in place of the outside apps and with fixed links, so nothing leaves the test. Rewards
 * are paid about two seconds after a tap, so tests run the game past that point before they
 * compare coins, also when they expect none. The last test uses the fuller GameFixture instead, to
 * follow a scene change and back.
 */
namespace Telvoran.Game.Tests;

/// <summary>The main menu's social row, follow, share and contact buttons, and the level-complete contact panel.</summary>
public class SocialTests
{
    static readonly SocialLinks Links = new()
    {
        FacebookPage = "https://www.facebook.com/studio",
        YoutubeChannel = "https://www.youtube.com/@studio",
        TwitterProfile = "https://twitter.com/studio",
        InstagramProfile = "https://www.instagram.com/studio",
        WhatsAppChat = "https://wa.me/",
        SupportNumber = "15550100123",
    };

    /// <summary>
    /// Used and RowButtons share one order: Facebook, YouTube, Twitter, Instagram. Tests index both
    /// with the same number, so a change to one array must be made in the other.
    /// </summary>
    static readonly string[] Used = ["FacebookUsed", "YoutubeUsed", "TwitterUsed", "InstagramUsed"];
    static readonly string[] RowButtons = ["FacebookBtn", "YoutubeBtn", "TwitterBtn", "InstagramBtn"];

    /// <summary>
    /// The action in "stored" writes preferences for the fixture to start with. The recorder and
    /// the links are installed before the first frames run, so the menu is built with them. The
    /// caller owns the returned game and must dispose it, which the tests do with a using on the
    /// tuple's first item.
    /// </summary>
    static (AdGameFixture Game, RecordingOutsideApps Apps) MenuGame(Action? stored = null)
    {
        var game = new AdGameFixture(startNetworks: false, stored: stored);
        game.BuildMenu = MenuScene.Build;
        var apps = new RecordingOutsideApps();
        OutsideApps.Use(apps);
        SocialLinks.Use(Links);
        game.RunUntil(() => UIManager.mee.Exists() && UIManager.mee!.IsInitialized, 2);
        return (game, apps);
    }

    static void Click(AdGameFixture game, string name)
    {
        Assert.True(game.Engine.UI.Click(name), "no shown, interactable button named '" + name + "'");
        // One frame follows the tap, so checks after it see the game having reacted.
        game.Step();
    }

    /// <summary>
    /// Finds hidden children as well, then looks at their active flag. SingleOrDefault throws if
    /// two buttons are shown, so each use also checks that there is at most one; null means the row
    /// is empty.
    /// </summary>
    static string? ShownRowButton() => RowButtons.SingleOrDefault(b => Row.gameObject.transform.Find(b)!.gameObject.activeSelf);

    /// <summary>
    /// Looked up at each use, so the check after the menu is loaded again does not hold on to an
    /// earlier row.
    /// </summary>
    static SocialBtnsController Row => SocialBtnsController.instance!;

    /// <summary>
    /// The stored number is the index where the search starts, and the number stored afterwards is
    /// the shown index plus one. With 1 stored and YouTube opened, index 1 is skipped, Twitter at
    /// index 2 is shown and 3 is stored. With 2 stored and Twitter and Instagram opened, the search
    /// passes 2 and 3, wraps to Facebook at 0 and stores 1.
    /// </summary>
    [Theory]
    // stored "ScocialBtnType" (null: never written), networks opened before: the button shown, what is stored after
    [InlineData(null, "", "FacebookBtn", 1)] // fresh install
    [InlineData(1, "YoutubeUsed", "TwitterBtn", 3)]
    [InlineData(3, "", "InstagramBtn", 4)]
    [InlineData(4, "", "FacebookBtn", 1)] // after Instagram the search starts again at Facebook
    [InlineData(4, "FacebookUsed", "YoutubeBtn", 2)]
    [InlineData(9, "FacebookUsed TwitterUsed", "YoutubeBtn", 2)] // any value above 3 counts as 0
    [InlineData(2, "TwitterUsed InstagramUsed", "FacebookBtn", 1)] // wraps round past the opened ones
    [InlineData(2, "FacebookUsed YoutubeUsed TwitterUsed InstagramUsed", null, 2)] // all opened: nothing, and the position stays
    public void The_row_offers_the_next_network_not_yet_opened(int? stored, string opened, string? shown, int after)
    {
        var (game, _) = MenuGame(() =>
        {
            // A null writes no key at all, which keeps a fresh install distinct from a stored 0.
            if (stored is int s) PrefStore.SetInt("ScocialBtnType", s);
            foreach (var key in opened.Split(' ', StringSplitOptions.RemoveEmptyEntries)) PrefStore.SetString(key, "true");
        });
        using var _ = game;
        Assert.Equal(shown, ShownRowButton());
        Assert.Equal(shown != null, Row.IsFoundPossibility);
        Assert.Equal(after, PrefStore.GetInt("ScocialBtnType"));
        Assert.Equal("100", Row.FBCoinsTxt!.text);
    }

    [Fact]
    public void Tapping_the_row_opens_the_page_pays_two_seconds_later_and_offers_the_next_network()
    {
        var (game, apps) = MenuGame();
        using var _ = game;
        string[] pages = [Links.FacebookPage, Links.YoutubeChannel, Links.TwitterProfile, Links.InstagramProfile];
        for (int n = 0; n < 4; n++)
        {
            Assert.Equal(RowButtons[n], ShownRowButton());
            Click(game, RowButtons[n]);
            Assert.Equal(pages[n], apps.Opened.Last());
            Assert.Equal("true", PrefStore.GetString(Used[n]));
            Assert.True(ExitPopUp.instance!.expectedFocus); // leaving for the page is no exit
            // The row moves on right after the tap, ahead of the payment; after the fourth network
            // it is empty.
            Assert.Equal(n < 3 ? RowButtons[n + 1] : null, ShownRowButton());

            // Brackets the delay: at 1.9 seconds the total is still n * 100, and 0.2 seconds later
            // it is one reward higher, so the first pass goes from 0 to 100.
            game.Run(1.9);
            Assert.Equal(n * 100, PrefStore.GetInt("TotalCoins"));
            game.Run(0.2);
            Assert.Equal((n + 1) * 100, PrefStore.GetInt("TotalCoins"));
            Assert.True(CoinsAddedPopUp.instance!.gameObject.activeSelf);
            // Hidden by hand, so that the next pass proves the pop-up is shown again and not
            // merely left open.
            CoinsAddedPopUp.instance.gameObject.SetActive(false);
        }
        // Every network paid once; the row stays empty on the next menu too.
        SceneManager.LoadScene("MainMenu");
        game.Step(3);
        Assert.Null(ShownRowButton());
        Assert.Equal(4, apps.Opened.Count);
    }

    [Fact]
    public void The_follow_button_pays_on_every_tap_and_share_pays_nothing_from_the_menu()
    {
        var (game, apps) = MenuGame();
        using var _ = game;
        game.Manager.ShareUrl = "https://play.google.com/store/apps/details?id=com.telvoran.megaramp";
        // The button's name contains its reward, so the name is built from the same constant the
        // coins are checked against.
        string follow = "InstagramFollow " + MenuSocial.FollowRewardCoins;
        Click(game, follow);
        // The second tap comes while the first reward is still pending, and both are paid. Unlike
        // the row, this button ignores that InstagramUsed is already set.
        Click(game, follow);
        Assert.Equal([Links.InstagramProfile, Links.InstagramProfile], apps.Opened);
        Assert.Equal("true", PrefStore.GetString("InstagramUsed"));
        game.Run(2.1);
        Assert.Equal(2 * MenuSocial.FollowRewardCoins, PrefStore.GetInt("TotalCoins"));
        // Hidden first, so the last check can show that sharing does not bring it back.
        CoinsAddedPopUp.instance!.gameObject.SetActive(false);

        Click(game, "FacebookShare 0");
        Assert.Equal([game.Manager.ShareUrl], apps.Copied);
        game.Run(2.1);
        Assert.Equal(2 * MenuSocial.FollowRewardCoins, PrefStore.GetInt("TotalCoins"));
        Assert.False(CoinsAddedPopUp.instance.gameObject.activeSelf);
    }

    [Theory]
    // the operation, called with 0 coins: the page opened and its key set, no coins and no pop-up
    [InlineData("FBLike", 0)]
    [InlineData("YoutubeSubscribe", 1)]
    [InlineData("TwitterFollow", 2)]
    [InlineData("InstagramFollow", 3)]
    public void A_follow_without_coins_opens_the_page_and_sets_the_key_only(string operation, int network)
    {
        var (game, apps) = MenuGame();
        using var _ = game;
        // The operation is looked up by name, so renaming or overloading one of these methods
        // breaks this test at run time, not when it is compiled.
        typeof(AdManager).GetMethod(operation)!.Invoke(game.Manager, [0]);
        Assert.Single(apps.Opened);
        Assert.Equal("true", PrefStore.GetString(Used[network]));
        // Longer than the two-second delay, so a payment made by mistake would have arrived by
        // now.
        game.Run(2.5);
        Assert.Equal(0, PrefStore.GetInt("TotalCoins"));
        Assert.False(CoinsAddedPopUp.instance!.gameObject.activeSelf);
    }

    [Fact]
    public void The_contact_button_opens_the_support_chat_with_the_escaped_message()
    {
        var (game, apps) = MenuGame(() =>
        {
            PrefStore.SetInt("Selected_Car", 3);
            PrefStore.SetInt("CurrentLevel", 5);
            PrefStore.SetInt("TotalUnlockedLevels", 7);
        });
        using var _ = game;
        // The product name is static, so it is put back in the finally block even when a check
        // fails.
        string name = Application.productName;
        try
        {
            Application.productName = "Tel Voran & Co";
            Assert.Equal("Tel Voran & Co\nC3_L5_T7\nHello Telvorans..!\n", KroContactUS.Message());
            Click(game, "openContactUs");
            // The ampersand must become %26, or the chat address would end its text parameter
            // there; spaces become %20 and line ends %0A.
            const string link = "https://wa.me/15550100123?text=Tel%20Voran%20%26%20Co%0AC3_L5_T7%0AHello%20Telvorans..%21%0A";
            Assert.Equal([link], apps.Opened);
            Assert.Equal(link, KroContactUS.whatsappLink);
            Assert.True(ExitPopUp.instance!.expectedFocus);

            // A support number that is not one opens nothing.
            SocialLinks.Use(Links with { SupportNumber = "1555/../x" });
            Click(game, "openContactUs");
            Assert.Single(apps.Opened);
            Assert.Contains(game.Log, l => l.StartsWith("contact: the support number setting is not a phone number", StringComparison.Ordinal));
        }
        finally { Application.productName = name; }
    }

    /// <summary>A level-complete page holding the contact panel, hidden until the level ends.</summary>
    static (AdGameFixture Game, RecordingOutsideApps Apps, GameObject Page, KroContactUS Contact) ContactGame(int level, params int[] thanksIn)
    {
        var game = new AdGameFixture(startNetworks: false, stored: () => PrefStore.SetInt("CurrentLevel", level));
        GameObject? page = null;
        KroContactUS? contact = null;
        game.BuildMenu = () =>
        {
            var canvas = UiKit.Canvas("Results", 5);
            page = UiKit.Dimmer(canvas.transform, "LevelCompletedPage");
            contact = ContactPanel.Build(page.transform);
            page.SetActive(false);
        };
        var apps = new RecordingOutsideApps();
        OutsideApps.Use(apps);
        SocialLinks.Use(Links);
        KroContactUS.ThanksInLevels.AddRange(thanksIn);
        // BuildMenu assigns page and contact when the menu is built, so both stay null until this
        // wait is over and must not be used earlier.
        game.RunUntil(() => page != null, 2);
        return (game, apps, page!, contact!);
    }

    /// <summary>
    /// Levels 2 and 5 are the listed ones. The page is built hidden and shown only after the level
    /// and the list are set, then one frame lets the panel settle.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(5, true)]
    [InlineData(2, true)]
    public void On_the_result_page_the_contact_panel_shows_only_after_the_listed_levels(int level, bool shown)
    {
        var (game, _, page, contact) = ContactGame(level, 2, 5);
        using var _ = game;
        page.SetActive(true);
        game.Step();
        Assert.Equal(shown, contact.gameObject.activeSelf);
    }

    [Fact]
    public void After_writing_the_panel_thanks_and_its_contact_does_nothing_until_switched_back()
    {
        var (game, apps, page, contact) = ContactGame(2, 2);
        using var _ = game;
        page.SetActive(true);
        game.Step();
        Assert.True(contact.writeReview!.activeSelf);
        Assert.False(contact.giveReward!.activeSelf);

        Click(game, "openContactUs");
        Assert.Single(apps.Opened);
        Assert.True(contact.isInRewardMode);
        Assert.False(contact.writeReview.activeSelf);
        Assert.True(contact.giveReward.activeSelf);

        // Called on the component rather than clicked, so the guard in the method itself is tested
        // whatever the button's state.
        contact.openContactUs(); // in reward mode: nothing happens
        Assert.Single(apps.Opened);

        Click(game, "switchToWriting");
        Assert.False(contact.isInRewardMode);
        Assert.True(contact.writeReview.activeSelf);
        Click(game, "openContactUs");
        Assert.Equal(2, apps.Opened.Count);
    }

    [Fact]
    public void The_reminders_page_opens_by_its_name_and_leads_back_to_the_menu()
    {
        using var game = new GameFixture().OpenMenu();
        var ads = game.InstallAdvertManager();
        ads.GoToPush();
        // Scene changes take frames to complete, so the test waits for the new scene's name before
        // it looks for a button there.
        game.WaitFor(() => game.Scene == AdManager.PushSceneName);
        game.Click("PushBack");
        game.WaitFor(() => game.Scene == "MainMenu");
    }
}
