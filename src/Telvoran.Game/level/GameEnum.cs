namespace Telvoran.Game;

/// <summary>Names of the stored keys that several screens share, and one cross-scene flag.</summary>
public static class GameEnum
{
    public static string selectedCar = "Selected_Car";
    public static string TotalCoins = "TotalCoins";
    public static string SelectedLevel = "CurrentLevel";
    public static string TotalUnlockedLevels = "TotalUnlockedLevels";
    public static string QualityKey = "QualityNew";

    /// <summary>Set whenever a level is left for the main menu; nothing reads it.</summary>
    public static bool fromGameOver;

    public static int CurrentCar
    {
        get => PrefStore.GetInt(selectedCar, 1);
        set => PrefStore.SetInt(selectedCar, value);
    }

    public static int current_Level
    {
        get => PrefStore.GetInt(SelectedLevel, 1);
        set => PrefStore.SetInt(SelectedLevel, value);
    }

    internal static void ResetStatics()
    {
        selectedCar = "Selected_Car";
        TotalCoins = "TotalCoins";
        SelectedLevel = "CurrentLevel";
        TotalUnlockedLevels = "TotalUnlockedLevels";
        QualityKey = "QualityNew";
        fromGameOver = false;
    }
}
