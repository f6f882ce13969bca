/*
 * Plays through the scenes by clicking buttons and waiting for the state that follows. The first
 * test lets the autopilot finish level 0, then compares the coins and unlocked levels in PrefStore
 * with what the menu shows. The second leaves a paused level in both ways the pause page offers,
 * and checks that time runs again after each.
 */
using Telvoran.Game;

namespace Telvoran.Game.Tests;

public class WholeLoopTests
{
    [Fact]
    public void From_start_up_through_a_completed_level_back_to_a_menu_with_the_next_level_open()
    {
        using var f = new GameFixture(autopilot: true).Open(GameScenes.StartupIndex);
        Assert.Equal("Startup", f.Scene);
        // The scene's name is not enough: the menu must also be initialised before its buttons and
        // levels are read.
        f.WaitFor(() => f.Scene == "MainMenu" && UIManager.mee.Exists() && UIManager.mee!.IsInitialized);
        Assert.Equal(1, PrefStore.GetInt("TotalUnlockedLevels"));
        // The stored number is a count and AllLevels starts at 0: with 1 unlocked, index 1 is
        // closed; with 2 it opens and index 2 stays closed.
        Assert.False(f.Menu.AllLevels[1].GetComponent<Button>()!.interactable);

        f.Click("Play");
        f.Click("OnLevelSelection_Click 0");
        f.Click("Blaster");
        f.Click("Select");
        f.WaitFor(() => f.Scene == "Telvorans" && M_PlayerController.max.Exists());
        // Any result ends this wait, so a lost run shows up in the next line as a wrong result.
        f.WaitFor(() => LevelResult.Current != null, 60 * 90);
        Assert.Equal("completed", LevelResult.Current);
        int reward = LevelCatalog.Summaries()[0].Reward;
        Assert.Equal(reward, PrefStore.GetInt("TotalCoins"));
        Assert.Equal(2, PrefStore.GetInt("TotalUnlockedLevels"));

        f.Click("NextButtonClick");
        f.WaitFor(() => f.Scene == "MainMenu" && UIManager.mee.Exists() && UIManager.mee!.IsInitialized);
        Assert.Equal(reward.ToString(), f.Menu.MainmenuCoins!.text);
        Assert.True(f.Menu.AllLevels[1].GetComponent<Button>()!.interactable);
        Assert.False(f.Menu.AllLevels[2].GetComponent<Button>()!.interactable);
        Assert.True(GameEnum.fromGameOver);
    }

    [Fact]
    public void Pause_menu_and_give_up_after_the_run_lead_to_the_main_menu()
    {
        using var f = new GameFixture().OpenLevel(0);
        f.Host.Step(10);
        f.Click("OnPauseButton");
        f.Click("MainMenuButtonInPause");
        Assert.Equal(1, Time.timeScale);
        f.WaitFor(() => f.Scene == "MainMenu");

        using var g = new GameFixture().OpenLevel(0);
        g.Host.Step(10);
        g.Click("OnPauseButton");
        g.Click("EscapeToLevelFailOrCarSelection");
        Assert.Equal("failed", LevelResult.Current);
        Assert.Equal(1, Time.timeScale); // Retry from here must not start a frozen level
        Assert.False(M_GameManager.max!.PausePage!.activeSelf);
        g.Click("RetryButtonClick");
        // The result was "failed" a moment ago, so its return to null tells the new run from the
        // old one.
        g.WaitFor(() => g.Scene == "Telvorans" && M_PlayerController.max.Exists() && LevelResult.Current == null);
        Assert.Equal(0, UIManager.CurrentSelectedLevel);
    }
}
