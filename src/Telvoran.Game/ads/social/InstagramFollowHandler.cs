namespace Telvoran.Game;

/// <summary>Opens the studio's Instagram profile, paying its coins on every tap.</summary>
public sealed class InstagramFollowHandler : AdManagerButton
{
    public int RewardCoins;

    protected override void Run(AdManager manager) => manager.InstagramFollow(RewardCoins);
}
