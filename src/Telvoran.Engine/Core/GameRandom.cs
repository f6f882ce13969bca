namespace Telvoran.Engine;

/// <summary>The one seeded generator of a run, so a headless run can be replayed exactly.</summary>
public static class GameRandom
{
    static System.Random Source => GameEngine.Require().Random;

    /// <summary>Integer in [minInclusive, maxExclusive); returns minInclusive for an empty range.</summary>
    public static int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : Source.Next(minInclusive, maxExclusive);

    /// <summary>Float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Source.NextDouble() * (max - min);

    public static float value => (float)Source.NextDouble();
}
