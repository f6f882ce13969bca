namespace Telvoran.Game;

/// <summary>The in-level frame-rate meter; its watch switch exists before the meter itself.</summary>
public partial class HUDFPS : Component
{
    public static bool startCheckingQualityNow;

    internal static void ResetStatics() => startCheckingQualityNow = false;
}
