namespace Telvoran.Desktop.Backend;

/// <summary>
/// Profiling switches: TELVORAN_DRAW_OFF=ui,sky,opaque,transparent,shadows,small,lit,filter leaves those
/// parts of the frame out (small: draws under 50 triangles; lit: Raylib's flat shader instead of ours; filter:
/// point sampling), so what each one costs can be read off the frame rate of an uncapped run.
/// </summary>
static class DrawProbe
{
    static readonly HashSet<string> Off = new((Environment.GetEnvironmentVariable("TELVORAN_DRAW_OFF") ?? "")
        .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    public static bool Skip(string part) => Off.Count > 0 && Off.Contains(part);
}
