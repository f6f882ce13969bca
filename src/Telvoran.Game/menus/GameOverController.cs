/*
 * Settles a run as either completed or failed, whichever is reported first, and the two once flags
 * make later reports return early. Both outcomes close the continue screen, switch off the car,
 * timer and missions, open their page, then run the ads and the analytics report. Completion also
 * pays coins and may open a level, and a rewarded video can pay the same reward again through
 * OnDoubleCoinsVideoResult. The buttons then leave by loading another scene.
 */
namespace Telvoran.Game;

/// <summary>
/// Ends a level run: the level-complete page (coins, unlock, stars, double coins) and the level-failed
/// page, with Next, Retry and Main menu.
/// </summary>
public class GameOverController : Component
{
    public GameObject? LevelCompletedPage;
    public GameObject? LevelFailPage;
    public Text? RewardsText;
    public bool isLevelCompleted;
    public bool isLevelFailed;
    public GameObject[] stars = Array.Empty<GameObject>();
    public Text? gameOverStatusText;
    public string[] levelcompleteText = { "Level Completed!", "Awesome Drive!" };
    public int totalrewards;
    public bool levelisCompletedOnce;
    public bool levelisFailedOnce;
    public KroVideoAdButton? KroVForLF;
    public bool alreadyDoubleXRewarded;

    bool _starsRevealed;

    protected override void OnEnable() => Kro_VideoAd_qx.showVideoAdHere(KroVForLF);

    // The star reveal runs once, on the first frame this object is active.
    protected override void Start() => RevealStars();

    /// <summary>
    /// Shows the first stars up to the collected count: with 2 collected and three slots, slots 0
    /// and 1 appear, each with its sound, and slot 2 is hidden. Without a game manager the count is
    /// 0, so all are hidden.
    /// </summary>
    void RevealStars()
    {
        if (_starsRevealed) return;
        _starsRevealed = true;
        int collected = M_GameManager.max.Exists() ? M_GameManager.max.collectedStarCount : 0;
        for (int k = 0; k < stars.Length; k++)
        {
            bool shown = k < collected;
            stars[k]?.SetActive(shown);
            if (shown) SoundManager.Play("starsound");
        }
    }

    /// <summary>True once either result page has been shown; a shown result is never replaced by the other.</summary>
    public bool ResultShown => levelisCompletedOnce || levelisFailedOnce;

    public void LevelCompleted()
    {
        if (levelisCompletedOnce) return;
        if (levelisFailedOnce)
        {
            GameLog.Info("the run has failed: it is not completed as well");
            return;
        }
        CloseContinueScreen();
        if (M_PlayerController.max.Exists()) M_PlayerController.max.gameObject.SetActive(false);
        levelisCompletedOnce = true;

        var gm = M_GameManager.max;
        SoundManager.StopSound("warningbeep");
        gm?.timeText?.gameObject.SetActive(false);
        SoundManager.StopSound("bg");
        SoundManager.Play("Cheer");
        SoundManager.Play("levelcomplete");

        LevelCompletedPage?.SetActive(true);
        isLevelCompleted = true;
        isLevelFailed = false;

        int r = GameRandom.Range(0, 2);
        // The length check keeps the text already on the label when the array has no entry for the
        // number drawn.
        if (gameOverStatusText != null && r < levelcompleteText.Length) gameOverStatusText.text = levelcompleteText[r];

        int reward = LevelReward();
        if (RewardsText != null) RewardsText.text = reward.ToString(System.Globalization.CultureInfo.InvariantCulture);

        HideMissions(gm);

        totalrewards = CoinStore.Add(reward);

        int level = UIManager.CurrentSelectedLevel;
        int unlocked = PrefStore.GetInt(GameEnum.TotalUnlockedLevels);
        // Levels count from 0 while the stored value is a count, so the newest open level is
        // unlocked - 1. With 3 open, finishing level 2 raises the count to 4, but replaying level
        // 1 leaves it at 3.
        if (level < unlocked - 1)
            GameLog.Info("Played Old Level Can't Unlock next level.....!");
        else
        {
            PrefStore.SetInt(GameEnum.TotalUnlockedLevels, unlocked + 1);
            GameLog.Info("Played new Level now Unlock next level.....!");
        }

        if (AdManager.instance.Exists()) AdManager.instance.RunActions(PageType.LC, level);
        Firebase_Manager_qx.fireLCompleted(PrefStore.GetInt(GameEnum.selectedCar));
        // Opens the one doubling allowed for this result; OnDoubleCoinsVideoResult sets it again
        // when it pays.
        alreadyDoubleXRewarded = false;
    }

