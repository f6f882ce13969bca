/*
 * Drives the main menu as a player would and checks both what is on screen and what ends up in
 * PrefStore: the level grid, choosing and buying vehicles, video rewards, the stat counters and
 * the sound toggle. Each test builds its own GameFixture and opens the menu on it. A test that
 * needs a prepared store calls PrefStore.UseMemory first, writes its values and passes keepStore:
 * true, so that the menu opens on them. Button names go through the fixture's clicks, while some
 * steps call the menu's methods directly, and delayed effects are reached by stepping, running or
 * waiting on the game.
 */
using Telvoran.Game;

namespace Telvoran.Game.Tests;

public class MenuTests
{
    static bool Interactable(GameObject level) => level.GetComponent<Button>()!.interactable;
    /// <summary>
    /// The lock picture is found by position, as the sixth child of the level button, so reordering
    /// those children breaks this helper. The picture's enabled flag is what counts, not whether
    /// its object is active.
    /// </summary>
    static bool Locked(GameObject level) => level.transform.GetChild(5).gameObject.GetComponent<Image>()!.enabled;

    /// <summary>
    /// A null row leaves the key out of the store. The count is held between 1 and the ten levels
    /// there are: 25 opens 10, while 0 and -4 still open level 0.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(25, 10)]
    [InlineData(-4, 1)]
    public void The_level_grid_opens_the_stored_count_of_levels_and_always_level_0(int? stored, int open)
    {
        PrefStore.UseMemory();
        // The count has to be stored before OpenMenu, because the grid is checked straight after
        // the menu opens, with no later refresh.
        if (stored is int s) PrefStore.SetInt("TotalUnlockedLevels", s);
        using var f = new GameFixture(keepStore: true).OpenMenu();
        var levels = f.Menu.AllLevels;
        Assert.Equal(10, levels.Length);
        for (int i = 0; i < levels.Length; i++)
        {
            Assert.Equal(i < open, Interactable(levels[i]));
            Assert.Equal(i >= open, Locked(levels[i]));
            Assert.Equal(i < open ? UiKit.Calm : UiKit.LockedLevel, levels[i].GetComponent<Image>()!.color);
        }
        // Limiting the count is for display alone: 25 and -4 are still stored as written. Where
        // there was no key a 1 is now stored, as reading a missing key would give 0.
        Assert.Equal(stored ?? 1, PrefStore.GetInt("TotalUnlockedLevels"));
    }

    [Fact]
    public void Play_level_and_vehicle_then_Select_stores_the_level_and_vehicle_and_loads_the_level_scene()
    {
        using var f = new GameFixture().OpenMenu();
        Assert.True(f.Menu.Panel_MainMenu!.activeSelf);
        f.Click("Play");
        Assert.True(f.Menu.Panel_LevelSelection!.activeSelf);
        Assert.False(f.Menu.Panel_MainMenu!.activeSelf);
        // Asks the UI directly because a refusal is the wanted result: a button that is not
        // interactable reports false.
        Assert.False(f.Engine.UI.Click("OnLevelSelection_Click 1"), "a locked level cannot be chosen");
        // Tapping the locked level itself does get an answer. The toast counts from 1, so index 1
        // is called level 2 and the level to finish is level 1.
        f.ClickAt(f.Menu.AllLevels[1]);
        Assert.Equal("Level 2 is locked. Finish level 1 to open the next one", ToastOverlay.CurrentText);
        Assert.True(f.Menu.Panel_LevelSelection!.activeSelf);
        f.Click("OnLevelSelection_Click 0");
        Assert.True(f.Menu.Panel_GunSelection!.activeSelf);
        f.Click("Carbine");
        Assert.Equal(1, UIManager.CurrentSelectedWeapon);
        f.Click("Select");
        Assert.True(f.Menu.LoadingPage!.activeSelf);
        // The default of -1 tells a stored level 0 apart from a key that was never written.
        Assert.Equal(0, PrefStore.GetInt("CurrentLevel", -1));
        Assert.Equal(1, PrefStore.GetInt("Selected_Car", -1)); // the vehicle the run's reports name
        // The scene change is waited for, since the loading page may stand for some frames before
        // the level takes over.
        f.WaitFor(() => f.Scene == "Telvorans");
    }

