using System.Globalization;

namespace Telvoran.Game;

/// <summary>
/// Pays reward coins, the one place where coins from videos, gifts, ratings, shares and follows reach the
/// stored total, the coin counter on screen and the coins-added pop-up. Also the default receiver of a
/// video's result when no screen waits for it. Lives on a start-up object kept for the whole run.
/// </summary>
public sealed class CallbacksController : Component
{
    public static CallbacksController? instance;

    protected override void Awake() => instance = this;

    public void AddCoins(int coins, RewardDescType rewardDescType, RewardType rewardType)
    {
        AdManager.ShowToast(coins.ToString(CultureInfo.InvariantCulture) + " Coins added..!");

        var menu = GameObject.FindObjectOfType<UIManager>();
        if (menu != null && menu.isActiveAndEnabled)
        {
            menu.AddVideoRewardCoins(coins);
        }
        else
        {
            int total = CoinStore.Add(coins);
            if (UIManager.mee.Exists()) UIManager.mee.RefreshCoins(total);
            GameLog.Info("Welcome Coins added..!");
        }

        if (rewardType != RewardType.WelcomeGift && rewardType != RewardType.WatchVideoAgain)
        {
            if (CoinsAddedPopUp.instance.Exists()) CoinsAddedPopUp.instance.Open(coins, rewardDescType);
            else GameLog.Warning("No coins-added pop-up: " + coins + " coins added without it");
        }
    }

    /// <summary>The result of a video that ended while no screen waited for it: the default reward.</summary>
    public void VideoRewardCallback(bool isRewarded)
    {
        if (!isRewarded || !AdManager.instance.Exists()) return;
        var ads = AdManager.instance!;
        switch (ads.VideoRewardType)
        {
            case RewardType.Coins:
                GameLog.Info("------ Give coins as reward");
                AddCoins(ads.VideoRewardCoins, RewardDescType.WatchVideo, RewardType.Coins);
                break;
            case RewardType.DoubleCoins:
                GameLog.Info("----- Give Double coins as reward");
                break;
            case RewardType.Resume:
                GameLog.Info("----- Resume Game play");
                break;
        }
    }

    internal static void ResetStatics() => instance = null;
}
