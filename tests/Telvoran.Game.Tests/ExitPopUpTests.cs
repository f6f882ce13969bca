/*
 * Runs the whole game, from the menu on, to check the exit dialog and what happens when the window
 * loses focus without warning. In the first class, Game starts the requested scene, then Back and
 * Click act as the player and the tests read the dialog, the log and the sent reports. In the
 * second, a Case describes the player's saved state and the remote settings, and Lose plays it up
 * to the first focus loss. Much of the state is static or in PrefStore, so it has to be in place
 * before the key press or focus loss that reads it.
 */
namespace Telvoran.Game.Tests;

/// <summary>The back key's dialog in the menu, a level and any other scene, and the watch on an unexpected focus loss.</summary>
public class ExitPopUpTests
{
    /// <summary>
    /// Starts in the menu and goes on to a level for "level", or to a bare scene for "elsewhere";
    /// another name stays in the menu. The caller disposes the game, and does so through a second
    /// variable because a using declaration cannot take a deconstructed tuple.
    /// </summary>
    static (AdGameFixture Game, RecordingOutsideApps Apps) Game(string scene, Action? stored = null, Dictionary<string, string>? remote = null)
    {
        var game = new AdGameFixture(stored: stored);
        game.BuildMenu = MenuScene.Build;
        game.BuildLevel = LevelScene.Build;
        // The remote values, the analytics recorder and the outside apps are put in place before
        // the wait for the menu, so the menu comes up with them.
        OnlineServices.Use(remoteConfig: new FixedRemoteConfig(remote ?? new()), analytics: game.Sent);
        var apps = new RecordingOutsideApps();
        OutsideApps.Use(apps);
        game.RunUntil(() => UIManager.mee.Exists() && UIManager.mee!.IsInitialized, 3);
        if (scene == "level")
        {
            SceneManager.LoadScene(LevelScene.LoadName);
            game.RunUntil(() => M_GameManager.max.Exists() && M_GameManager.max!.isGameStarted, 5);
        }
        else if (scene == "elsewhere")
        {
            // An empty scene that is neither the menu nor a level, which makes the dialog fall
            // back to its quit question.
            game.Engine.Scenes.Register(new SceneDefinition("PushController", () => { }));
            SceneManager.LoadScene("PushController");
            game.Step(2);
        }
        return (game, apps);
    }

    static void Back(AdGameFixture game)
    {
        // The release gets a step of its own, so that two calls in a row are two presses: one
        // opens the dialog, the next closes it.
        game.Engine.Input.SetKey(KeyCode.Escape, true);
        game.Step();
        game.Engine.Input.SetKey(KeyCode.Escape, false);
        game.Step();
    }

    static void Click(AdGameFixture game, string name)
    {
        // A hidden or disabled button fails the test here, so each click also proves that the
        // button could be used at that moment.
        Assert.True(game.Engine.UI.Click(name), "no shown, interactable button named '" + name + "'");
        game.Step();
    }

    static ExitPopUp Exit => ExitPopUp.instance!;

    /// <summary>
    /// The dialog counts as open when its object is shown and its own flag agrees.
    /// </summary>
    static bool Open => Exit.ExitInNoNet!.activeSelf && Exit.isNativeExtiOpened;

