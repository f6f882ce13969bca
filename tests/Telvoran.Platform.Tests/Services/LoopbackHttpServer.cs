/*
 * Provides helpers for tests of networked and background code. LoopbackHttpServer accepts
 * connections on a background task, serves each on its own task, passes every request to the
 * test's function and sends back what the returned ServerAnswer describes. LogCapture gathers
 * lines from the static GameLog, and QueueWait runs a MainThreadQueue on the test's thread so that
 * callbacks can arrive. The request and log lists may be filled from other threads, so both are
 * locked and handed out as copies.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Telvoran.Platform.Tests;

/// <summary>What the test server does with one request.</summary>
public sealed record ServerAnswer(int Status = 200, string Body = "", string? RawHead = null, int CutAfterBytes = -1, TimeSpan Delay = default)
{
    public static ServerAnswer Ok(string body) => new(200, body);
}

/// <summary>
/// A plain HTTP/1.1 server on 127.0.0.1 written on a socket, so a test can answer with any status, never answer,
/// cut a body short or redirect anywhere. It records the requests it saw.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    readonly Func<string, string, string, ServerAnswer> _answer;
    readonly List<(string Method, string Target, string Body)> _seen = new();

    /// <param name="answer">Method, target (path and query) and body → answer.</param>
    public LoopbackHttpServer(Func<string, string, string, ServerAnswer> answer)
    {
        _answer = answer;
        // Listening must start before the constructor returns, because Port and BaseUrl read the
        // number the system chose for port 0.
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public string BaseUrl => "http://127.0.0.1:" + Port + "/";

    public IReadOnlyList<(string Method, string Target, string Body)> Seen
    {
        get { lock (_seen) return _seen.ToArray(); }
    }

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling or stopping the listener ends the wait with an exception, which is the
            // normal way out of this loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            while (true)
            {
                var (method, target, body) = await ReadRequest(stream);
                // An empty method means the client closed the connection; until then one
                // connection can carry several requests.
                if (method.Length == 0) return;
                lock (_seen) _seen.Add((method, target, body));
                var a = _answer(method, target, body);
                if (a.Delay > TimeSpan.Zero) await Task.Delay(a.Delay, _stop.Token);
                var bodyBytes = Encoding.UTF8.GetBytes(a.Body);
                // A RawHead replaces the status line and headers and must end with a line break,
                // because Content-Length is appended straight after it.
                string head = a.RawHead ?? "HTTP/1.1 " + a.Status + " " + (a.Status == 200 ? "OK" : "Answer") + "\r\nContent-Type: application/json\r\n";
                head += "Content-Length: " + bodyBytes.Length + "\r\n\r\n";
                var bytes = Encoding.ASCII.GetBytes(head).Concat(bodyBytes).ToArray();
                if (a.CutAfterBytes >= 0)
                {
                    // The cut counts from the start of the body, so 0 sends the head alone and 5
                    // of a 20-byte body sends five bytes under a Content-Length of 20. Min covers
                    // a cut beyond the end.
                    await stream.WriteAsync(bytes.AsMemory(0, Math.Min(bytes.Length, Encoding.ASCII.GetByteCount(head) + a.CutAfterBytes)));
                    return; // the connection closes with the body short
                }
                await stream.WriteAsync(bytes);
            }
        }
        catch (Exception) { }
    }

    static async Task<(string, string, string)> ReadRequest(NetworkStream stream)
    {
        var head = new StringBuilder();
        // Reading single bytes stops exactly at the blank line and leaves the body in the stream.
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n"))
        {
            if (await stream.ReadAsync(one) == 0) return ("", "", "");
            head.Append((char)one[0]);
        }
        var lines = head.ToString().Split("\r\n");
        var first = lines[0].Split(' ');
        int length = 0;
        // The header name with its colon is 15 characters long; without this header the body is
        // taken as empty.
        foreach (var line in lines)
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(line[15..].Trim());
        var body = new byte[length];
        int read = 0;
        while (read < length) read += await stream.ReadAsync(body.AsMemory(read));
        return (first[0], first[1], Encoding.UTF8.GetString(body));
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}

/// <summary>The log lines written while it lives, from any thread.</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<string> _lines = new();

    public LogCapture()
    {
        GameLog.EchoToConsole = false;
        GameLog.LineWritten += Add;
    }

    void Add(LogLevel level, string line)
    {
        lock (_lines) _lines.Add(line);
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public bool Has(string part) => Lines.Any(l => l.Contains(part, StringComparison.Ordinal));

    /// <summary>
    /// GameLog's event is static and would keep feeding this list if the handler stayed attached.
    /// </summary>
    public void Dispose() => GameLog.LineWritten -= Add;
}

/// <summary>Waits for work handed to the main thread, running the queue as frames would.</summary>
public static class QueueWait
{
    /// <summary>
    /// Tests the condition before running the queue, so it returns at once if already met, and
    /// fails the test at the deadline.
    /// </summary>
    public static void Until(MainThreadQueue queue, Func<bool> done, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < end, "not done within " + seconds + " s");
            queue.RunPending();
            Thread.Sleep(2);
        }
    }

    /// <summary>Runs the queue for a while, for checks that nothing arrives.</summary>
    public static void For(MainThreadQueue queue, double seconds)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            queue.RunPending();
            Thread.Sleep(5);
        }
    }
}
