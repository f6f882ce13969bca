namespace Telvoran.Game;

/// <summary>The three stored presets of "QualityNew". Odd values read as the preset below them.</summary>
public static class QualityPreset
{
    public const int Low = 0, Medium = 2, High = 4;

    /// <summary>The preset a stored value stands for, or null for a value outside the presets (left alone everywhere).</summary>
    public static int? Of(int stored) => stored switch
    {
        0 or 1 => Low,
        2 or 3 => Medium,
        4 or 5 => High,
        _ => null,
    };

    /// <summary>The stored value, as every reader of it sees it.</summary>
    public static int Stored => PrefStore.GetInt(GameEnum.QualityKey);

    /// <summary>Frame cap and physics step of a preset.</summary>
    public static void ApplyTiming(int preset)
    {
        (Application.targetFrameRate, Time.fixedDeltaTime) = preset switch
        {
            Low => (30, 0.04f),
            Medium => (50, 0.03f),
            _ => (PoliceCar_Gameconfigs.mytargetFrameRate, PoliceCar_Gameconfigs.myfixedDeltaTime),
        };
    }
}
