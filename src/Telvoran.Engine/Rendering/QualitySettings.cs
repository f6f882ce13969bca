namespace Telvoran.Engine;

public enum ShadowQuality { Disable, HardOnly, All }

/// <summary>How surface textures are sampled, cheapest first: the nearest texel, bilinear, bilinear in the nearest
/// mipmap, trilinear (blending two mipmaps), anisotropic.</summary>
public enum TextureFiltering { Point, Bilinear, Mipmapped, Trilinear, Anisotropic }

/// <summary>What one quality level lets the backend spend.</summary>
/// <param name="Shadows">Which shadows are drawn at all; soft ones fall back to hard under HardOnly.</param>
/// <param name="ShadowDistance">Shadows are cast this far from the camera.</param>
/// <param name="DrawDistance">Renderers wholly beyond this distance are not drawn.</param>
/// <param name="DetailDistance">Small scenery (see <see cref="QualitySettings.SmallObjectSize"/>) is not drawn beyond this.</param>
/// <param name="Filtering">How smooth textures are sampled.</param>
/// <param name="AntiAliasing">Samples per pixel (0 for none), where the backend can change it.</param>
public sealed record QualityLevel(string Name, ShadowQuality Shadows, float ShadowDistance, float DrawDistance,
    float DetailDistance, TextureFiltering Filtering, int AntiAliasing);

/// <summary>
/// The engine's quality table and the level in force. Back to the default level for each new engine. The
/// game's presets use levels 0 and 1 (low: no shadows, short sight), 2 (medium: hard shadows) and 4
/// (high: soft shadows, the whole course in sight, mipmapped textures). Medium and high read surfaces from the
/// nearest mipmap: blending two (trilinear) cost a software driver about a twentieth of the frame for a
/// difference the screenshots do not show. Anisotropic filtering is left to the top level: in software GL it
/// costs more than the whole shadow pass.
/// </summary>
public static class QualitySettings
{
    /// <summary>A fresh install's preset sets this level too, so a run never starts on a better picture than it asked for.</summary>
    public const int DefaultLevel = 1;

    /// <summary>Renderers whose box is smaller than this across count as scenery detail.</summary>
    public const float SmallObjectSize = 4f;

    static readonly QualityLevel[] Levels =
    {
        new("Very Low", ShadowQuality.Disable, 0f, 300f, 90f, TextureFiltering.Point, 0),
        new("Low", ShadowQuality.Disable, 0f, 450f, 150f, TextureFiltering.Point, 0),
        new("Medium", ShadowQuality.HardOnly, 60f, 700f, 260f, TextureFiltering.Mipmapped, 0),
        new("High", ShadowQuality.HardOnly, 80f, 900f, 400f, TextureFiltering.Trilinear, 2),
        new("Very High", ShadowQuality.All, 110f, 1400f, float.PositiveInfinity, TextureFiltering.Mipmapped, 4),
        new("Ultra", ShadowQuality.All, 150f, 1400f, float.PositiveInfinity, TextureFiltering.Anisotropic, 8),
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
