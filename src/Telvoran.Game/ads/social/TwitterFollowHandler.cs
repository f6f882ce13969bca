namespace Telvoran.Game;

/// <summary>Opens the studio's Twitter profile, paying its coins on every tap.</summary>
public sealed class TwitterFollowHandler : AdManagerButton
{
    public int RewardCoins;

    protected override void Run(AdManager manager) => manager.TwitterFollow(RewardCoins);
}
