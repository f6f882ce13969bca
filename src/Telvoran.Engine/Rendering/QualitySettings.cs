namespace Telvoran.Engine;

public enum ShadowQuality { Disable, HardOnly, All }

/// <summary>What one quality level lets the backend spend.</summary>
/// <param name="Shadows">Which shadows are drawn at all; soft ones fall back to hard under HardOnly.</param>
/// <param name="ShadowDistance">Shadows are cast this far from the camera.</param>
/// <param name="DrawDistance">Renderers wholly beyond this distance are not drawn.</param>
/// <param name="AntiAliasing">Samples per pixel (0 for none).</param>
public sealed record QualityLevel(string Name, ShadowQuality Shadows, float ShadowDistance, float DrawDistance, int AntiAliasing);

/// <summary>The engine's quality table and the level in force. Back to the default level for each new engine.</summary>
public static class QualitySettings
{
    public const int DefaultLevel = 4;

    static readonly QualityLevel[] Levels =
    {
        new("Very Low", ShadowQuality.Disable, 0f, 250f, 0),
        new("Low", ShadowQuality.Disable, 0f, 350f, 0),
        new("Medium", ShadowQuality.HardOnly, 40f, 500f, 0),
        new("High", ShadowQuality.HardOnly, 70f, 700f, 2),
        new("Very High", ShadowQuality.All, 100f, 1000f, 4),
        new("Ultra", ShadowQuality.All, 150f, 1500f, 8),
    };

    static int _level;

    static QualitySettings() => ResetStatics();

    /// <summary>The level names, from 0 up.</summary>
    public static string[] names
    {
        get
        {
            var n = new string[Levels.Length];
            for (int i = 0; i < n.Length; i++) n[i] = Levels[i].Name;
            return n;
        }
    }

    public static int GetQualityLevel() => _level;

    /// <summary>The level in force.</summary>
    public static QualityLevel current => Levels[_level];

    public static ShadowQuality shadows => Levels[_level].Shadows;
    public static float shadowDistance => Levels[_level].ShadowDistance;
    public static float drawDistance => Levels[_level].DrawDistance;

    /// <summary>Follows the level only when it was set with expensive changes applied (it may cost a new back buffer).</summary>
    public static int antiAliasing { get; private set; }

    /// <summary>Bumped on every change so the backend knows to look again.</summary>
    public static int Version { get; private set; }

    /// <summary>Switches the level; an index outside the table is clamped into it with a warning.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        if (index < 0 || index >= Levels.Length)
        {
            int clamped = Math.Clamp(index, 0, Levels.Length - 1);
            GameLog.Warning("Quality level " + index + " does not exist; using " + clamped);
            index = clamped;
        }
        _level = index;
        if (applyExpensiveChanges) antiAliasing = Levels[index].AntiAliasing;
        Version++;
    }

    internal static void ResetStatics()
    {
        _level = DefaultLevel;
        antiAliasing = Levels[DefaultLevel].AntiAliasing;
        Version = 0;
    }
}