    public void LevelFailed()
    {
        if (levelisFailedOnce)
        {
            GameLog.Info("already failed..!");
            return;
        }
        if (levelisCompletedOnce)
        {
            GameLog.Info("the run is completed: it is not failed as well");
            return;
        }
        levelisFailedOnce = true;
        CloseContinueScreen();
        // The exit dialog reads this flag: once it is false, the back key asks about returning to
        // the main menu instead of giving up.
        M_GameManager.PlayerCarAlive = false;

        var gm = M_GameManager.max;
        SoundManager.StopSound("warningbeep");
        gm?.timeText?.gameObject.SetActive(false);
        SoundManager.StopSound("bg");
        SoundManager.StopSound("Cheer");
        SoundManager.Play("levelfail");

        // Opening the page lets FailHint read currentReason as it is enabled, so this must stay
        // ahead of the reset at the end of the method; otherwise the hint falls back to its
        // general text.
        LevelFailPage?.SetActive(true);
        isLevelCompleted = false;
        isLevelFailed = true;

        if (M_PlayerController.max.Exists()) M_PlayerController.max.gameObject.SetActive(false);
        HideMissions(gm);

        if (AdManager.instance.Exists()) AdManager.instance.RunActions(PageType.LF, UIManager.CurrentSelectedLevel);
        Firebase_Manager_qx.fireLFail(PrefStore.GetInt(GameEnum.selectedCar), Firebase_Manager_qx.currentReason);
        // The reason belongs to this report only; the next failure records its own.
        Firebase_Manager_qx.currentReason = failCoz.slipped;
    }

    // A result ends the offer: the continue-or-fail screen closes and its ring stops, so it can neither
    // cover the result page nor turn a completed run into a failure when the ring fills.
    static void CloseContinueScreen()
    {
        var pre = M_GameManager.max.Exists() ? M_GameManager.max.preLevel : null;
        if (pre == null || !pre.gameObject.activeSelf) return;
        pre.isFillCompleted = true;
        pre.gameObject.SetActive(false);
    }

    /// <summary>The double-reward button: a rewarded video pays the level's reward once more.</summary>
    public void getDoubleCoins() => AdManager.RequestRewardVideo(OnDoubleCoinsVideoResult, "double coins are not available");

    /// <summary>
    /// Pays on the first successful result only. LevelCompleted has already credited the reward
    /// once, so for a reward of 500 the label shows 1000 while just 500 more is added.
    /// </summary>
    public void OnDoubleCoinsVideoResult(bool success)
    {
        if (!success) return;
        if (alreadyDoubleXRewarded)
        {
            WebViewController.ShowToastMsg("Already doubled this reward");
            return;
        }
        alreadyDoubleXRewarded = true;
        int reward = LevelReward();
        GameLog.Info("coins1=" + PrefStore.GetInt(GameEnum.TotalCoins));
        if (RewardsText != null) RewardsText.text = (2 * reward).ToString(System.Globalization.CultureInfo.InvariantCulture);
        int total = CoinStore.Add(reward);
        GameLog.Info("coins2=" + total);
    }

    public void NextButtonClick()
    {
        // Has to be set before the scene change starts; the Main menu button goes the same way
        // without setting it.
        GameEnum.fromGameOver = true;
        gotoMainMenu();
    }

    public void RetryButtonClick()
    {
        Kro_VideoAd_qx.hide();
        SceneManager.LoadSceneAsync("Telvoran_BikeRacing");
    }

    public void MenuMainCLicked()
    {
        // The time scale is global, so a run left while paused would otherwise take its stopped
        // clock into the menu.
        if (Time.timeScale == 0) Time.timeScale = 1;
        gotoMainMenu();
    }

    public void gotoMainMenu()
    {
        Kro_VideoAd_qx.hide();
        SceneManager.LoadSceneAsync("MainMenu");
    }

    /// <summary>
    /// Uses the selected level as a zero-based index into the rewards. A missing manager or entry
    /// is logged and yields 0, so completing the level still shows its page and updates the unlock,
    /// only without coins.
    /// </summary>
    int LevelReward()
    {
        var gm = M_GameManager.max;
        int level = UIManager.CurrentSelectedLevel;
        if (!gm.Exists() || level < 0 || level >= gm.levelInfo.rewards.Count)
        {
            GameLog.Error("No coin reward for level " + level + ": the level data lacks its entry");
            return 0;
        }
        return gm.levelInfo.rewards[level];
    }

    static void HideMissions(M_GameManager? gm)
    {
        if (!gm.Exists()) return;
        foreach (var m in gm.Missions) m?.SetActive(false);
    }


}
