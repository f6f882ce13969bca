namespace Telvoran.Game;

/// <summary>Adds to the stored coin balance without ever wrapping past the largest amount.</summary>
public static class CoinStore
{
    public static int Balance => PrefStore.GetInt(GameEnum.TotalCoins);

    /// <summary>Adds <paramref name="coins"/> (read, add, write back) and returns the new balance.</summary>
    public static int Add(int coins)
    {
        long total = (long)PrefStore.GetInt(GameEnum.TotalCoins) + coins;
        int stored = (int)Math.Clamp(total, int.MinValue, int.MaxValue);
        PrefStore.SetInt(GameEnum.TotalCoins, stored);
        return stored;
    }
}
