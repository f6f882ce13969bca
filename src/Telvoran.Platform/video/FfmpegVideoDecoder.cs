using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Telvoran.Platform;

/// <summary>
/// House videos through the ffmpeg program. An address from a record is never handed to ffmpeg: it is fetched
/// through the request layer (http(s) and content: only) into a cache file in the user data folder, and only
/// that local file is decoded, with ffmpeg limited to reading files and to the usual video containers, so a
/// crafted video can neither reach the network nor pull in other files through a playlist.
/// </summary>
public sealed class FfmpegVideoDecoder : IVideoDecoder, IDisposable
{
    readonly RequestLayer _requests;
    readonly string _cacheDir;
    readonly string _program;
    readonly ConcurrentDictionary<FfmpegVideoStream, byte> _open = new();
    // Fetched once per run: a record's video is decoded again from its cache file.
    readonly ConcurrentDictionary<string, string> _fetched = new(StringComparer.Ordinal);
    // Downloads under way; quitting waits for them, so none writes into the data folder after the game has closed it.
    readonly HashSet<Task> _fetching = new();
    bool _disposed;
    // Open while decoders may start; a held stream's thread waits here before it fetches or starts ffmpeg.
    readonly ManualResetEventSlim _mayStart = new(initialState: true);

    /// <param name="program">The ffmpeg program, found on the PATH unless a path is given.</param>
    public FfmpegVideoDecoder(RequestLayer requests, string cacheDir, string program = "ffmpeg")
    {
        _requests = requests;
        _cacheDir = cacheDir;
        _program = program;
    }

    /// <summary>Decoders running now; each is one ffmpeg process.</summary>
    public int OpenStreams => _open.Count;

    /// <summary>
    /// Streams opened from now on wait before they fetch or start ffmpeg, until <see cref="ReleaseStarts"/>:
    /// a window start holds them over its first frames, so ffmpeg's work does not compete with the start's.
    /// </summary>
    public void HoldStarts() => _mayStart.Reset();

    /// <summary>Lets the held streams, and every later one, start decoding.</summary>
    public void ReleaseStarts() => _mayStart.Set();

    public IVideoStream Open(string url, int width, int height, bool loop)
    {
        if (width <= 0 || height <= 0 || width > 4096 || height > 4096) return new FailedVideoStream("a video picture of " + width + "x" + height + " is not decoded");
        var stream = new FfmpegVideoStream(_program, () => WaitThenFetchAsync(url), width, height, loop, s => _open.TryRemove(s, out _));
        _open[stream] = 0;
        stream.Start();
        return stream;
    }

    Task<(string? Path, string Error)> WaitThenFetchAsync(string url)
    {
        _mayStart.Wait();
        return FetchAsync(url);
    }

    async Task<(string? Path, string Error)> FetchAsync(string url)
    {
        if (_fetched.TryGetValue(url, out var cached) && File.Exists(cached)) return (cached, "");
        try
        {
            Directory.CreateDirectory(_cacheDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, "the video cache folder cannot be made: " + e.Message);
        }
        string path = Path.Combine(_cacheDir, CacheName(url));
        Task<DownloadResult> fetch;
        lock (_fetching)
        {
            if (_disposed) return (null, "the game is closing");
            fetch = _requests.FetchFileAsync(url, DownloadKind.Video, path);
            _fetching.Add(fetch);
        }
        DownloadResult result;
        try
        {
            result = await fetch.ConfigureAwait(false);
        }
        finally
        {
            lock (_fetching) _fetching.Remove(fetch);
        }
        if (!result.Ok) return (null, "the video " + OutsideText.Shown(url) + " cannot be fetched: " + result.Error);
        _fetched[url] = path;
        return (path, "");
    }

    // Named after the address, never by it: no part of an outside text becomes part of a path.
    static string CacheName(string url) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url)))[..32] + ".video";

    /// <summary>Ends every decoder still running (the game is quitting).</summary>
    public void Dispose()
    {
        Task[] fetching;
        lock (_fetching)
        {
            _disposed = true;
            fetching = _fetching.ToArray();
        }
        foreach (var stream in _open.Keys) stream.Dispose();
        _open.Clear();
        // Held streams wake to find the decoder closed and end without starting ffmpeg.
        _mayStart.Set();
        // A download never throws; a slow one is left to its time-out rather than holding up the quit for long.
        if (fetching.Length > 0 && !Task.WaitAll(fetching, FetchWaitOnQuit))
            GameLog.Warning("house video: a download was still under way when the game closed");
    }

    static readonly TimeSpan FetchWaitOnQuit = TimeSpan.FromSeconds(2);
}
