/*
 * Checks that preferences survive on disk through restarts, crashes, damaged files and failed
 * writes. Tests use real files in a temporary folder, and opening a second PrefStoreFile on the
 * same path plays the part of a restart. Some tests go through the static PrefStore facade
 * instead. The constructor collects GameLog lines so tests can count errors and warnings; Dispose
 * undoes that, puts the facade back in memory and deletes the folder, since both the log event and
 * the facade are static and would carry over into later tests.
 */
using System.Text;
using System.Text.Json;

namespace Telvoran.Engine.Tests;

public sealed class PrefStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets its own empty folder
    /// and log list.
    /// </summary>
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("prefstore-");
    readonly List<(LogLevel Level, string Text)> _log = new();
    /// <summary>
    /// Held in a field so that Dispose removes the very delegate the constructor added.
    /// </summary>
    readonly Action<LogLevel, string> _listener;

    public PrefStoreTests()
    {
        _listener = (level, text) => _log.Add((level, text));
        GameLog.LineWritten += _listener;
    }

    public void Dispose()
    {
        GameLog.LineWritten -= _listener;
        // Lets go of any store a test opened in the folder before the folder is deleted.
        PrefStore.UseMemory();
        _dir.Delete(recursive: true);
    }

    string StorePath => Path.Combine(_dir.FullName, "prefs.json");
    string[] Errors => _log.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();
    /// <summary>
    /// Lists folders as well as files, in ordinal order, so an unexpected leftover of either kind
    /// shows up in the comparisons.
    /// </summary>
    string[] FilesInDir => _dir.GetFileSystemInfos().Select(f => f.Name).OrderBy(n => n, StringComparer.Ordinal).ToArray();

    [Fact]
    public void Values_survive_a_restart_with_their_types_and_read_as_another_type_give_the_readers_default()
    {
        var store = PrefStoreFile.Open(StorePath);
        store.SetInt("TotalCoins", 500);
        store.SetInt("Low", int.MinValue);
        store.SetFloat("Volume", 0.1f);
        // JSON has no number for NaN or the infinities, so these values prove that the store
        // writes them in some other form that reads back.
        store.SetFloat("Broken", float.NaN);
        store.SetFloat("Far", float.NegativeInfinity);
        store.SetString("Name", "Zoë \"the\" <driver>\n");
        store.SetString("Empty", "");
        // Differs from "TotalCoins" only in case, and must be kept as a key of its own.
        store.SetString("totalcoins", "lower-case twin");

        // The first store was neither closed nor saved explicitly: each Set has to reach the disk
        // by itself.
        var again = PrefStoreFile.Open(StorePath);
        Assert.True(again.IsPersistent);
        Assert.Equal(500, again.GetInt("TotalCoins"));
        Assert.Equal(int.MinValue, again.GetInt("Low"));
        Assert.Equal(0.1f, again.GetFloat("Volume"));
        Assert.True(float.IsNaN(again.GetFloat("Broken")));
        Assert.Equal(float.NegativeInfinity, again.GetFloat("Far"));
        Assert.Equal("Zoë \"the\" <driver>\n", again.GetString("Name"));
        Assert.Equal("lower-case twin", again.GetString("totalcoins"));
        Assert.True(again.HasKey("Empty"));
        // An empty string is a stored value, so the fallback must not replace it.
        Assert.Equal("", again.GetString("Empty", "fallback"));

        // Wrong type and missing keys: the reader's default; HasKey does not care about the type.
        Assert.Equal(7, again.GetInt("Volume", 7));
        Assert.Equal(2.5f, again.GetFloat("TotalCoins", 2.5f));
        Assert.Equal("none", again.GetString("TotalCoins", "none"));
        Assert.Equal(0, again.GetInt("Missing"));
        Assert.Equal("", again.GetString("Missing"));
        Assert.True(again.HasKey("Volume"));
        Assert.False(again.HasKey("TOTALCOINS"));

        // Overwriting with another type replaces the value and its type.
        again.SetString("TotalCoins", "many");
        // The key now holds a string, so the int reader gets its default of 0 and not the old 500.
        Assert.Equal(0, PrefStoreFile.Open(StorePath).GetInt("TotalCoins"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_file_has_the_documented_shape_with_sorted_keys_and_no_temp_file_is_left()
    {
        var store = PrefStoreFile.Open(StorePath);
        store.SetString("b", "x");
        store.SetInt("a", 500);
        store.SetFloat("c", 0.5f);

        // The keys were set in the order b, a, c and must come out sorted. Each value is wrapped
        // in an object whose one property name is its type, which is how 500 as an int stays
        // distinct from a float.
        Assert.Equal("""{"version":1,"values":{"a":{"int":500},"b":{"string":"x"},"c":{"float":0.5}}}""",
            File.ReadAllText(StorePath));
        Assert.Equal(new[] { "prefs.json" }, FilesInDir);
    }

    [Fact]
    public void Deletes_are_written_through_too()
    {
        var store = PrefStoreFile.Open(StorePath);
        store.SetInt("keep", 1);
        store.SetInt("drop", 2);
        store.DeleteKey("drop");
        // Deleting a key that does not exist is allowed and must not disturb the others.
        store.DeleteKey("never-there");
        var again = PrefStoreFile.Open(StorePath);
        Assert.False(again.HasKey("drop"));
        Assert.Equal(1, again.GetInt("keep"));

        again.DeleteAll();
        Assert.False(PrefStoreFile.Open(StorePath).HasKey("keep"));
    }

    [Fact]
    public void A_crash_before_the_rename_keeps_the_old_value_and_the_leftover_temp_file_harms_nothing()
    {
        var store = PrefStoreFile.Open(StorePath);
        store.SetInt("TotalCoins", 100);
        // The hook runs once the temporary file exists but before it takes the store's place, so
        // throwing here leaves the disk as a crash at that moment would.
        store.BeforeReplace = () => throw new SimulatedCrash();
        Assert.Throws<SimulatedCrash>(() => store.SetInt("TotalCoins", 900));
        Assert.Contains("prefs.json.tmp", FilesInDir);

        // The next start sees the last completed write and clears the leftover away.
        var restarted = PrefStoreFile.Open(StorePath);
        Assert.Equal(100, restarted.GetInt("TotalCoins"));
        // Opening alone removes the leftover; no write is needed first.
        Assert.Equal(new[] { "prefs.json" }, FilesInDir);
        restarted.SetInt("TotalCoins", 250);
        Assert.Equal(250, PrefStoreFile.Open(StorePath).GetInt("TotalCoins"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_leftover_temp_file_with_other_contents_is_never_taken_for_the_store()
    {
        PrefStoreFile.Open(StorePath).SetInt("TotalCoins", 100);
        // The leftover is well formed on purpose: being valid must not be enough for it to win
        // over the real file.
        File.WriteAllText(StorePath + ".tmp", """{"version":1,"values":{"TotalCoins":{"int":99999}}}""");
        Assert.Equal(100, PrefStoreFile.Open(StorePath).GetInt("TotalCoins"));
    }

    /// <summary>
    /// A type of its own, so that it passes through SetInt to the test. An IOException from the
    /// same hook is absorbed by the store, as the full-disk test shows.
    /// </summary>
    sealed class SimulatedCrash : Exception { }

    /// <summary>
    /// Pairs of file content and a fragment the error line must contain. They run from broken JSON
    /// through a wrong outer shape to a single bad value. The range cases are just too big for
    /// their type: 3000000000 exceeds int's 2147483647, and 1e39 exceeds float's limit of about
    /// 3.4e38.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "{\"version\":1,\"values\":{\"a\":", "not valid JSON" },
        { "", "not valid JSON" },
        { "\u0001garbage", "not valid JSON" },
        { "[1,2]", "top level" },
        { "{\"values\":{}}", "no version" },
        { "{\"version\":7,\"values\":{}}", "unknown version 7" },
        { "{\"version\":1}", "no \"values\"" },
        { "{\"version\":1,\"values\":[]}", "no \"values\"" },
        { "{\"version\":1,\"values\":{\"a\":5}}", "\"a\" is not an object" },
        { "{\"version\":1,\"values\":{\"a\":{\"bool\":true}}}", "unknown type \"bool\"" },
        { "{\"version\":1,\"values\":{\"a\":{}}}", "no type" },
        { "{\"version\":1,\"values\":{\"a\":{\"int\":1,\"float\":2}}}", "more than one type" },
        { "{\"version\":1,\"values\":{\"a\":{\"int\":\"5\"}}}", "not a valid int" },
        { "{\"version\":1,\"values\":{\"a\":{\"int\":1.5}}}", "not a valid int" },
        { "{\"version\":1,\"values\":{\"a\":{\"int\":3000000000}}}", "not a valid int" },
        { "{\"version\":1,\"values\":{\"a\":{\"float\":1e39}}}", "not a valid float" },
        { "{\"version\":1,\"values\":{\"a\":{\"float\":\"lots\"}}}", "not a valid float" },
        { "{\"version\":1,\"values\":{\"a\":{\"string\":null}}}", "not a valid string" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_with_one_error_line_and_the_store_starts_from_defaults(string content, string reason)
    {
        File.WriteAllText(StorePath, content);

        var store = PrefStoreFile.Open(StorePath);

        Assert.True(store.IsPersistent);
        // One bad entry condemns the whole file: the store starts empty.
        Assert.False(store.HasKey("a"));
        // A single entry means the file was renamed, not copied, and nothing was written in its
        // place yet.
        string aside = Assert.Single(FilesInDir);
        Assert.StartsWith("prefs.json.damaged-", aside);
        Assert.Equal(content, File.ReadAllText(Path.Combine(_dir.FullName, aside)));
        string error = Assert.Single(Errors);
        Assert.Contains(StorePath, error);
        Assert.Contains(Path.Combine(_dir.FullName, aside), error);
        // The error must name the original path, the new path and the reason, so that a player's
        // values can still be found and recovered by hand.
        Assert.Contains(reason, error);

        // The game carries on and saves into a fresh file beside the kept one.
        store.SetInt("TotalCoins", 5);
        Assert.Equal(5, PrefStoreFile.Open(StorePath).GetInt("TotalCoins"));
        // The damaged file and the fresh store; saving must not overwrite what was set aside.
        Assert.Equal(2, FilesInDir.Length);
    }

    [Fact]
    public void Two_damaged_files_in_the_same_second_are_both_kept()
    {
        File.WriteAllText(StorePath, "first");
        PrefStoreFile.Open(StorePath);
        File.WriteAllText(StorePath, "second");
        // Both opens follow each other at once, so a name built only from the time could be the
        // same twice, and the second file would then replace the first.
        PrefStoreFile.Open(StorePath);

        var kept = FilesInDir.Select(n => File.ReadAllText(Path.Combine(_dir.FullName, n))).Order().ToArray();
        Assert.Equal(new[] { "first", "second" }, kept);
    }

    [Fact]
    public void An_unreadable_store_is_left_untouched_and_the_run_works_in_memory()
    {
        // A folder in the file's place cannot be read, even by root, like a file without permissions.
        Directory.CreateDirectory(StorePath);
        File.WriteAllText(Path.Combine(StorePath, "inside"), "kept");

        var store = PrefStoreFile.Open(StorePath);
        store.SetInt("TotalCoins", 10);

        // Being unable to read is treated differently from damage: nothing is moved or written,
        // and the values live only as long as the run.
        Assert.False(store.IsPersistent);
        Assert.Equal(10, store.GetInt("TotalCoins"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(StorePath, "inside")));
        Assert.Equal(new[] { "prefs.json" }, FilesInDir);
        Assert.Contains(StorePath, Assert.Single(Errors));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_logs_once_and_the_next_change_saves_everything()
    {
        var store = PrefStoreFile.Open(StorePath);
        store.SetInt("TotalCoins", 100);
        // A folder at the temporary file's path makes every write fail before the real file is
        // touched.
        Directory.CreateDirectory(StorePath + ".tmp"); // blocks the temporary file

        store.SetInt("TotalCoins", 200);
        store.SetInt("TotalCoins", 200); // unchanged, yet unsaved: must try again
        store.SetString("Name", "x");

        Assert.Equal(200, store.GetInt("TotalCoins"));
        // Opening also meets the blocking folder here, and must get past it without logging an
        // error of its own.
        Assert.Equal(100, PrefStoreFile.Open(StorePath).GetInt("TotalCoins"));
        // Three writes failed in a row but only the first is logged, so a lasting fault does not
        // flood the log.
        Assert.Single(Errors);

        Directory.Delete(StorePath + ".tmp");
        // The value equals the one in memory, yet it must still trigger a write because earlier
        // changes are unsaved. That write carries the whole store, which is how "Name" gets to
        // disk too.
        store.SetInt("TotalCoins", 200);
        var again = PrefStoreFile.Open(StorePath);
        Assert.Equal(200, again.GetInt("TotalCoins"));
        Assert.Equal("x", again.GetString("Name"));
        Assert.Single(Errors);
    }

    [Fact]
    public void The_facade_works_in_memory_until_opened_and_exports_sorted_typed_json()
    {
        PrefStore.UseMemory();
        PrefStore.SetInt("TotalCoins", 3);
        Assert.Equal(3, PrefStore.GetInt("TotalCoins"));
        Assert.Null(PrefStore.Current.FilePath);

        // Calling it again gives a new, empty store; earlier values are dropped.
        PrefStore.UseMemory();
        Assert.False(PrefStore.HasKey("TotalCoins"));

        PrefStore.Open(StorePath);
        PrefStore.SetString("sound", "true");
        PrefStore.SetInt("TotalCoins", 500);
        PrefStore.SetFloat("Volume", 0.25f);
        PrefStore.SetFloat("Odd", float.PositiveInfinity);
        PrefStore.Close();
        // After Close the facade is back on an empty memory store, so reads still work but find
        // nothing from the file.
        Assert.False(PrefStore.HasKey("TotalCoins"));
        Assert.Empty(Directory.GetFiles(_dir.FullName, "*.tmp"));

        PrefStore.Open(StorePath);
        // The export is flat, each key with its bare value, unlike the file, where each value is
        // wrapped by type.
        using var doc = JsonDocument.Parse(PrefStore.ExportJson());
        var props = doc.RootElement.EnumerateObject().ToArray();
        // Ordinal order puts capitals before lower case, so "sound" comes last.
        Assert.Equal(new[] { "Odd", "TotalCoins", "Volume", "sound" }, props.Select(p => p.Name).ToArray());
        // Written as a string, since JSON numbers cannot express infinity.
        Assert.Equal("Infinity", props[0].Value.GetString());
        Assert.Equal(500, props[1].Value.GetInt32());
        Assert.Equal(0.25, props[2].Value.GetDouble());
        Assert.Equal("true", props[3].Value.GetString());
    }

    [Fact]
    public void Opening_creates_a_missing_data_folder()
    {
        string nested = Path.Combine(_dir.FullName, "a", "b", "prefs.json");
        PrefStoreFile.Open(nested).SetInt("x", 1);
        Assert.Equal(1, PrefStoreFile.Open(nested).GetInt("x"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_huge_file_is_treated_as_damaged_instead_of_being_read_whole()
    {
        // SetLength makes the file 17 MB without writing content, and the using closes it before
        // the store opens the same path.
        using (var f = new FileStream(StorePath, FileMode.Create))
            f.SetLength(17 * 1024 * 1024);
        Assert.False(PrefStoreFile.Open(StorePath).HasKey("x"));
        Assert.Contains("larger than", Assert.Single(Errors));
        Assert.Single(FilesInDir);
    }

    [Fact]
    public void Invalid_utf8_text_in_a_file_is_damage_not_a_crash()
    {
        // 0xC3 starts a two-byte UTF-8 sequence whose second byte must lie in 0x80 to 0xBF; 0x28
        // does not, so the string is malformed although the JSON around it is sound.
        File.WriteAllBytes(StorePath, Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"a\":{\"string\":\"").Concat(new byte[] { 0xC3, 0x28 })
            .Concat(Encoding.UTF8.GetBytes("\"}}}")).ToArray());
        Assert.False(PrefStoreFile.Open(StorePath).HasKey("a"));
        Assert.Single(Errors);
    }

    [Fact]
    public void Non_ascii_text_is_written_as_utf8_so_a_big_valid_store_stays_readable()
    {
        // 6 MB of accented text: escaped as \u00E9 it grew to 18 MB, past what the next start reads.
        string big = new('é', 3 * 1024 * 1024);
        // Mixes what an encoder may treat specially: a character outside the basic plane, quotes,
        // a backslash, control characters, a line separator and HTML signs.
        string odd = "Zoë 😀 \"q\" \\ \n\t\u0001 \u2028 <&>";
        var store = PrefStoreFile.Open(StorePath);
        store.SetString("Notes", big);
        store.SetString("Odd", odd);
        store.SetString("Broken", "a\ud800b"); // a lone surrogate is no text; it must not stop the write
        store.SetInt("TotalCoins", 500);

        // 3 * 1024 * 1024 characters at two bytes each make 6 MB; the 200 bytes on top leave room
        // for the other keys and the JSON around them, but not for escaping the big text.
        Assert.InRange(new FileInfo(StorePath).Length, 6 * 1024 * 1024, 6 * 1024 * 1024 + 200);
        var again = PrefStoreFile.Open(StorePath);
        Assert.Equal(big, again.GetString("Notes"));
        Assert.Equal(odd, again.GetString("Odd"));
        // The lone surrogate comes back as U+FFFD, the Unicode replacement character, with its
        // neighbours intact.
        Assert.Equal("a\uFFFDb", again.GetString("Broken"));
        Assert.Equal(500, again.GetInt("TotalCoins"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_write_that_would_pass_the_size_limit_is_refused_and_the_old_file_kept()
    {
        var store = PrefStoreFile.Open(StorePath);
        store.SetInt("TotalCoins", 100);
        byte[] before = File.ReadAllBytes(StorePath);

        store.SetString("Huge", new string('x', 17 * 1024 * 1024));
        // A small change, but each write saves the whole store, so it is refused as long as "Huge"
        // is in memory.
        store.SetInt("TotalCoins", 200);

        Assert.Equal(before, File.ReadAllBytes(StorePath));
        Assert.True(store.SaveFailing);
        Assert.Equal(200, store.GetInt("TotalCoins"));
        // Two writes were refused, yet only one error is logged.
        Assert.Contains("would grow to", Assert.Single(Errors));

        // Once the store fits again, everything the run kept in memory is saved.
        store.DeleteKey("Huge");
        Assert.False(store.SaveFailing);
        Assert.Equal(200, PrefStoreFile.Open(StorePath).GetInt("TotalCoins"));
    }

    [Fact]
    public void A_full_disk_keeps_the_values_in_memory_and_closing_tries_once_more()
    {
        PrefStore.Open(StorePath);
        PrefStore.SetInt("TotalCoins", 100);
        bool full = true;
        // The lambda reads the variable each time it runs, so setting full to false later lets
        // writes through without replacing the hook.
        PrefStore.Current.BeforeReplace = () => { if (full) throw new IOException("No space left on device", 28); };

        PrefStore.SetInt("TotalCoins", 350);
        Assert.True(PrefStore.Current.SaveFailing);
        Assert.Equal(350, PrefStore.GetInt("TotalCoins"));
        // The failure came before the replace, so the file still holds the last completed write.
        Assert.Equal(100, PrefStoreFile.Open(StorePath).GetInt("TotalCoins"));

        full = false;
        // No value is set after the disk has room again, so the 350 can only reach the file
        // through Close itself.
        PrefStore.Close();
        Assert.Equal(350, PrefStoreFile.Open(StorePath).GetInt("TotalCoins"));
    }

    [Fact]
    public void A_value_of_the_wrong_type_reads_as_the_default_with_one_warning_per_key()
    {
        var store = PrefStoreFile.InMemory();
        store.SetFloat("TotalCoins", 120.5f);
        store.SetString("TotalUnlockedLevels", "3");

        // Three wrong reads of one key, which must add up to a single warning.
        for (int i = 0; i < 3; i++) Assert.Equal(0, store.GetInt("TotalCoins"));
        Assert.Equal(1, store.GetInt("TotalUnlockedLevels", 1));
        // A wrong read leaves the stored value as it was, still there for a reader of the right
        // type.
        Assert.Equal(120.5f, store.GetFloat("TotalCoins"));

        var warnings = _log.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToArray();
        Assert.Equal(2, warnings.Length);
        // The default named in the message is the one the caller passed, or 0 when none was given,
        // as here; the second key's warning names its 1.
        Assert.Equal("PrefStore key \"TotalCoins\" is stored as a float but read as an int: the default 0 is used", warnings[0]);
        Assert.Contains("\"TotalUnlockedLevels\" is stored as a string but read as an int: the default 1", warnings[1]);
    }
}
