/*
 * Tests the on-disk sound cache by starting the bank against temporary folders and then looking at
 * the files, the log lines and the samples. A full cache is written once per run; most tests copy
 * it into their own folder, spoil one file and start again. The constructor and Dispose hook and
 * unhook the shared log event, so _log holds the lines of one test. Damage should cost one
 * warning, leave the samples equal to SoundTestBank's and be repaired for the next start.
 */
using System.Buffers.Binary;
using Telvoran.Game;

namespace Telvoran.Game.Tests;

public sealed class SoundCacheTests : IDisposable
{
    // One cache written once for the run; each test works on its own copy of it.
    static readonly Lazy<string> Written = new(() =>
    {
        // The random suffix keeps test runs going on at the same time out of each other's folders.
        string dir = Path.Combine(Path.GetTempPath(), "telvoran-sounds-" + Guid.NewGuid().ToString("N"));
        SoundBank.LoadOrGenerate(dir);
        // The folder is shared by the whole run, so no single test may delete it; it goes when the
        // process ends.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(dir, recursive: true);
        return dir;
    });

    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own path. The folder is not
    /// created here, which lets a test begin with no cache at all.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "telvoran-sounds-test-" + Guid.NewGuid().ToString("N"));
    readonly List<(LogLevel Level, string Text)> _log = new();

    public SoundCacheTests()
    {
        _ = Written.Value; // its own log line stays out of the tests' logs
        GameLog.LineWritten += Record;
    }

    public void Dispose()
    {
        // The event is static: left hooked, it would keep this instance alive and go on recording
        // lines from later tests.
        GameLog.LineWritten -= Record;
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    void Record(LogLevel level, string text) => _log.Add((level, text));

    string CopyOfWrittenCache()
    {
        // Cache files sit in a subfolder named after the cache version, while LoadOrGenerate takes
        // the folder above it. Tests therefore damage files in the returned path but load from
        // _root.
        string from = Path.Combine(Written.Value, SoundBank.CacheVersion);
        string to = Path.Combine(_root, SoundBank.CacheVersion);
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        return to;
    }

    static void AssertSameBank(IReadOnlyDictionary<string, AudioClip> clips)
    {
        Assert.Equal(SoundTestBank.GameNames.Length, clips.Count);
        foreach (string name in SoundTestBank.GameNames)
        {
            Assert.Equal(name, clips[name].name);
            // Reading Samples loads a clip that was not yet in memory, so checks of IsLoaded have
            // to come before this helper is called.
            Assert.True(clips[name].Samples.AsSpan().SequenceEqual(SoundTestBank.Clips[name].Samples), name + " differs from a freshly made clip");
        }
    }

    [Fact]
    public void A_first_start_writes_every_clip_and_the_next_start_reads_them_back_unchanged()
    {
        var first = SoundBank.LoadOrGenerate(_root);
        string dir = Path.Combine(_root, SoundBank.CacheVersion);
        foreach (string name in SoundTestBank.GameNames)
        {
            var wav = Wav.Load(Path.Combine(dir, name + ".wav"));
            Assert.Equal((1, 22050), (wav.channels, wav.frequency));
        }
        // With a predicate, Single asks for exactly one matching line and lets others pass.
        Assert.Single(_log, l => l.Level == LogLevel.Normal && l.Text.StartsWith("sound bank: generated 20 clips", StringComparison.Ordinal));
        Assert.All(first.Values, clip => Assert.False(clip.IsLoaded, clip.name + " is held once it is on disk"));
        AssertSameBank(first);

        _log.Clear();
        // An unchanged write time shows that the second start read the file and did not write it
        // anew.
        var stamp = File.GetLastWriteTimeUtc(Path.Combine(dir, "bg.wav"));
        var second = SoundBank.LoadOrGenerate(_root);
        Assert.Empty(_log);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(Path.Combine(dir, "bg.wav")));
        AssertSameBank(second);
    }

