namespace Telvoran.Game;

/// <summary>Likes the studio's Facebook page, paying its coins on every tap.</summary>
public sealed class FBLikeHandler : AdManagerButton
{
    public int RewardCoins;

    protected override void Run(AdManager manager) => manager.FBLike(RewardCoins);
}
