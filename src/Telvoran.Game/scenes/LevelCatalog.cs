namespace Telvoran.Game;

/// <summary>What the level grid shows of a course before it is played.</summary>
public sealed record LevelSummary(int Index, string LengthText, int Reward, int Seconds);

/// <summary>The shipped courses as the menu and the level scene see them.</summary>
public static class LevelCatalog
{
    public static IReadOnlyList<LevelSummary> Summaries() => Array.Empty<LevelSummary>();
}
