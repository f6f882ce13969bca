using System.Net;
using System.Text;

namespace Telvoran.Platform;

/// <summary>
/// The game's one way out to the network and into the shipped content: http(s) through one shared
/// HttpClient with a time-out and a size limit per kind of download, and <c>content:PATH</c> addresses read
/// from the content folder (a relative path below it, nothing above). Any other address is refused with one
/// log line. Completions go through the main-thread queue.
/// </summary>
public sealed class RequestLayer : IRequestLayer, IDisposable
{
    public const string ContentScheme = "content:";
    const int MaxRedirects = 5;
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    readonly string _contentRoot;
    readonly MainThreadQueue _queue;
    // Made on first use: a run that reads only shipped content never goes out, and the client with its handler
    // would load a few megabytes of networking code for nothing. (A Lazy of it would load that code at once.)
    readonly object _httpLock = new();
    HttpClient? _http;

    public RequestLayer(string contentRoot, MainThreadQueue queue, DownloadLimits? limits = null)
    {
        _contentRoot = Path.GetFullPath(contentRoot);
        _queue = queue;
        Limits = limits ?? new DownloadLimits();
    }

    HttpClient Client
    {
        get
        {
            lock (_httpLock) return _http ??= CreateClient();
        }
    }

    static HttpClient CreateClient()
    {
        // https to http redirects and redirects to other schemes are not followed: they end as a 3xx answer.
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = MaxRedirects,
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = TimeSpan.FromSeconds(10),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        var http = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        http.DefaultRequestHeaders.UserAgent.ParseAdd("telvoran/1.0");
        return http;
    }

    public DownloadLimits Limits { get; }

    /// <summary>The shared client, for senders of the game's own that post rather than download.</summary>
    public HttpClient Http => Client;

    public void GetText(string address, DownloadKind kind, Action<DownloadResult> onDone) => Start(put: false, address, null, kind, onDone);

    public void PutText(string address, string body, DownloadKind kind, Action<DownloadResult> onDone) => Start(put: true, address, body, kind, onDone);

    void Start(bool put, string address, string? body, DownloadKind kind, Action<DownloadResult> onDone)
    {
        string? refusal = Refusal(address, put);
        if (refusal != null)
        {
            GameLog.Warning("request refused: " + refusal);
            onDone(DownloadResult.Failure(refusal));
            return;
        }
        _ = Task.Run(async () =>
        {
            var result = await SendAsync(put, address, body, kind).ConfigureAwait(false);
            _queue.Post(() => onDone(result));
        });
    }

    async Task<DownloadResult> SendAsync(bool put, string address, string? body, DownloadKind kind)
    {
        // Whatever goes wrong, the caller hears of it exactly once.
        try
        {
            return await SendOnceAsync(put, address, body, kind).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            return DownloadResult.Failure("the request failed unexpectedly: " + e.GetType().Name + ": " + e.Message);
        }
    }

    /// <summary>Downloads off the main thread and answers on whatever thread finishes; never throws.</summary>
    public Task<DownloadResult> FetchAsync(string address, DownloadKind kind)
    {
        string? refusal = Refusal(address, put: false);
        if (refusal != null)
        {
            GameLog.Warning("request refused: " + refusal);
            return Task.FromResult(DownloadResult.Failure(refusal));
        }
        return Task.Run(() => SendAsync(put: false, address, null, kind));
    }

    /// <summary>
    /// Downloads into the file at <paramref name="path"/> off the main thread (a video, which is not text): written
    /// beside it first and moved over it only when complete, so a cut download never leaves half a file. Never throws.
    /// </summary>
    public Task<DownloadResult> FetchFileAsync(string address, DownloadKind kind, string path)
    {
        string? refusal = Refusal(address, put: false);
        if (refusal != null)
        {
            GameLog.Warning("request refused: " + refusal);
            return Task.FromResult(DownloadResult.Failure(refusal));
        }
        return Task.Run(async () =>
        {
            string partial = path + "." + Guid.NewGuid().ToString("N") + ".part";
            try
            {
                DownloadResult result;
                await using (var file = new FileStream(partial, FileMode.CreateNew, FileAccess.Write, FileShare.None, 16 * 1024, useAsync: true))
                    result = await CopyToAsync(address, kind, file).ConfigureAwait(false);
                if (result.Ok) File.Move(partial, path, overwrite: true);
                return result;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return DownloadResult.Failure("the download cannot be stored: " + e.Message);
            }
            finally
            {
                if (File.Exists(partial)) File.Delete(partial);
            }
        });
    }

