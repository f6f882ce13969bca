/*
 * Moves pictures from an ffmpeg process to the main thread through two buffers that swap under one
 * lock. Start launches the thread that runs Run: it waits for the file, then Decode starts ffmpeg
 * and fills one buffer after another. TryTakeFrame copies a finished picture out and wakes the
 * reader for the next. The same lock orders Dispose against the start of the process, so a stream
 * may be closed before, during or after decoding. Failures are kept as text in Error rather than
 * thrown to the caller.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Telvoran.Platform;

/// <summary>
/// One ffmpeg process decoding a local file into raw RGBA pictures of a fixed size on its standard output,
/// read by a thread of its own. At most one picture waits for the main thread; until it is taken the
/// reader stops reading, and ffmpeg, blocked on the full pipe, stops decoding. ffmpeg is started with an
/// argument list, never through a shell. It also ends by itself if the game dies, on its next write to the
/// closed pipe.
/// </summary>
sealed class FfmpegVideoStream : IVideoStream
{
    public const double PicturesPerSecond = 25;
    const int StderrLines = 4;
    /// <summary>
    /// Counted from the start of ffmpeg, so a slow download or a held start does not use it up.
    /// </summary>
    static readonly TimeSpan FirstPictureWithin = TimeSpan.FromSeconds(20);

    readonly string _program;
    readonly Func<Task<(string? Path, string Error)>> _fetch;
    readonly int _width, _height;
    readonly bool _loop;
    readonly Action<FfmpegVideoStream> _closed;
    readonly object _lock = new();
    readonly Queue<string> _stderr = new();
    /// <summary>
    /// _filling is written by the reader thread outside the lock; _ready is touched only under it,
    /// and the two trade places when a picture is complete.
    /// </summary>
    byte[] _filling, _ready;
    bool _hasReady, _disposed, _gotPicture;
    Process? _process;
    /// <summary>
    /// Volatile because Error reads it without taking the lock.
    /// </summary>
    volatile string? _error;

    public FfmpegVideoStream(string program, Func<Task<(string? Path, string Error)>> fetch, int width, int height, bool loop, Action<FfmpegVideoStream> closed)
    {
        _program = program;
        _fetch = fetch;
        _width = width;
        _height = height;
        _loop = loop;
        _closed = closed;
        // Four bytes a pixel. The decoder's limit of 4096x4096 gives 67,108,864 bytes a buffer,
        // well within an int.
        _filling = new byte[width * height * 4];
        _ready = new byte[width * height * 4];
    }

    public double FrameRate => PicturesPerSecond;
    public string? Error => _error;

    public void Start() => new Thread(Run) { IsBackground = true, Name = "video decoder" }.Start();

    void Run()
    {
        try
        {
            // Blocking here is fine: the thread is the stream's own, and the fetch may first wait
            // for held starts.
            var (path, error) = _fetch().GetAwaiter().GetResult();
            if (path == null)
            {
                Fail(error);
                return;
            }
            Decode(path);
        }
        catch (Exception e)
        {
            // An exception leaving a thread's method would end the whole game, so whatever is
            // thrown becomes the stream's error.
            Fail("the video decoder failed: " + e.GetType().Name + ": " + e.Message);
        }
        finally
        {
            // Dispose calls this too, so the callback must bear being called twice for one stream.
            _closed(this);
        }
    }

    /// <summary>The ffmpeg arguments: a local file only, the usual containers only, pictures scaled and padded to the size.</summary>
    public static List<string> Arguments(string path, int width, int height, bool loop)
    {
        string w = width.ToString(CultureInfo.InvariantCulture), h = height.ToString(CultureInfo.InvariantCulture);
        var args = new List<string>
        {
            "-hide_banner", "-loglevel", "error", "-nostdin", "-threads", "1",
            "-protocol_whitelist", "file", "-format_whitelist", "mov,mp4,m4a,3gp,3g2,mj2,matroska,webm",
        };
        // An input option: ffmpeg applies it to the file only when it stands before -i.
        if (loop) args.AddRange(["-stream_loop", "-1"]);
        // Scaling keeps the shape and padding fills the rest: 1920x1080 into 512x512 becomes
        // 512x288 with 112 rows above and below. So each picture is exactly width * height * 4
        // bytes, which ReadPicture relies on to find where one ends.
        args.AddRange(["-i", "file:" + Path.GetFullPath(path), "-map", "0:v:0", "-an", "-sn", "-dn", "-filter_threads", "1",
            "-vf", "fps=" + PicturesPerSecond.ToString(CultureInfo.InvariantCulture) + ",scale=" + w + ":" + h
                + ":force_original_aspect_ratio=decrease,pad=" + w + ":" + h + ":(ow-iw)/2:(oh-ih)/2,format=rgba",
            "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1"]);
        return args;
    }

    void Decode(string path)
    {
        var start = new ProcessStartInfo(_program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            CreateNoWindow = true,
        };
        foreach (var a in Arguments(path, _width, _height, _loop)) start.ArgumentList.Add(a);
        Process process;
        // Held across the start: Dispose either comes first and nothing is started, or comes after
        // and finds _process to kill.
        lock (_lock)
        {
            if (_disposed) return;
            try
            {
                process = Process.Start(start) ?? throw new InvalidOperationException("no process");
            }
            catch (Exception e) when (e is Win32Exception or InvalidOperationException)
            {
                Fail("the video decoder " + _program + " cannot be started (" + e.Message + ")");
                return;
            }
            _process = process;
        }
        // Process.Dispose leaves a standard output read this way open, and a stream being closed may not reach
        // Kill before the process object is gone: so a closed stream's decoder is ended here, before Dispose.
        try
        {
            process.ErrorDataReceived += (_, e) => KeepStderr(e.Data);
            // Standard error must be drained, or ffmpeg could block on that full pipe while the
            // reader waits for pictures.
            process.BeginErrorReadLine();
            using var watchdog = new Timer(_ =>
            {
                // Fail comes before Kill, because the first error stays and the exit code of the
                // killed process would otherwise be reported instead.
                if (!_gotPicture) Fail("the video decoder gave no picture within " + FirstPictureWithin.TotalSeconds + " s");
                lock (_lock) if (!_gotPicture && !_disposed) Kill(process);
            }, null, FirstPictureWithin, Timeout.InfiniteTimeSpan);

            var output = process.StandardOutput.BaseStream;
            while (true)
            {
                // Read outside the lock, so waiting for ffmpeg never holds up TryTakeFrame or
                // Dispose.
                if (!ReadPicture(output)) break;
                lock (_lock)
                {
                    while (_hasReady && !_disposed) Monitor.Wait(_lock);
                    if (_disposed) return;
                    (_filling, _ready) = (_ready, _filling);
                    _hasReady = true;
                    _gotPicture = true;
                }
            }
            // Without a time-out this also waits for the last standard error lines, so Stderr has
            // them for the message.
            process.WaitForExit();
            lock (_lock) if (_disposed) return;
            if (process.ExitCode != 0) Fail("the video decoder stopped with code " + process.ExitCode + Stderr());
            else if (!_gotPicture) Fail("the video has no picture" + Stderr());
        }
        finally
        {
            bool closed;
            lock (_lock) closed = _disposed;
            if (closed) Kill(process);
            process.Dispose();
        }
    }

    bool ReadPicture(Stream output)
    {
        try
        {
            // A picture cut off part way counts as the end of the stream and is never shown.
            output.ReadExactly(_filling);
            return true;
        }
        catch (EndOfStreamException)
        {
            return false;
        }
        catch (IOException)
        {
            return false;
        }
        catch (ObjectDisposedException)
        {
            return false;
        }
    }

    public bool TryTakeFrame(Span<Color32> into)
    {
        lock (_lock)
        {
            // False means nothing new, and the caller's pixels are left as they were.
            if (!_hasReady) return false;
            // Copies no more than the shorter side holds; pixels of a longer target beyond the
            // picture stay untouched.
            _ready.AsSpan(0, Math.Min(_ready.Length, into.Length * 4)).CopyTo(MemoryMarshal.AsBytes(into));
            _hasReady = false;
            Monitor.PulseAll(_lock);
            return true;
        }
    }

    void KeepStderr(string? line)
    {
        // The line is null when the stream ends.
        if (string.IsNullOrWhiteSpace(line)) return;
        lock (_stderr)
        {
            _stderr.Enqueue(OutsideText.Shown(line.Length > 300 ? line[..300] : line));
            while (_stderr.Count > StderrLines) _stderr.Dequeue();
        }
    }

    string Stderr()
    {
        lock (_stderr) return _stderr.Count == 0 ? "" : ": " + string.Join(" / ", _stderr);
    }

    void Fail(string error)
    {
        // May be entered with the lock already held, as in Decode; C# locks allow that on the same
        // thread. The first error stays, and a closed stream records none.
        lock (_lock)
        {
            if (_disposed || _error != null) return;
            _error = error;
        }
    }

    static void Kill(Process process)
    {
        try
        {
            // The process can end between the check and the kill, hence the swallowed exceptions.
            if (!process.HasExited) process.Kill();
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception) { }
    }

    public void Dispose()
    {
        Process? process;
        lock (_lock)
        {
            if (_disposed) return;
            _disposed = true;
            process = _process;
            // Wakes a reader waiting for its picture to be taken; one blocked on the pipe is freed
            // by the kill below.
            Monitor.PulseAll(_lock);
        }
        if (process != null) Kill(process);
        _closed(this);
    }
}