    [Theory]
    [InlineData("elsewhere", false, ExitPopUp.QuitQuestion)]
    [InlineData("menu", false, ExitPopUp.MainMenuQuestion)]
    [InlineData("menu", true, ExitPopUp.MainMenuQuestion)]
    [InlineData("level", false, ExitPopUp.GiveUpQuestion)]
    public void The_back_key_opens_the_dialog_with_the_scenes_question_and_closes_it_again(string scene, bool needNoVideo, string question)
    {
        var (game, _) = Game(scene);
        using var _g = game;
        ExitPopUp.needNoVideo = needNoVideo;
        Back(game);
        Assert.True(Open);
        Assert.Equal(question, Exit.Description!.text);
        Assert.Contains("event ExitPopup", game.Sent.Reports);
        // By default the stay button is the video one; the remote setting puts the plain one back.
        Assert.Equal(needNoVideo, Exit.NoBtn!.activeSelf);
        Assert.Equal(!needNoVideo, Exit.hiddenNo!.activeSelf);
        Assert.False(Exit.Closebutton!.activeSelf);
        // The close button is absent at first and appears about a second after the dialog opens.
        game.Run(1.1);
        Assert.True(Exit.Closebutton.activeSelf);
        game.Run(0.5); // the buttons have grown in
        Assert.Equal(1f, Exit.YesBtn!.transform.localScale.X, 3);

        Back(game);
        Assert.False(Open);
        Back(game);
        Assert.True(Open);
        // The delay starts over with each opening, and Click needs a button that is shown, so the
        // wait is repeated.
        game.Run(1.1);
        Click(game, "Closebutton");
        Assert.False(Open);
    }

