/*
 * HUDFPS compares measured frame rates with the two thresholds; QualityPreset.ApplyTiming takes
 * the other two for presets besides low and medium. ResetStatics must repeat the initial values.
 */
namespace Telvoran.Game;

/// <summary>Frame-rate settings and thresholds of graphics quality control.</summary>
public static class PoliceCar_Gameconfigs
{
    public static int FrameRateFor_LOW = 20;
    public static int FrameRateFor_MED = 25;
    public static float myfixedDeltaTime = 0.02f;
    public static int mytargetFrameRate = 60;

    internal static void ResetStatics()
    {
        FrameRateFor_LOW = 20;
        FrameRateFor_MED = 25;
        myfixedDeltaTime = 0.02f;
        mytargetFrameRate = 60;
    }
}
