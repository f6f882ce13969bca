/*
 * Exercises the static GameLog together with LogFile: a full disk, rotation by size, a large
 * leftover file and writes from several threads. xUnit makes a new instance for each test case, so
 * the constructor and Dispose bracket each one, giving it a temporary folder and putting the
 * console writers back. The log file is detached before its contents are read, so that the lines
 * have reached the disk. GameLog, Console.Error and DiskThatFills.Full are process-wide state,
 * which is why they are restored even when a test fails.
 */
namespace Telvoran.Engine.Tests;

public sealed class GameLogTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("gamelog-");
    readonly StringWriter _stderr = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this is the writer in place before
    /// SetError.
    /// </summary>
    readonly TextWriter _oldStderr = Console.Error;

    public GameLogTests()
    {
        Console.SetError(_stderr);
        GameLog.SetConsole(TextWriter.Null);
    }

    public void Dispose()
    {
        // Detach first: the file has to be closed before its folder is deleted.
        GameLog.DetachFile();
        GameLog.SetConsole(Console.Out);
        Console.SetError(_oldStderr);
        _dir.Delete(recursive: true);
    }

    /// <summary>
    /// The logs folder does not exist at first, and the tests that do not make it themselves rely
    /// on LogFile to do so.
    /// </summary>
    string LogPath => Path.Combine(_dir.FullName, "logs", "telvoran.log");

    /// <summary>A file that takes bytes until the disk is "full", then fails every write as ENOSPC does.</summary>
    sealed class DiskThatFills(Stream inner) : Stream
    {
        /// <summary>
        /// Static, because the opener and any stream it has already handed out must see the same
        /// disk state.
        /// </summary>
        public static bool Full;
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // Thrown before anything is passed on, so a failed write leaves no partial line in the
            // file.
            if (Full) throw new IOException("No space left on device", 28);
            inner.Write(buffer);
        }
        public override void Flush() { if (Full) throw new IOException("No space left on device", 28); inner.Flush(); }
        /// <summary>
        /// Closing works even while Full is set, so the real file handle is released.
        /// </summary>
        protected override void Dispose(bool disposing) { if (disposing) inner.Dispose(); }
        public override bool CanRead => false;
        public override bool CanSeek => inner.CanSeek;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => inner.Position = value; }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
        public override void SetLength(long value) => inner.SetLength(value);
    }

    static Stream OpenOnFillingDisk(string path)
    {
        if (DiskThatFills.Full) throw new IOException("No space left on device", 28);
        // Append mode lets a reopened log carry on after the lines already in it.
        return new DiskThatFills(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
    }

    [Theory]
    [InlineData(false)] // the disk fills during the run
    [InlineData(true)]  // the disk is already full at start
    public void A_full_disk_never_throws_and_the_lines_reach_the_file_once_there_is_room(bool fullAtStart)
    {
        DiskThatFills.Full = fullAtStart;
        try
        {
            // With no retry delay, the test need not wait between freeing the disk and logging
            // "three".
            GameLog.AttachFile(new LogFile(LogPath, open: OpenOnFillingDisk, retryMilliseconds: 0));
            GameLog.Info("one");
            DiskThatFills.Full = true;
            GameLog.Info("two");
            GameLog.Error("unrecoverable fault: the handler's own line");
            // Two lines have failed by now, or three if the disk was full at the start, yet stderr
            // gets a single notice.
            Assert.Single(_stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("cannot be written"));

            DiskThatFills.Full = false;
            GameLog.Info("three");
            GameLog.DetachFile();
            // The held lines come out in the order they were logged, ahead of the line that found
            // room again.
            Assert.Equal(["one", "two", "[error] unrecoverable fault: the handler's own line", "three"], File.ReadAllLines(LogPath));
        }
        finally { DiskThatFills.Full = false; }
    }

    [Fact]
    public void The_log_rotates_by_size_while_running_and_keeps_the_last_few_files()
    {
        GameLog.AttachFile(new LogFile(LogPath, maxBytes: 1000, keptFiles: 3));
        // Each line is 48 characters plus its line end, so about 20 fit in 1000 bytes and 200
        // lines fill far more than the four files that may exist.
        for (int i = 0; i < 200; i++) GameLog.Info("line " + i.ToString("000") + new string('.', 40));
        GameLog.DetachFile();

        Assert.True(new FileInfo(LogPath).Length <= 1000);
        Assert.EndsWith("line 199" + new string('.', 40), File.ReadAllLines(LogPath)[^1]);
        foreach (int n in new[] { 1, 2, 3 }) Assert.True(new FileInfo(LogPath + "." + n).Length <= 1000);
        Assert.False(File.Exists(LogPath + ".4"));
        // The kept files follow on one from another, newest first.
        var first = File.ReadAllLines(LogPath)[0];
        // Characters 5 to 7 are the line number. If the current file starts at 180, the newest
        // kept one must end at 179, so no line is lost or doubled at the change.
        Assert.Equal(int.Parse(first[5..8]) - 1, int.Parse(File.ReadAllLines(LogPath + ".1")[^1][5..8]));
    }

    [Fact]
    public void A_big_log_from_an_earlier_run_is_moved_aside_at_start()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);
        File.WriteAllText(LogPath, new string('x', 2000));
        // The 2000 bytes already exceed the limit, so the old file moves whole to ".1", which may
        // therefore be larger than maxBytes.
        GameLog.AttachFile(new LogFile(LogPath, maxBytes: 1000));
        GameLog.Info("fresh");
        GameLog.DetachFile();
        Assert.Equal(["fresh"], File.ReadAllLines(LogPath));
        Assert.Equal(2000, new FileInfo(LogPath + ".1").Length);
    }

    [Fact]
    public void Lines_from_background_threads_arrive_whole_and_one_at_a_time()
    {
        GameLog.AttachFile(LogPath);
        var heard = new List<string>(); // not thread-safe on purpose: the log hands it one line at a time
        Action<LogLevel, string> listen = (_, text) => heard.Add(text);
        GameLog.LineWritten += listen;
        try
        {
            var threads = Enumerable.Range(0, 8).Select(t => new Thread(() =>
            {
                for (int i = 0; i < 2000; i++) GameLog.Info("thread " + t + " line " + i);
            })).ToList();
            threads.ForEach(t => t.Start());
            // Joining before the detach ensures that all 8 x 2000 lines have been logged while the
            // file is attached.
            threads.ForEach(t => t.Join());
        }
        finally { GameLog.LineWritten -= listen; }
        GameLog.DetachFile();

        Assert.Equal(16000, heard.Count);
        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(16000, lines.Length);
        // The anchors at both ends make a line fail if two threads' texts were mixed in it.
        Assert.All(lines, l => Assert.Matches("^thread [0-7] line [0-9]+$", l));
    }
}
