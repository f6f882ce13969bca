namespace Telvoran.Game;

/// <summary>Shares the game's invitation link, paying its coins (if any) on every tap.</summary>
public sealed class FBShareHandler : AdManagerButton
{
    public int RewardCoins;

    protected override void Run(AdManager manager) => manager.FacebookShare(RewardCoins);
}
