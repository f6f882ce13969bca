namespace Telvoran.Engine;

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>Scene-wide look: fog, ambient light and the sky gradient. Back to defaults for each new engine.</summary>
public static class RenderSettings
{
    public static bool fog { get; set; }
    public static Color fogColor { get; set; }
    public static FogMode fogMode { get; set; }
    public static float fogStartDistance { get; set; }
    public static float fogEndDistance { get; set; }
    /// <summary>For the exponential modes.</summary>
    public static float fogDensity { get; set; }
    public static Color ambientLight { get; set; }
    /// <summary>The sky straight up, and at the horizon, for cameras that clear to the sky.</summary>
    public static Color skyTopColor { get; set; }
    public static Color skyHorizonColor { get; set; }

    static RenderSettings() => ResetStatics();

    internal static void ResetStatics()
    {
        fog = false;
        fogColor = new Color(0.62f, 0.72f, 0.80f);
        fogMode = FogMode.Linear;
        fogStartDistance = 60f;
        fogEndDistance = 400f;
        fogDensity = 0.01f;
        ambientLight = new Color(0.42f, 0.44f, 0.50f);
        skyTopColor = new Color(0.25f, 0.48f, 0.82f);
        skyHorizonColor = new Color(0.72f, 0.84f, 0.95f);
    }
}

/// <summary>Resets the look and quality statics; the engine calls it when a new one is made.</summary>
public static class RenderStatics
{
    public static void ResetStatics()
    {
        RenderSettings.ResetStatics();
        QualitySettings.ResetStatics();
    }
}
