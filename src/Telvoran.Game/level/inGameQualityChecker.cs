namespace Telvoran.Game;

/// <summary>The in-level quality control; the preset in force lives here.</summary>
public partial class inGameQualityChecker : Component
{
    public static inGameQualityChecker? mee;
    public static int currentQuality = 4;

    internal static void ResetStatics()
    {
        mee = null;
        currentQuality = 4;
    }
}
