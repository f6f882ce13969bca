/*
 * Ends runs in different ways and checks what follows: unlocked levels, coins, stars, the hint on
 * the failed page, the clock and the vehicle. With LevelRunFixture a test completes a run through
 * Manager or fails it through Results, then reads the outcome from PrefStore, the page and the
 * log. The hint test opens a real level through GameFixture instead, because it fails the run by
 * key or by button.
 */
using Telvoran.Game;

namespace Telvoran.Game.Tests;

public class ResultScreenTests
{
    /// <summary>
    /// Unlocked is a count and level a zero-based index, so a level is the newest when level + 1
    /// reaches the count. With 3 unlocked, index 2 is the third level and the count becomes 4,
    /// while index 1 leaves it at 3. A count of 0 also passes and becomes 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 2, "Played new Level now Unlock next level.....!")]
    [InlineData(2, 0, 2, "Played Old Level Can't Unlock next level.....!")]
    [InlineData(3, 1, 3, "Played Old Level Can't Unlock next level.....!")]
    [InlineData(3, 2, 4, "Played new Level now Unlock next level.....!")]
    [InlineData(0, 0, 1, "Played new Level now Unlock next level.....!")]
    public void Completing_the_newest_level_unlocks_one_more_and_an_old_one_only_pays(int unlocked, int level, int after, string line)
    {
        PrefStore.UseMemory();
        using var f = new LevelRunFixture(level: level, rewards: 150);
        PrefStore.SetInt("TotalUnlockedLevels", unlocked);
        f.Manager.LevelCompleted();
        Assert.Equal(after, PrefStore.GetInt("TotalUnlockedLevels"));
        Assert.Equal(150, PrefStore.GetInt("TotalCoins"));
        Assert.Contains(line, f.Log);
        Assert.Equal("150", f.Results.RewardsText!.text);
    }

    [Fact]
    public void A_second_completion_pays_nothing_and_a_second_failure_logs_already_failed()
    {
        using var f = new LevelRunFixture(rewards: 80);
        f.Manager.LevelCompleted();
        f.Manager.LevelCompleted();
        Assert.Equal(80, PrefStore.GetInt("TotalCoins"));

        using var g = new LevelRunFixture(rewards: 80);
        g.Results.LevelFailed();
        g.Results.LevelFailed();
        Assert.Contains("already failed..!", g.Log);
        g.Manager.LevelCompleted(); // a failed run is never turned into a completed one
        Assert.False(g.Results.isLevelCompleted);
        // The first run earned 80, so the 0 also depends on the second fixture starting with an
        // empty store.
        Assert.Equal(0, PrefStore.GetInt("TotalCoins"));
    }

    /// <summary>
    /// The page has three stars to show, so seven collected still reveal three. With none collected
    /// the sound must stay silent.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(7, 3)]
    public void The_complete_page_reveals_one_star_per_collected_star_with_its_sound(int collected, int shown)
    {
        using var f = new LevelRunFixture();
        f.Manager.collectedStarCount = collected;
        f.Manager.LevelCompleted();
        f.Host.Step();
        Assert.Equal(shown, f.Results.stars.Count(s => s.activeSelf));
        Assert.Equal(shown > 0, f.SourceOf("starsound").isPlaying);
    }

    [Fact]
    public void Double_coins_pay_the_reward_once_more_for_one_watched_video_only()
    {
        using var f = new LevelRunFixture(rewards: 200);
        var ads = new GameObject("AdManager").AddComponent<AdManager>();
        f.Manager.LevelCompleted();
        f.Results.getDoubleCoins();
        // Calls the stored callback directly, as the end of a video would. A false result pays
        // nothing and does not use up the offer, so the next request can still double 200 to 400.
        ads.RewardSuccessEvent!(false);
        Assert.Equal(200, PrefStore.GetInt("TotalCoins"));
        f.Results.getDoubleCoins();
        ads.RewardSuccessEvent!(true);
        Assert.Equal(400, PrefStore.GetInt("TotalCoins"));
        Assert.Equal("400", f.Results.RewardsText!.text);
        f.Results.getDoubleCoins();
        // The callback field is still set after the refused request, so even another success must
        // leave the coins at 400.
        ads.RewardSuccessEvent!(true);
        Assert.Equal(400, PrefStore.GetInt("TotalCoins"));
        Assert.Equal("Already doubled this reward", ToastOverlay.CurrentText);
    }

    [Fact]
    public void Main_menu_restores_a_halted_clock_while_next_and_retry_leave_it()
    {
        using var f = new LevelRunFixture();
        f.Manager.LevelCompleted();
        // The clock is halted once and the buttons are pressed in this order because the menu
        // button sets it back to 1; pressed earlier, it would hide what the other two do.
        Time.timeScale = 0;
        f.Results.NextButtonClick();
        Assert.Equal(0, Time.timeScale);
        Assert.True(GameEnum.fromGameOver);
        f.Results.RetryButtonClick();
        Assert.Equal(0, Time.timeScale);
        f.Results.MenuMainCLicked();
        Assert.Equal(1, Time.timeScale);
    }

    [Fact]
    public void Completing_hides_a_living_vehicle_but_the_water_destroyed_one_is_left_alone()
    {
        using var f = new LevelRunFixture();
        var car = f.Player;
        f.Manager.LevelCompleted();
        Assert.False(car.activeSelf);

        using var g = new LevelRunFixture();
        GameObject.Destroy(g.Player);
        // Destroy takes effect at the end of a frame, so this step is needed for the manager to
        // meet a vehicle that is really gone.
        g.Host.Step();
        g.Manager.LevelCompleted(); // key L after the water: no fault, the run completes
        Assert.True(g.Results.isLevelCompleted);
    }

    [Theory]
    [InlineData("time", "Out of time. Keep your speed up on the straights.")]
    [InlineData("water", "Into the sea! Watch your speed on the jumps and stay on the deck.")]
    [InlineData("give up", "You gave up this run. The ramps are waiting for another go.")]
    [InlineData("key F", "Watch your speed on the jumps and stay on the deck.")]
    public void The_failed_page_hint_says_why_the_run_failed(string how, string hint)
    {
        using var f = new GameFixture().OpenLevel(0);
        f.Host.Step(10);
        if (how == "give up")
        {
            f.Click("OnPauseButton");
            f.Click("EscapeToLevelFailOrCarSelection");
        }
        else
        {
            // The reason has to be in place before F fails the run, since the hint is chosen from
            // it. Without one, the F key gives the general advice.
            if (how != "key F") Firebase_Manager_qx.currentReason = how == "time" ? failCoz.time : failCoz.water;
            f.Engine.Input.SetKey(KeyCode.F, true);
            f.Host.Step();
            f.Engine.Input.ReleaseAll();
            // Failing by key first brings up an offer, which needs about a second to appear and
            // must be declined before the failed page shows. Giving up from the pause page skips
            // it.
            f.Host.Run(1.1);
            f.Click("NoThanks");
        }
        Assert.Equal("failed", LevelResult.Current);
        Assert.Equal(hint, GameObject.Find("FailHint")!.GetComponent<Text>()!.text);
    }
}
