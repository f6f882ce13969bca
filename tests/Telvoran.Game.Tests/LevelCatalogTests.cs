/*
 * Checks that a course file is read from disk only once, with the parsed layout then shared by the
 * catalog and the running level; it works on a temporary copy of the level files because the test
 * deletes one.
 */
using Telvoran.Game;

namespace Telvoran.Game.Tests;

public sealed class LevelCatalogTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("telvoran-catalog-").FullName;

    public LevelCatalogTests()
    {
        foreach (var file in Directory.GetFiles(LevelLoader.DefaultFolder, "*.json")) File.Copy(file, Path.Combine(_dir, Path.GetFileName(file)));
    }

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_course_is_read_once_per_run_and_the_summaries_start_check_and_level_share_it()
    {
        using var f = new GameFixture(levelFolder: _dir);
        var checkedAtStart = LevelCatalog.Load(2);
        Assert.True(LevelCatalog.Summaries()[2].Playable);

        // Gone from the disk after the first read: the level still starts from what was read.
        File.Delete(Path.Combine(_dir, "level03.json"));
        f.OpenLevel(2);

        Assert.Null(LevelResult.Current);
        Assert.True(M_PlayerController.max.Exists());
        // Compares references, not contents: a second parse would build another layout and fail
        // here.
        Assert.Same(checkedAtStart.Layout, LevelContent.Current!.Layout);
    }
}