    [Fact]
    public void Yes_in_the_menu_closes_the_dialog_stays_in_the_menu_and_offers_the_interstitial_when_the_remote_value_asks()
    {
        var (game, _) = Game("menu", remote: new() { ["ingexita"] = "inter" });
        using var _g = game;
        // Held on to so that the later comparison can tell staying in the menu from loading it
        // again, which would make a new UIManager.
        var menu = UIManager.mee;
        Back(game);
        Click(game, "YesBtn");
        Assert.False(Open);
        game.Run(1);
        Assert.Same(menu, UIManager.mee);
        Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);
        Assert.Contains(game.Sent.Reports, r => r.StartsWith("event exitInMenu", StringComparison.Ordinal));
        Assert.Contains(game.Sent.Reports, r => r.StartsWith("event YesExitIngNV", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Panel_LevelSelection")]
    [InlineData("Panel_GunSelection")]
    [InlineData("SettingsPage")]
    [InlineData("ScoresPage")]
    public void Yes_in_the_menu_goes_back_to_the_main_panel_from_the_level_grid_the_garage_and_the_menu_pages(string panel)
    {
        var (game, _) = Game("menu");
        using var _g = game;
        var menu = UIManager.mee!;
        // The two pages have buttons of their own on the main panel. Play leads to the level grid,
        // and picking level 0 there leads on to the garage.
        Click(game, panel switch { "SettingsPage" => "Options", "ScoresPage" => "OpenScores", _ => "Play" });
        if (panel == "Panel_GunSelection") Click(game, "OnLevelSelection_Click 0");
        Assert.True(GameObject.Find(panel)!.activeInHierarchy);
        Back(game);
        Assert.Equal("Do you want to go back to Main Menu ?", Exit.Description!.text);
        Click(game, "YesBtn");
        Assert.True(menu.Panel_MainMenu!.activeSelf);
        Assert.False(menu.Panel_LevelSelection!.activeSelf || menu.Panel_GunSelection!.activeSelf);
        Assert.False(menu.SettingsPage!.activeSelf || menu.ScoresPage!.activeSelf);
        Assert.Same(menu, UIManager.mee);
    }

    [Fact]
    public void The_video_stay_button_asks_for_a_video_reports_it_and_closes()
    {
        var (game, _) = Game("menu");
        using var _g = game;
        game.Loaded();
        Back(game);
        Click(game, "hiddenNo");
        Assert.False(Open);
        // The dialog is already closed while the video is still on the screen.
        Assert.True(game.Ads.Overlay.IsShowing);
        Assert.Contains(game.Sent.Reports, r => r.StartsWith("event exitRvideoInMenu", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("alive")]
    [InlineData("finish crossed")]
    [InlineData("vehicle gone")]
    public void Yes_in_a_level_gives_up_the_run_unless_the_finish_was_crossed_or_the_vehicle_is_gone(string situation)
    {
        var (game, _) = Game("level");
        using var _g = game;
        Firebase_Manager_qx.isInitDone = true; // so the failure report is sent
        // The flags are set directly instead of driving the car to the finish or into the sea; the
        // dialog reads them when it opens and when Yes is clicked.
        if (situation == "finish crossed") M_PlayerController.levelfinishTriggered = true;
        if (situation == "vehicle gone") M_GameManager.PlayerCarAlive = false;
        Back(game);
        // A crossed finish still gets the give-up question, although Yes then changes nothing; the
        // missing vehicle is what switches the question.
        Assert.Equal(situation == "vehicle gone" ? ExitPopUp.MainMenuQuestion : ExitPopUp.GiveUpQuestion, Exit.Description!.text);
        Click(game, "YesBtn");
        Assert.False(Open);
        Assert.Contains("YesClick", game.Log);
        game.Run(1);
        switch (situation)
        {
            case "alive":
                Assert.Equal("failed", LevelResult.Current);
                // The failure is reported as given up, not with whatever reason was recorded before.
                Assert.Contains(game.Sent.Reports, r => r.Contains("failcoz=escape", StringComparison.Ordinal));
                break;
            case "finish crossed":
                // The run is already decided, so Yes closes the dialog and records no failure in
                // the time before the result opens.
                Assert.Null(LevelResult.Current);
                break;
            default:
                // With no vehicle left there is no run to give up, so Yes leads back to the menu,
                // marked as coming from a finished game.
                game.RunUntil(() => SceneManager.GetActiveScene().name == "MainMenu", 3);
                Assert.True(GameEnum.fromGameOver);
                break;
        }
        Assert.Contains(game.Sent.Reports, r => r.StartsWith("event exitInLevel", StringComparison.Ordinal));
    }

    [Fact]
    public void Yes_elsewhere_quits_a_second_later_after_opening_the_exit_link_once_per_installation()
    {
        var (game, apps) = Game("elsewhere");
        using var _g = game;
        Firebase_Manager_qx.fullyExitLink2 = "https://example.org/more-games";
        Back(game);
        Click(game, "YesBtn");
        // No quit is requested at 0.9 seconds, but it is by 1.1.
        game.Run(0.9);
        Assert.False(game.Engine.QuitRequested);
        game.Run(0.2);
        Assert.True(game.Engine.QuitRequested);
        Assert.Equal(new[] { "https://example.org/more-games" }, apps.Opened);
        Assert.Equal(1, PrefStore.GetInt("alreadywentonExitLink"));
        Assert.Contains("quit..!", game.Log);
        Assert.True(Exit.expectedFocus); // the link's own focus loss is not the player leaving

        // The request is cleared so that a second one can be seen. The dialog is still up, so Yes
        // can be clicked again without the back key; this time the saved mark keeps the link from
        // opening.
        game.Engine.QuitRequested = false;
        Click(game, "YesBtn");
        game.Run(1.1);
        Assert.True(game.Engine.QuitRequested);
        Assert.Single(apps.Opened);
    }
}

/// <summary>
/// Covers a focus loss that was not announced: the exit link, the gift of a level or a vehicle, and
/// the interstitial, together with the saved marks that limit them.
/// </summary>
public class UnexpectedFocusLossTests
{
    /// <summary>
    /// The defaults describe a player who gets both the link and a gift: level 4 after 3 unlocked
    /// levels, or vehicle 3 after vehicle 2. A test changes just the values its case is about.
    /// Owned lists vehicle slots, and null means none beyond the defaults.
    /// </summary>
    sealed record Case(string Scene, string ExitMessage = "come back", int GiftsBefore = 0, bool LinkWent = false, bool Expected = false,
        string Link = "https://example.org/stay", bool ExitAd = false, int Car = 2, int[]? Owned = null, int Unlocked = 3);

    /// <summary>
    /// Returns right after the first focus loss has been handled, with the notifications collected
    /// so far; the list goes on filling if the test causes another loss.
    /// </summary>
    static (AdGameFixture Game, RecordingOutsideApps Apps, List<string> Notes) Lose(Case c)
    {
        var game = new AdGameFixture(stored: () =>
        {
            PrefStore.SetInt("TotalUnlockedLevels", c.Unlocked);
            PrefStore.SetInt("Selected_Car", c.Car);
            // A vehicle's key is its slot number. Vehicles owned beforehand hold 3205 while a gift
            // writes 45677, so the tests can tell the two apart.
            foreach (var slot in c.Owned ?? []) PrefStore.SetInt(slot.ToString(), 3205);
            if (c.GiftsBefore > 0) PrefStore.SetInt("givenUnlockForNotfocused", c.GiftsBefore);
            if (c.LinkWent) PrefStore.SetInt("alreadywentonExitLink", 1);
        });
        game.BuildMenu = MenuScene.Build;
        game.BuildLevel = LevelScene.Build;
        var apps = new RecordingOutsideApps();
        OutsideApps.Use(apps);
        var notes = new List<string>();
        ExitPopUp.ImmediateNotification += notes.Add;
        Firebase_Manager_qx.exitmessage = c.ExitMessage;
        Firebase_Manager_qx.fullyExitLink = c.Link;
        Firebase_Manager_qx.fullyExitAd = c.ExitAd;
        Firebase_Manager_qx.NeedtoWaitRate = false;
        game.Loaded();
        game.RunUntil(() => UIManager.mee.Exists() && UIManager.mee!.IsInitialized, 3);
        if (c.Scene == "level")
        {
            SceneManager.LoadScene(LevelScene.LoadName);
            game.RunUntil(() => M_GameManager.max.Exists() && M_GameManager.max!.isGameStarted, 5);
        }
        if (c.ExitAd) game.Run(10); // past the ten seconds that keep interstitials apart
        // This call makes a focus loss expected for a short while. A loss 1.5 seconds later still
        // falls within that time, and one after 2.1 seconds does not.
        ExitPopUp.setExpectedFocus();
        game.Run(c.Expected ? 1.5 : 2.1);
        game.Engine.SetFocus(false);
        game.Step();
        return (game, apps, notes);
    }

    [Fact]
    public void A_loss_in_a_level_opens_the_link_and_unlocks_the_next_level_once_per_run()
    {
        var (game, apps, notes) = Lose(new("level"));
        using var _g = game;
        Assert.Contains("unExpected Focus lost..!", game.Log);
        Assert.Equal(new[] { "https://example.org/stay" }, apps.Opened);
        Assert.Equal(4, PrefStore.GetInt("TotalUnlockedLevels"));
        Assert.Equal(1, PrefStore.GetInt("givenUnlockForNotfocused"));
        Assert.Equal("Congratulations..! New Level Unlocked..!\nLevel 4", ToastOverlay.CurrentText);
        // The toast puts a space before the level number and the notification does not, so the two
        // texts are compared separately.
        Assert.Equal(new[] { "Congratulations..! New Level Unlocked..!\nLevel4" }, notes);

        // Focus comes back and is lost again in the same run: no second level, notification or
        // link may follow.
        game.Engine.SetFocus(true);
        game.Engine.SetFocus(false);
        game.Step();
        Assert.Equal(4, PrefStore.GetInt("TotalUnlockedLevels"));
        Assert.Single(notes);
        Assert.Single(apps.Opened);
    }

    [Fact]
    public void A_loss_elsewhere_gives_the_next_vehicle_without_counting_a_level_gift()
    {
        var (game, _, notes) = Lose(new("menu"));
        using var _g = game;
        // Vehicle 2 is selected and nothing else is marked as owned, so the gift is slot 3.
        Assert.Equal(45677, PrefStore.GetInt("3"));
        Assert.Contains("exitmessage unlockThisCar=3", game.Log);
        Assert.Equal(0, PrefStore.GetInt("givenUnlockForNotfocused"));
        Assert.Equal("Congratulations..! New Car Unlocked..!", ToastOverlay.CurrentText);
        Assert.Equal(new[] { "Congratulations..! New Car Unlocked..!" }, notes);
    }

    [Fact]
    public void A_loss_in_a_level_with_every_level_open_announces_no_level()
    {
        // With the whole catalogue open there is no next level, so neither the unlocked count nor
        // the gift counter may move.
        var (game, _, notes) = Lose(new("level", Unlocked: LevelCatalog.Summaries().Count));
        using var _g = game;
        Assert.Equal(LevelCatalog.Summaries().Count, PrefStore.GetInt("TotalUnlockedLevels"));
        Assert.Equal(0, PrefStore.GetInt("givenUnlockForNotfocused"));
        Assert.Empty(notes);
        Assert.DoesNotContain("New Level", ToastOverlay.CurrentText);
    }

    [Theory]
    [InlineData(2, 4, 3)] // the next vehicle is already owned: the one after it
    [InlineData(9, 1)] // after the last vehicle: round to the first one not owned
    [InlineData(9, -1, 1, 2, 3, 4, 5, 6, 7, 8, 9)] // every vehicle owned: nothing to give, nothing announced
    public void A_loss_elsewhere_gives_a_vehicle_the_player_does_not_own_yet(int car, int given, params int[] owned)
    {
        // The search starts after the selected vehicle and wraps round. From 2 with 3 owned it
        // gives 4; from 9 with nothing marked it passes over slot 0 and gives 1. A given of -1
        // means that no gift is expected.
        var (game, _, notes) = Lose(new("menu", Car: car, Owned: owned));
        using var _g = game;
        Assert.Equal(given >= 0, ToastOverlay.CurrentText == "Congratulations..! New Car Unlocked..!");
        Assert.Equal(given >= 0 ? 1 : 0, notes.Count);
        // Slot 9 is the last, so stepping past it must not write a key for a tenth.
        Assert.False(PrefStore.HasKey("10"));
        if (given >= 0) Assert.Equal(45677, PrefStore.GetInt(given.ToString()));
    }

    /// <summary>
    /// The link and the gift are held back separately: a short message or three earlier gifts stop
    /// just the gift, a link that already went stops just the link, and an expected loss stops
    /// both.
    /// </summary>
    public static TheoryData<string, bool, bool> NoGift => new()
    {
        // case, link opened, gift given
        { "expected", false, false },
        { "short message", true, false },
        { "three gifts before", true, false },
        { "link already went", false, true },
    };

    [Theory]
    [MemberData(nameof(NoGift))]
    public void Expected_losses_short_messages_and_earlier_links_hold_back_what_they_should(string situation, bool linkOpened, bool gift)
    {
        // "ok" is too short a message for a gift, while the default "come back" is long enough.
        // The last arm is the row for the link that already went.
        var c = situation switch
        {
            "expected" => new Case("level", Expected: true),
            "short message" => new Case("level", ExitMessage: "ok"),
            "three gifts before" => new Case("level", GiftsBefore: 3),
            _ => new Case("level", LinkWent: true),
        };
        var (game, apps, notes) = Lose(c);
        using var _g = game;
        Assert.Equal(linkOpened ? 1 : 0, apps.Opened.Count);
        Assert.Equal(gift ? 4 : 3, PrefStore.GetInt("TotalUnlockedLevels"));
        Assert.Equal(gift ? 1 : 0, notes.Count);
        // The log line depends on whether the loss was expected, not on whether anything was
        // opened or given.
        Assert.Equal(!c.Expected, game.Log.Contains("unExpected Focus lost..!"));
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("https://example.org/stay", false)] // the link took this installation's one chance
    public void The_focus_loss_interstitial_shows_once_per_installation(string link, bool shown)
    {
        var (game, apps, _) = Lose(new("menu", ExitMessage: "", Link: link, ExitAd: true));
        using var _g = game;
        Assert.Equal(link.Length > 0 ? 1 : 0, apps.Opened.Count);
        // The link and the interstitial share one saved mark, so it is set whichever of them was
        // used.
        Assert.Equal(1, PrefStore.GetInt("alreadywentonExitLink"));
        Assert.Equal(shown, game.Ads.Overlay.IsShowing);
        // A shown advert is watched to its end first, so that an overlay seen after the second
        // loss could only be a new one.
        if (shown) game.Watch(6);
        game.Engine.SetFocus(false);
        game.Step();
        Assert.False(game.Ads.Overlay.IsShowing);
    }
}
