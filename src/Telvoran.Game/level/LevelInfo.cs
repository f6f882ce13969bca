namespace Telvoran.Game;

/// <summary>Per-level tables of the level scene; only the coin rewards are read.</summary>
public sealed class LevelInfo
{
    public int levelMultiplier;
    public string[] LevelName = Array.Empty<string>();
    public int[] carPrice = Array.Empty<int>();
    public List<int> rewards = new();
    public string[] playerStatus = Array.Empty<string>();
}
