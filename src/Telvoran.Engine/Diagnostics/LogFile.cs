using System.Text;

namespace Telvoran.Engine;

/// <summary>
/// The log file behind <see cref="GameLog"/>: appended line by line and rotated by size (at start and while
/// running), keeping the last few files as telvoran.log.1, .2, .... When the disk is full or the file cannot
/// be written, lines wait in memory (the newest ones, up to a bound) and the file is tried again now and then;
/// nothing here throws.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const long DefaultMaxBytes = 4 * 1024 * 1024;
    public const int DefaultKeptFiles = 3;
    const int MemoryLines = 10_000;
    const long DefaultRetryMilliseconds = 1000;

    readonly string _path;
    readonly long _maxBytes;
    readonly int _keptFiles;
    readonly long _retryMilliseconds;
    readonly Func<string, Stream> _open;
    readonly Queue<string> _waiting = new();
    Stream? _stream;
    long _length;
    bool _failing, _told;
    int _lost;
    long _nextTry;

    public LogFile(string path, long maxBytes = DefaultMaxBytes, int keptFiles = DefaultKeptFiles,
        Func<string, Stream>? open = null, long retryMilliseconds = DefaultRetryMilliseconds)
    {
        _path = Path.GetFullPath(path);
        _maxBytes = maxBytes;
        _keptFiles = Math.Max(1, keptFiles);
        _retryMilliseconds = retryMilliseconds;
        _open = open ?? (p => new FileStream(p, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            var old = new FileInfo(_path);
            if (old.Exists && old.Length > _maxBytes) Rotate();
            Open();
        }
        catch (Exception e) when (IsWriteFault(e))
        {
            Fail(e);
        }
    }

    public string FilePath => _path;

    /// <summary>Lines held in memory because the file could not take them.</summary>
    public int Waiting => _waiting.Count;

    public void WriteLine(string line)
    {
        if (_failing)
        {
            Hold(line);
            if (Environment.TickCount64 >= _nextTry) Recover();
            return;
        }
        try
        {
            Append(line);
        }
        catch (Exception e) when (IsWriteFault(e))
        {
            Fail(e);
            Hold(line);
        }
    }

    void Append(string line)
    {
        int bytes = Encoding.UTF8.GetByteCount(line) + 1;
        if (_length > 0 && _length + bytes > _maxBytes) Rotate();
        if (_stream == null) Open();
        var buffer = Encoding.UTF8.GetBytes(line + "\n");
        _stream!.Write(buffer);
        _stream.Flush();
        _length += bytes;
    }

    void Open()
    {
        _stream = _open(_path);
        _length = _stream.CanSeek ? _stream.Length : 0;
    }

    // telvoran.log → .1 → .2 ...; the oldest beyond the kept number is overwritten.
    void Rotate()
    {
        Close();
        for (int n = _keptFiles - 1; n >= 1; n--)
        {
            string from = _path + "." + n;
            if (File.Exists(from)) File.Move(from, _path + "." + (n + 1), overwrite: true);
        }
        if (File.Exists(_path)) File.Move(_path, _path + ".1", overwrite: true);
        _length = 0;
    }

    void Fail(Exception e)
    {
        Close();
        _failing = true;
        _nextTry = Environment.TickCount64 + _retryMilliseconds;
        if (_told) return;
        _told = true;
        TellStandardError("the log file " + _path + " cannot be written (" + e.Message + "); its lines are kept in memory until it can");
    }

    void Recover()
    {
        try
        {
            if (_lost > 0)
            {
                Append("[warn] " + _lost + " log lines were lost while the log file could not be written");
                _lost = 0;
            }
            while (_waiting.Count > 0)
            {
                Append(_waiting.Peek());
                _waiting.Dequeue();
            }
            _failing = false;
        }
        catch (Exception e) when (IsWriteFault(e))
        {
            Close();
            _nextTry = Environment.TickCount64 + _retryMilliseconds;
        }
    }

    void Hold(string line)
    {
        if (_waiting.Count >= MemoryLines)
        {
            _waiting.Dequeue();
            _lost++;
        }
        _waiting.Enqueue(line);
    }

    void Close()
    {
        var stream = _stream;
        _stream = null;
        if (stream == null) return;
        try { stream.Dispose(); }
        catch (Exception e) when (IsWriteFault(e)) { }
    }

    public void Dispose()
    {
        if (_failing) Recover();
        Close();
    }

    static bool IsWriteFault(Exception e) => e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException;

    /// <summary>Says something about the log itself where a player or a CI run still sees it.</summary>
    public static void TellStandardError(string message)
    {
        try { Console.Error.WriteLine("telvoran: " + message); }
        catch (Exception e) when (IsWriteFault(e)) { }
    }
}
