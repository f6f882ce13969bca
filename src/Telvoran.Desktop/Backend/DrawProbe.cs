namespace Telvoran.Desktop.Backend;

/// <summary>
/// Profiling switches: TELVORAN_DRAW_OFF=ui,sky,opaque,transparent,shadows,shadowsample,small,lit,filter,mat:NAME
/// leaves those parts of the frame out (shadowsample: the map is drawn but not read; small: opaque draws under
/// 50 triangles; lit: Raylib's flat shader instead of ours; filter: point sampling; mat:NAME: opaque draws of
/// that material; uitext, uifx, uishape, uitex: the UI's texts, their shadows and outlines, its boxes, its images),
/// so what each one costs can be read off the frame rate of an uncapped run.
/// </summary>
static class DrawProbe
{
    static readonly HashSet<string> Off = new((Environment.GetEnvironmentVariable("TELVORAN_DRAW_OFF") ?? "")
        .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    public static readonly bool Any = Off.Count > 0;

    /// <summary>TELVORAN_UI_REPEAT=N draws the UI N times a frame, so that what it costs stands out of the noise.</summary>
    public static readonly int UiRepeat = int.TryParse(Environment.GetEnvironmentVariable("TELVORAN_UI_REPEAT"), out int n) && n > 1 ? n : 1;

    public static bool Skip(string part) => Any && Off.Contains(part);

    public static bool SkipItem(int triangles, string material) =>
        (triangles < 50 && Off.Contains("small")) || Off.Contains("mat:" + material);
}
