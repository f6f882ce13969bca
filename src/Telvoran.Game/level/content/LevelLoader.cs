namespace Telvoran.Game;

/// <summary>
/// Reads, checks and lays out level files (content/levels/level01.json is level index 0). Every problem comes
/// back as one <see cref="LevelError"/> in the result, never as an exception, so a bad file only stops its own
/// level; the caller logs the error once and does not start that level.
/// </summary>
public static class LevelLoader
{
    public const int LevelCount = 10;

    // Far above any real course; stops a wrong file from being read whole into memory.
    const long MaxFileBytes = 1 << 20;

    /// <summary>Where the shipped level files sit beside the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "levels");

    public static string FileNameFor(int levelIndex) => $"level{levelIndex + 1:00}.json";

    public static LevelLoadResult Load(int levelIndex) => Load(DefaultFolder, levelIndex);

    public static LevelLoadResult Load(string folder, int levelIndex)
    {
        if (levelIndex < 0 || levelIndex >= LevelCount)
            return Fail($"level{levelIndex + 1}.json", "(file)", $"there is no level {levelIndex} (levels are 0 to {LevelCount - 1})");
        return LoadFile(Path.Combine(folder, FileNameFor(levelIndex)));
    }

    public static LevelLoadResult LoadFile(string path)
    {
        var name = Path.GetFileName(path);
        string text;
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists) return Fail(name, "(file)", $"not found at {path}");
            if (file.Length > MaxFileBytes) return Fail(name, "(file)", $"is {file.Length} bytes, more than a level file can be ({MaxFileBytes})");
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail(name, "(file)", $"cannot be read: {e.Message}");
        }
        return Parse(name, text);
    }

    /// <summary>Checks and lays out the text of a level file; <paramref name="fileName"/> only names it in errors.</summary>
    public static LevelLoadResult Parse(string fileName, string json)
    {
        try
        {
            var level = LevelFileReader.Read(fileName, json);
            return new LevelLoadResult(level, CourseBuilder.Build(level), null);
        }
        catch (LevelFieldException e)
        {
            return Fail(fileName, e.Field, e.Message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A fault of ours rather than of the file; still only this level must fail.
            return Fail(fileName, "(file)", $"could not be laid out ({e.GetType().Name}: {e.Message})");
        }
    }

    static LevelLoadResult Fail(string file, string field, string message) => LevelLoadResult.Fail(new LevelError(file, field, message));
}