    [Fact]
    public void Buy_opens_the_pop_up_and_BUY_buys_with_exactly_the_price()
    {
        // A balance equal to the price is the edge case: it must be enough, and it must leave
        // exactly 0.
        var price = VehicleCatalog.All[1].Price;
        PrefStore.UseMemory();
        PrefStore.SetInt("TotalCoins", price);
        using var f = new GameFixture(keepStore: true).OpenMenu();
        f.Click("Play");
        f.Click("OnLevelSelection_Click 0");
        f.Click("Carbine");
        Assert.True(f.Menu.Button_buy!.activeSelf);
        // Button names differ by case: "Buy" opens the pop-up and "BUY" inside it makes the
        // purchase.
        Assert.False(f.Engine.UI.Click("BUY"), "BUY sits in the pop-up, which is closed");
        f.Click("Buy");
        Assert.True(f.Menu.BuyPopUp!.activeSelf);
        f.Click("BUY");
        Assert.Equal(0, PrefStore.GetInt("TotalCoins"));
        // Ownership is kept under the vehicle's index written as text, so vehicle 1 has the key
        // "1".
        Assert.Equal(UIManager.OwnedMarker, PrefStore.GetInt("1"));
        Assert.False(f.Menu.Button_buy!.activeSelf);
        Assert.False(f.Menu.BuyPopUp!.activeSelf);
        Assert.Contains("Purchase Success", f.Log);
        Assert.Equal("0", f.Menu.MainmenuCoins!.text);

        // Back in the menu later: the balance and the ownership stay.
        using var g = new GameFixture(keepStore: true).OpenMenu();
        // The buy button speaks for the selected vehicle, so vehicle 1 has to be selected before
        // its absence proves ownership.
        g.Menu.SelectWeapon(1);
        Assert.Equal("0", g.Menu.MainmenuCoins!.text);
        Assert.False(g.Menu.Button_buy!.activeSelf);
    }

    [Fact]
    public void Short_of_coins_the_message_turns_into_the_video_offer_and_a_watched_video_unlocks()
    {
        using var f = new GameFixture().OpenMenu();
        f.InstallAdvertManager();
        f.Menu.OnLevelSelection_Click(0);
        f.Click("AMR-2");
        f.Click("Buy");
        f.Click("BUY");
        Assert.True(f.Menu.NotEnoughCoins!.activeSelf);
        Assert.False(f.Menu.BuyPopUp!.activeSelf); // one dialog at a time
        // No click is needed here: the message gives way to the video offer by itself within 1.1
        // seconds.
        f.Host.Run(1.1);
        Assert.False(f.Menu.NotEnoughCoins!.activeSelf);
        Assert.True(f.Menu.watchvideoBikeUnlock!.activeSelf);
        f.Click("ClickOnWatchVideoBikeUnlock");
        // An unfinished video must not unlock anything, and the offer has to stay open so that the
        // same button can be clicked again. AMR-2 is slot 9, hence the key "9".
        f.FinishVideo(false);
        Assert.False(PrefStore.HasKey("9"));
        f.Click("ClickOnWatchVideoBikeUnlock");
        f.FinishVideo(true);
        Assert.True(PrefStore.HasKey("9"));
        // The unlock is paid for by the video, so the balance stays at 0 instead of going below
        // it.
        Assert.Equal(0, PrefStore.GetInt("TotalCoins"));
        Assert.False(f.Menu.watchvideoBikeUnlock!.activeSelf);
        Assert.False(f.Menu.BuyPopUp!.activeSelf);
    }

    [Fact]
    public void Owned_slots_show_no_buy_button_and_buying_them_changes_nothing()
    {
        PrefStore.UseMemory();
        PrefStore.SetInt("TotalCoins", 50);
        using var f = new GameFixture(keepStore: true).OpenMenu();
        f.Menu.SelectWeapon(0);
        Assert.False(f.Menu.Button_buy!.activeSelf);
        Assert.Equal("0", f.Menu.priceText!.text);
        // Called directly because the button is hidden. The 50 coins must survive a purchase of a
        // slot that is already owned.
        f.Menu.Buy();
        Assert.Equal(50, PrefStore.GetInt("TotalCoins"));
        // A name that matches no vehicle leaves slot 0 selected and no highlight lit.
        f.Menu.OnWeaponClick("nothing");
        Assert.Equal(0, UIManager.CurrentSelectedWeapon);
        Assert.All(f.Menu.GunSelectedButtons, h => Assert.False(h.activeSelf));
    }

    [Fact]
    public void The_coin_video_pays_100_each_time_and_rewards_from_outside_reach_the_counters()
    {
        using var f = new GameFixture().OpenMenu();
        f.InstallAdvertManager();
        f.Click("AddMoney");
        f.FinishVideo(true);
        f.Click("AddMoney");
        f.FinishVideo(true);
        f.Click("AddMoney");
        f.FinishVideo(false);
        // Two finished videos at 100 each make 200; the third was broken off and adds nothing.
        Assert.Equal(200, PrefStore.GetInt("TotalCoins"));
        f.Menu.AddVideoRewardCoins(35);
        Assert.Equal(235, PrefStore.GetInt("TotalCoins"));
        Assert.Equal("235", f.Menu.MainmenuCoins!.text);
        Assert.Equal("235", f.Menu.totalCoinstext!.text);
    }

