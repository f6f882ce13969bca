namespace Telvoran.Game;

/// <summary>Opens the achievements, where the platform has them.</summary>
public sealed class ShowAchHandler : AdManagerButton
{
    protected override void Run(AdManager manager) => manager.ShowAchievements();
}
