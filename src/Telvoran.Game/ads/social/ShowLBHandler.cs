namespace Telvoran.Game;

/// <summary>Opens the leaderboards, where the platform has them.</summary>
public sealed class ShowLBHandler : AdManagerButton
{
    protected override void Run(AdManager manager) => manager.ShowLeaderBoards();
}