    Task<DownloadResult> CopyToAsync(string address, DownloadKind kind, Stream target)
    {
        var limit = Limits.For(kind);
        return WithinLimitAsync(limit, async token =>
        {
            if (address.StartsWith(ContentScheme, StringComparison.Ordinal))
            {
                string? problem = ContentFile(address.Substring(ContentScheme.Length), out string file);
                if (problem != null) return DownloadResult.Failure(problem);
                if (!File.Exists(file)) return DownloadResult.Failure("no such content file: " + OutsideText.Shown(address));
                await using var source = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 16 * 1024, useAsync: true);
                return await CopyLimitedAsync(source, target, limit, token).ConfigureAwait(false);
            }
            using var response = await Client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (Unusable(response, limit) is { } refused) return refused;
            await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            var copied = await CopyLimitedAsync(stream, target, limit, token).ConfigureAwait(false);
            // A body shorter than its announced length is a cut answer, not a video.
            if (copied.Ok && response.Content.Headers.ContentLength is long announced && target.Length != announced)
                return DownloadResult.Failure("the answer was cut short: " + target.Length + " of " + announced + " bytes");
            return copied with { Status = (int)response.StatusCode };
        });
    }

    static async Task<DownloadResult> CopyLimitedAsync(Stream source, Stream target, DownloadLimit limit, CancellationToken token)
    {
        var buffer = new byte[64 * 1024];
        long total = 0;
        int read;
        while ((read = await source.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            total += read;
            if (total > limit.MaxBytes) return TooLarge(limit);
            await target.WriteAsync(buffer.AsMemory(0, read), token).ConfigureAwait(false);
        }
        await target.FlushAsync(token).ConfigureAwait(false);
        return total == 0 ? DownloadResult.Failure("the answer is empty") : DownloadResult.Success("");
    }

    /// <summary>Why an address may not be fetched (<paramref name="put"/>: written to), or null when it may.</summary>
    public string? Refusal(string address, bool put)
    {
        if (address.StartsWith(ContentScheme, StringComparison.Ordinal))
        {
            if (put) return "the content folder is read only (" + OutsideText.Shown(address) + ")";
            return ContentFile(address.Substring(ContentScheme.Length), out _);
        }
        if (OutsideText.IsHttp(address)) return null;
        return "only http, https and content: addresses are fetched, not '" + OutsideText.Shown(address) + "'";
    }

    async Task<DownloadResult> SendOnceAsync(bool put, string address, string? body, DownloadKind kind)
    {
        var limit = Limits.For(kind);
        if (address.StartsWith(ContentScheme, StringComparison.Ordinal)) return await ReadContentAsync(address, limit).ConfigureAwait(false);
        return await WithinLimitAsync(limit, async token =>
        {
            using var request = new HttpRequestMessage(put ? HttpMethod.Put : HttpMethod.Get, address);
            if (body != null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (Unusable(response, limit) is { } refused) return refused;
            await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            var bytes = await ReadLimitedAsync(stream, limit.MaxBytes, token).ConfigureAwait(false);
            return (bytes == null ? TooLarge(limit) : Decode(bytes)) with { Status = (int)response.StatusCode };
        }).ConfigureAwait(false);
    }

    /// <summary>Runs one exchange within the kind's time-out and turns whatever goes wrong on the way into a failure.</summary>
    static async Task<DownloadResult> WithinLimitAsync(DownloadLimit limit, Func<CancellationToken, Task<DownloadResult>> exchange)
    {
        using var cts = new CancellationTokenSource(limit.Timeout);
        try
        {
            return await exchange(cts.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            return DownloadResult.Failure("no complete answer within " + limit.Timeout.TotalSeconds.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " s");
        }
        catch (HttpRequestException e)
        {
            return DownloadResult.Failure("the request failed: " + e.Message);
        }
        catch (IOException e)
        {
            return DownloadResult.Failure("the answer was cut short: " + e.Message);
        }
        catch (Exception e) when (e is InvalidOperationException or UriFormatException or NotSupportedException or UnauthorizedAccessException)
        {
            return DownloadResult.Failure("the request cannot be made: " + e.Message);
        }
    }

    /// <summary>Why a server's answer is not read (a redirect not followed, an error status, too large), or null.</summary>
    static DownloadResult? Unusable(HttpResponseMessage response, DownloadLimit limit)
    {
        int status = (int)response.StatusCode;
        if (status is >= 300 and < 400) return DownloadResult.Failure("HTTP " + status + ": a redirect that is not followed");
        if (!response.IsSuccessStatusCode) return DownloadResult.Failure("HTTP " + status + " " + response.ReasonPhrase) with { Status = status };
        if (response.Content.Headers.ContentLength > limit.MaxBytes) return TooLarge(limit);
        return null;
    }

    async Task<DownloadResult> ReadContentAsync(string address, DownloadLimit limit)
    {
        string? problem = ContentFile(address.Substring(ContentScheme.Length), out string path);
        if (problem != null) return DownloadResult.Failure(problem);
        try
        {
            await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, useAsync: true);
            if (stream.Length > limit.MaxBytes) return TooLarge(limit);
            var bytes = await ReadLimitedAsync(stream, limit.MaxBytes, CancellationToken.None).ConfigureAwait(false);
            return bytes == null ? TooLarge(limit) : Decode(bytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return DownloadResult.Failure("no such content file: " + OutsideText.Shown(address));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DownloadResult.Failure("content file " + OutsideText.Shown(address) + " cannot be read: " + e.Message);
        }
    }

    /// <summary>The file a content path names, or why it may not be read: only relative paths below the folder.</summary>
    string? ContentFile(string relative, out string path)
    {
        path = "";
        string shown = ContentScheme + OutsideText.Shown(relative);
        if (relative.Length == 0) return "a content: address needs a path (" + shown + ")";
        if (relative.Contains('\\') || relative.Any(char.IsControl) || relative.StartsWith('/') || Path.IsPathRooted(relative))
            return "a content: address takes a relative path with '/' only, not '" + shown + "'";
        foreach (var segment in relative.Split('/'))
            if (segment.Length == 0 || segment == "." || segment == "..")
                return "a content: path may not step outside the content folder ('" + shown + "')";
        string full = Path.GetFullPath(Path.Combine(_contentRoot, relative));
        if (!full.StartsWith(_contentRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return "a content: path may not step outside the content folder ('" + shown + "')";
        path = full;
        return null;
    }

    static async Task<byte[]?> ReadLimitedAsync(Stream stream, long maxBytes, CancellationToken token)
    {
        using var memory = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            if (memory.Length + read > maxBytes) return null;
            memory.Write(buffer, 0, read);
        }
        return memory.ToArray();
    }

    static DownloadResult Decode(byte[] bytes)
    {
        try
        {
            int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
            return DownloadResult.Success(StrictUtf8.GetString(bytes, skip, bytes.Length - skip));
        }
        catch (DecoderFallbackException)
        {
            return DownloadResult.Failure("the answer is not UTF-8 text");
        }
    }

    static DownloadResult TooLarge(DownloadLimit limit) => DownloadResult.Failure("the answer is larger than " + limit.MaxBytes + " bytes");

    public void Dispose()
    {
        lock (_httpLock) _http?.Dispose();
    }
}
