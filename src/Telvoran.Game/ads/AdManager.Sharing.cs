namespace Telvoran.Game;

public partial class AdManager
{
    public const string ShareTitle = "Invite Friends To Join";

    public const string PushSceneName = "PushController";

    // Each network's page and the key that remembers the player opened it; the social row offers a network
    // until its key holds "true".
    public void FBLike(int rewardCoins) => Follow(SocialLinks.Current.FacebookPage, "FacebookUsed", rewardCoins);

    public void YoutubeSubscribe(int rewardCoins) => Follow(SocialLinks.Current.YoutubeChannel, "YoutubeUsed", rewardCoins);

    public void TwitterFollow(int rewardCoins) => Follow(SocialLinks.Current.TwitterProfile, "TwitterUsed", rewardCoins);

    public void InstagramFollow(int rewardCoins) => Follow(SocialLinks.Current.InstagramProfile, "InstagramUsed", rewardCoins);

    // Opening the page is enough to be paid: whether the player follows is not known to the game.
    void Follow(string link, string usedKey, int rewardCoins)
    {
        ExitPopUp.setExpectedFocus();
        OutsideApps.OpenUrl(link);
        PrefStore.SetString(usedKey, "true");
        if (rewardCoins > 0) PayLater(rewardCoins, RewardDescType.Sharing);
    }

    /// <summary>Shares the game, paying <paramref name="rewardCoins"/> two seconds later when above 0.</summary>
    public void FacebookShare(int rewardCoins)
    {
        ExitPopUp.setExpectedFocus();
        if (rewardCoins > 0) PayLater(rewardCoins, RewardDescType.Sharing);
        newShare();
    }

    /// <summary>Pays coins for something the player did outside the game, two seconds from now, as they come back.</summary>
    public void PayLater(int coins, RewardDescType TypeofDesc) => StartCoroutine(AddCoinsWithDelay(2f, coins, TypeofDesc));

    public void newShare()
    {
        ExitPopUp.setExpectedFocus();
        qxtools.Share2020(ShareUrl, ShareTitle);
        Firebase_Manager_qx.fireShare();
    }

    public void newShareWithMessage(string myTextt)
    {
        ExitPopUp.setExpectedFocus();
        qxtools.Share2020(myTextt + "\n" + ShareUrl, ShareTitle);
        Firebase_Manager_qx.fireShare();
    }

    /// <summary>The web view's own share; on the desktop it is the same clipboard and share panel as any share.</summary>
    public void ShareIT()
    {
        GameLog.Info("WebViewActivity.shareIt " + (int)RewardDescType.Sharing);
        ExitPopUp.setExpectedFocus();
        qxtools.Share2020(ShareUrl, ShareTitle);
    }

    public void ShowSocialBtns()
    {
        if (SocialBtnsController.instance.Exists()) SocialBtnsController.instance.Open();
        else GameLog.Warning("No social row in this scene");
    }

    public void HideSocialBtns()
    {
        if (SocialBtnsController.instance.Exists()) SocialBtnsController.instance.Close();
    }

    public void GoToPush() => SceneManager.LoadScene(PushSceneName);

    // Hooks for store services the desktop has none of; kept so callers need not know.
    public void ShowLeaderBoards() => GameLog.Info("ShowLeaderBoards: no leaderboards on this platform");

    public void ShowAchievements() => GameLog.Info("ShowAchievements: no achievements on this platform");

    public void SubmitScore(int score) { }

    public void ShowLCMoreGames() { }

    public void HideLCMoreGames() { }
}
