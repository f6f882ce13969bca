namespace Telvoran.Game;

/// <summary>Opens the studio's YouTube channel, paying its coins on every tap.</summary>
public sealed class YoutubeSubscribeHandler : AdManagerButton
{
    public int RewardCoins;

    protected override void Run(AdManager manager) => manager.YoutubeSubscribe(RewardCoins);
}