    [Fact]
    public void Clips_read_from_the_cache_hold_no_samples_until_played_and_a_file_damaged_since_is_made_again()
    {
        string dir = CopyOfWrittenCache();
        var clips = SoundBank.LoadOrGenerate(_root);
        Assert.Empty(_log);
        Assert.All(clips.Values, clip => Assert.False(clip.IsLoaded, clip.name + " was read at start"));
        // The length has to come from something other than loaded samples, as the line above found
        // none held.
        Assert.Equal(SoundTestBank.Clips["bg"].length, clips["bg"].length); // known without reading

        // Damaged after the start's check: playing it makes it again, with one log line.
        string horn = Path.Combine(dir, "Horn.wav");
        byte[] bytes = File.ReadAllBytes(horn);
        // Flips one bit near the end of the file. The size and the header stay as they were, so
        // only a check of the content can notice.
        bytes[^100] ^= 0x40;
        File.WriteAllBytes(horn, bytes);
        Assert.True(clips["Horn"].Samples.AsSpan().SequenceEqual(SoundTestBank.Clips["Horn"].Samples));
        var line = Assert.Single(_log);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("Horn.wav", line.Text);
        // Horn is good again by now; this reads the other clips too and shows that the damage
        // stayed within one file.
        AssertSameBank(clips);
    }

    public static TheoryData<string> Damages() => new() { "truncated", "garbage", "flipped sample", "deleted", "wrong rate", "empty" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_made_again_with_one_log_line(string damage)
    {
        string dir = CopyOfWrittenCache();
        string horn = Path.Combine(dir, "Horn.wav");
        byte[] bytes = File.ReadAllBytes(horn);
        switch (damage)
        {
            case "truncated": File.WriteAllBytes(horn, bytes[..(bytes.Length / 2)]); break;
            case "garbage": File.WriteAllBytes(horn, "not a sound at all"u8.ToArray()); break;
            case "flipped sample": bytes[^100] ^= 0x40; File.WriteAllBytes(horn, bytes); break;
            case "deleted": File.Delete(horn); break;
            // Byte 24 of a standard WAV header holds the sample rate, little-endian. The samples
            // stay intact, but the file now claims 44100 where 22050 is expected.
            case "wrong rate": BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), 44100); File.WriteAllBytes(horn, bytes); break;
            case "empty": File.WriteAllBytes(horn, []); break;
        }

        var clips = SoundBank.LoadOrGenerate(_root);

        // Without a predicate, Single fails on any further line, so one bad file may not set off
        // warnings about the others.
        var line = Assert.Single(_log);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("Horn.wav", line.Text);
        AssertSameBank(clips);

        _log.Clear();
        AssertSameBank(SoundBank.LoadOrGenerate(_root));
        Assert.Empty(_log); // repaired on disk
    }

    /// <summary>
    /// The cases are another version line, a row with words where numbers would stand, and an empty
    /// file. The clip files themselves are untouched.
    /// </summary>
    [Theory]
    [InlineData("telvoran sound cache v0\n")]
    [InlineData("telvoran sound cache v1\nbg\tmany\tzz\n")]
    [InlineData("")]
    public void A_damaged_index_makes_every_clip_again_with_one_log_line(string index)
    {
        string dir = CopyOfWrittenCache();
        File.WriteAllText(Path.Combine(dir, "index.txt"), index);

        var clips = SoundBank.LoadOrGenerate(_root);

        var line = Assert.Single(_log);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("index.txt", line.Text);
        AssertSameBank(clips);
        // Cleared so that the next start is judged alone: its silence shows the index was written
        // again.
        _log.Clear();
        SoundBank.LoadOrGenerate(_root);
        Assert.Empty(_log);
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_written_still_gives_every_sound()
    {
        Directory.CreateDirectory(_root);
        // A plain file takes the place of the cache folder, so no subfolder can be created under
        // it on any platform.
        string blocked = Path.Combine(_root, "a-file");
        File.WriteAllText(blocked, "in the way");

        var clips = SoundBank.LoadOrGenerate(blocked);

        AssertSameBank(clips);
        // The predicate leaves room for other lines, such as the one about generated clips.
        Assert.Single(_log, l => l.Level == LogLevel.Warning && l.Text.Contains("cannot write"));
    }
}
