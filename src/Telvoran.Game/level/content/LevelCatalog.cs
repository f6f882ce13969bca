namespace Telvoran.Game;

/// <summary>What the level grid shows of a course before it is played; <see cref="Problem"/> says why a course cannot be.</summary>
public sealed record LevelSummary(int Index, string Name, string LengthText, int Reward, int Seconds, string? Problem = null)
{
    public bool Playable => Problem == null;
}

/// <summary>
/// The shipped courses as the menu, the start check and the level scene see them. Each course file is read
/// and laid out once per run and its result shared by all of them. A course whose file is broken is listed
/// as not playable with no reward; every other course is unaffected.
/// </summary>
public static class LevelCatalog
{
    static IReadOnlyList<LevelSummary>? _summaries;
    static readonly LevelLoadResult?[] Loaded = new LevelLoadResult?[LevelLoader.LevelCount];
    static string? _folder;

    /// <summary>Reads the courses from another folder (tests); null goes back to the shipped ones. Either way
    /// every course is read afresh.</summary>
    public static void UseFolder(string? folder)
    {
        _folder = folder;
        _summaries = null;
        Array.Clear(Loaded);
    }

    public static string? Folder => _folder;

    public static IReadOnlyList<LevelSummary> Summaries() => _summaries ??= ReadAll();

    /// <summary>The course of level <paramref name="index"/>, read on first use and kept for the run.</summary>
    public static LevelLoadResult Load(int index)
    {
        if (index < 0 || index >= Loaded.Length) return Read(index);
        return Loaded[index] ??= Read(index);
    }

    static LevelLoadResult Read(int index) => _folder == null ? LevelLoader.Load(index) : LevelLoader.Load(_folder, index);

    /// <summary>The coin reward of every level, in level order.</summary>
    public static List<int> Rewards() => Summaries().Select(s => s.Reward).ToList();

    static IReadOnlyList<LevelSummary> ReadAll()
    {
        var list = new List<LevelSummary>();
        for (int i = 0; i < LevelLoader.LevelCount; i++)
        {
            var r = Load(i);
            if (r.Error != null || r.Level == null || r.Layout == null)
            {
                GameLog.Error("Level " + i + " is not playable: " + r.Error);
                list.Add(new LevelSummary(i, "Level " + (i + 1), "", 0, 0, r.Error?.ToString() ?? "the course cannot be built"));
                continue;
            }
            string length = r.Layout.FinishDistance >= 1000
                ? (r.Layout.FinishDistance / 1000f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " km"
                : ((int)r.Layout.FinishDistance).ToString(System.Globalization.CultureInfo.InvariantCulture) + " m";
            list.Add(new LevelSummary(i, r.Level.Name, length, r.Level.Reward, r.Level.MissionValue));
        }
        return list;
    }
}