    [Fact]
    public void Stats_count_up_to_the_largest_whole_number_below_the_target()
    {
        using var f = new GameFixture().OpenMenu();
        // The target is changed before the vehicle is selected, because selecting starts the
        // count. From 85 the counter ends on 84, and 120 frames are enough to get there.
        f.Menu.Damage_Value[3] = 85;
        f.Menu.SelectWeapon(3);
        f.Host.Step(120);
        Assert.Equal("84%", f.Menu.Damage!.text);
    }

    [Fact]
    public void Back_from_a_level_the_garage_shows_highlights_and_prices_the_vehicle_Select_will_start()
    {
        using var f = new GameFixture();
        // Set after the fixture is built and before the menu opens, so that the menu finds it as
        // it would on the way back from a level.
        UIManager.CurrentSelectedWeapon = 1; // the Carbine, driven last: the static outlives the level scene
        f.OpenMenu();
        f.Click("Play");
        f.Click("OnLevelSelection_Click 0");
        var m = f.Menu;
        // Collecting the indexes of the active objects checks two things at once: that vehicle 1
        // is shown and that no other one is.
        Assert.Equal(new[] { 1 }, Enumerable.Range(0, m.All_Guns.Length).Where(i => m.All_Guns[i].activeSelf));
        Assert.Equal(new[] { 1 }, Enumerable.Range(0, m.GunSelectedButtons.Length).Where(i => m.GunSelectedButtons[i].activeSelf));
        Assert.Equal(m.Prices[1].ToString(System.Globalization.CultureInfo.InvariantCulture), m.priceText!.text);
    }

    [Fact]
    public void A_quick_second_tap_shows_the_second_vehicles_stats_not_the_first_ones()
    {
        using var f = new GameFixture().OpenMenu();
        f.Click("Play");
        f.Click("OnLevelSelection_Click 0");
        f.Click("AMR-2");
        // Three frames leave the first vehicle's counters part of the way up, so counting that was
        // not stopped would mix into the second vehicle's numbers.
        f.Host.Step(3);
        f.Click("Blaster");
        f.Host.Step(400);
        var m = f.Menu;
        // Ceiling minus one is the largest whole number below the target: 85 gives 84, and 84.5
        // gives 84 too. The shown text is cut to its leading digits, so "84%" reads as 84.
        Assert.Equal(new[] { m.Damage_Value[0], m.Range_value[0], m.MaxZoom_Value[0], m.Reload_Value[0] }.Select(v => (int)Math.Ceiling(v) - 1),
            new[] { m.Damage!, m.Range!, m.MaxZoom!, m.Reload! }.Select(t => int.Parse(new string(t.text.TakeWhile(char.IsDigit).ToArray()))));
    }

    [Fact]
    public void The_sound_toggle_swaps_its_label_and_the_global_pause_and_the_settings_page_closes()
    {
        using var f = new GameFixture().OpenMenu();
        f.Click("Options");
        Assert.True(f.Menu.SettingsPage!.activeSelf);
        f.Click("mute");
        // The label names what the next tap will do: VOLUME while the sound is paused, MUTE while
        // it plays.
        Assert.Equal("VOLUME", f.Menu.volumeText!.text);
        Assert.True(AudioListener.pause);
        f.Click("mute");
        Assert.Equal("MUTE", f.Menu.volumeText!.text);
        Assert.False(AudioListener.pause);
        f.Click("CloseSettings");
        Assert.False(f.Menu.SettingsPage!.activeSelf);

        // Muted, then back from a level: the fresh menu's toggle still offers to switch the sound back on.
        f.Click("Options");
        f.Click("mute");
        // AudioListener.pause is static and outlives the menu, so the new menu has to take its
        // label from it and not start from MUTE.
        f.OpenMenu();
        Assert.Equal("VOLUME", f.Menu.volumeText!.text);
        f.Click("Options");
        f.Click("mute");
        Assert.False(AudioListener.pause);
        Assert.Equal("MUTE", f.Menu.volumeText!.text);
    }

    [Fact]
    public void A_hand_edited_store_never_breaks_the_menu_nor_pays()
    {
        PrefStore.UseMemory();
        PrefStore.SetInt("TotalCoins", -500);
        // A text where a number belongs must count as one open level, and the float under "3" sits
        // where an ownership number would be.
        PrefStore.SetString("TotalUnlockedLevels", "lots");
        PrefStore.SetFloat("3", 1f);
        using var f = new GameFixture(keepStore: true).OpenMenu();
        Assert.Equal("-500", f.Menu.MainmenuCoins!.text);
        Assert.True(Interactable(f.Menu.AllLevels[0]));
        Assert.False(Interactable(f.Menu.AllLevels[1]));
        f.Menu.SelectWeapon(1);
        // With -500 coins the purchase has to stop before it writes either the ownership key or a
        // new balance.
        f.Menu.Buy();
        Assert.False(PrefStore.HasKey("1"));
        Assert.Equal(-500, PrefStore.GetInt("TotalCoins"));
    }
}
