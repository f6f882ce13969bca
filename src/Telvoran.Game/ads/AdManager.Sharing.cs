namespace Telvoran.Game;

public partial class AdManager
{
    public const string ShareTitle = "Invite Friends To Join";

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
}
