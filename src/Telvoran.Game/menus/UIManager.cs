namespace Telvoran.Game;

/// <summary>
/// The main-menu controller. The level scene reads the chosen level and vehicle from its statics, which
/// outlive the menu scene.
/// </summary>
public partial class UIManager : Component
{
    public static UIManager? mee;

    /// <summary>Chosen level, 0-based.</summary>
    public static int CurrentSelectedLevel;

    /// <summary>Chosen vehicle slot, 0 to 9.</summary>
    public static int CurrentSelectedWeapon;

    internal static void ResetStatics()
    {
        mee = null;
        CurrentSelectedLevel = 0;
        CurrentSelectedWeapon = 0;
    }
}
