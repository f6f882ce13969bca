namespace Telvoran.Game;

public partial class AdManager
{
    public const string ShareTitle = "Invite Friends To Join";

    /// <summary>Shares the game, paying <paramref name="rewardCoins"/> two seconds later when above 0.</summary>
    public void FacebookShare(int rewardCoins)
    {
        ExitPopUp.setExpectedFocus();
        if (rewardCoins > 0) StartCoroutine(AddCoinsWithDelay(2f, rewardCoins, RewardDescType.Sharing));
        newShare();
    }

    public void newShare()
    {
        ExitPopUp.setExpectedFocus();
        qxtools.Share2020(ShareUrl, ShareTitle);
        Firebase_Manager_qx.fireShare();
    }
}
