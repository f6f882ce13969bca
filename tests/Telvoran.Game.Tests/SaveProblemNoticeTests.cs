/*
 * Blocks the preference store's temporary file with a directory of the same name, then checks that
 * the player is told once, that the value stays readable in memory, and that saving resumes when
 * the block is gone.
 */
using Telvoran.Game;

namespace Telvoran.Game.Tests;

public sealed class SaveProblemNoticeTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("save-notice-");

    public void Dispose()
    {
        // The static store leaves the file before its directory goes.
        PrefStore.UseMemory();
        _dir.Delete(recursive: true);
    }

    [Fact]
    public void A_full_disk_shows_the_player_one_notice_and_the_coins_stay_in_the_run()
    {
        using var f = new GameFixture(keepStore: true);
        PrefStore.Open(Path.Combine(_dir.FullName, "prefs.json"));
        f.OpenMenu();
        string blocker = Path.Combine(_dir.FullName, "prefs.json.tmp");
        Directory.CreateDirectory(blocker); // the temporary file cannot be made, as on a full disk

        PrefStore.SetInt("TotalCoins", 900);
        // Five frames while saving still fails, so a notice repeated per frame would show up in
        // the log count.
        for (int i = 0; i < 5; i++) { SaveProblemNotice.Update(); f.Host.Step(); }

        Assert.Equal(SaveProblemNotice.Message, ToastOverlay.CurrentText);
        Assert.Single(f.Log, l => l.StartsWith("notice: "));
        Assert.Equal(900, PrefStore.GetInt("TotalCoins"));

        Directory.Delete(blocker);
        PrefStore.SetInt("TotalCoins", 901);
        SaveProblemNotice.Update();
        // Opened afresh from disk, so 901 proves the write got there.
        Assert.Equal(901, PrefStoreFile.Open(Path.Combine(_dir.FullName, "prefs.json")).GetInt("TotalCoins"));
    }
}
