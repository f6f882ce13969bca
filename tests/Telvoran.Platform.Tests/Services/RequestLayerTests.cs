/*
 * Checks the layer that loads text over http and from a content folder, and how each fault comes
 * back as a DownloadResult. GetText answers through a callback that runs when the queue is
 * drained, so Get starts a request and then works the queue until a result is there. A refused
 * address is the exception, as its callback runs before GetText returns. A loopback server plays
 * the good and faulty answers.
 */
namespace Telvoran.Platform.Tests;

public sealed class RequestLayerTests : IDisposable
{
    readonly string _content = Directory.CreateTempSubdirectory("telvoran-content-").FullName;
    readonly MainThreadQueue _queue = new();
    readonly LogCapture _log = new();
    readonly RequestLayer _layer;

    public RequestLayerTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "tracks"));
        File.WriteAllText(Path.Combine(_content, "tracks", "a.xml"), "<track/>");
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_content)!, "outside-" + Path.GetFileName(_content)), "secret");
        // Record, the kind Get uses by default, is held to one second and 64 bytes, so the slow
        // and oversized cases need only a short wait and 65 characters. The expected messages
        // repeat these numbers.
        _layer = new RequestLayer(_content, _queue, new DownloadLimits
        {
            Record = new(TimeSpan.FromSeconds(1), 64),
        });
    }

    /// <summary>
    /// Turns the callback into a return value. The completion only waits in the queue, so without
    /// running it the result would stay null.
    /// </summary>
    DownloadResult Get(string address, DownloadKind kind = DownloadKind.Record)
    {
        DownloadResult? result = null;
        _layer.GetText(address, kind, r => result = r);
        QueueWait.Until(_queue, () => result != null);
        return result!.Value;
    }

    /// <summary>
    /// Covers steps out of the folder, absolute and empty paths, a backslash, an empty segment,
    /// other schemes and no scheme at all. The file meant by content:tracks//a.xml does exist, so
    /// it is the form of the address that is refused.
    /// </summary>
    [Theory]
    [InlineData("content:../outside")]
    [InlineData("content:tracks/../../outside")]
    [InlineData("content:/etc/passwd")]
    [InlineData("content:")]
    [InlineData("content:tracks\\a.xml")]
    [InlineData("content:tracks//a.xml")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/a")]
    [InlineData("javascript:alert(1)")]
    [InlineData("tracks/a.xml")]
    public void Addresses_other_than_http_and_content_below_the_folder_are_refused_at_once_with_one_line(string address)
    {
        DownloadResult? result = null;
        _layer.GetText(address, DownloadKind.Track, r => result = r);
        Assert.NotNull(result); // refused outright, before any frame
        Assert.False(result!.Value.Ok);
        Assert.Single(_log.Lines, l => l.StartsWith("request refused: "));
    }

    [Fact]
    public void Content_addresses_are_read_from_the_content_folder_and_answer_only_when_the_queue_runs()
    {
        DownloadResult? result = null;
        _layer.GetText("content:tracks/a.xml", DownloadKind.Track, r => result = r);
        // Leaves time for the read to finish while the queue stands still; the result must be null
        // all the same.
        Thread.Sleep(100);
        Assert.Null(result); // nothing reaches the game between frames
        QueueWait.Until(_queue, () => result != null);
        Assert.Equal(DownloadResult.Success("<track/>"), result);
        Assert.Contains("no such content file", Get("content:tracks/missing.xml").Error);
        // 65 one-byte characters are one more than the Record limit allows.
        File.WriteAllText(Path.Combine(_content, "tracks", "big.xml"), new string('x', 65));
        Assert.Contains("larger than 64 bytes", Get("content:tracks/big.xml").Error);
    }

    [Fact]
    public void Http_answers_and_their_faults_each_end_in_a_result_that_says_what_went_wrong()
    {
        // Each target plays one case: /slow answers after three times the time limit, /cut stops
        // after 10 of 50 bytes, and /large is one byte over the limit. The redirects are written
        // as raw heads to choose their Location freely.
        using var server = new LoopbackHttpServer((_, target, _) => target switch
        {
            "/ok" => ServerAnswer.Ok("{\"a\":1}"),
            "/missing" => new ServerAnswer(404),
            "/broken" => new ServerAnswer(503),
            "/slow" => new ServerAnswer(Body: "late", Delay: TimeSpan.FromSeconds(3)),
            "/cut" => new ServerAnswer(Body: new string('x', 50), CutAfterBytes: 10),
            "/large" => ServerAnswer.Ok(new string('x', 65)),
            "/to-file" => new ServerAnswer(RawHead: "HTTP/1.1 302 Found\r\nLocation: file:///etc/passwd\r\n"),
            "/to-ftp" => new ServerAnswer(RawHead: "HTTP/1.1 301 Moved\r\nLocation: ftp://127.0.0.1/x\r\n"),
            "/to-ok" => new ServerAnswer(RawHead: "HTTP/1.1 302 Found\r\nLocation: /ok\r\n"),
            _ => new ServerAnswer(500),
        });
        Assert.Equal(DownloadResult.Success("{\"a\":1}"), Get(server.BaseUrl + "ok"));
        // A redirect that stays on http is followed, and the caller sees only the final answer.
        Assert.Equal(DownloadResult.Success("{\"a\":1}"), Get(server.BaseUrl + "to-ok"));
        Assert.Contains("HTTP 404", Get(server.BaseUrl + "missing").Error);
        Assert.Contains("HTTP 503", Get(server.BaseUrl + "broken").Error);
        Assert.Contains("within 1 s", Get(server.BaseUrl + "slow").Error);
        Assert.Contains("cut short", Get(server.BaseUrl + "cut").Error);
        Assert.Contains("larger than 64 bytes", Get(server.BaseUrl + "large").Error);
        // A redirect to another scheme is never followed.
        Assert.False(Get(server.BaseUrl + "to-file").Ok);
        Assert.False(Get(server.BaseUrl + "to-ftp").Ok);
        // The request did reach the server, once, so the failure above comes from the redirect and
        // not from a lost connection, and it was not tried again.
        Assert.Equal(1, server.Seen.Count(r => r.Target == "/to-ftp"));
    }

    [Fact]
    public void A_refused_connection_is_a_failure()
    {
        int port;
        // Port 0 lets the system choose a free port. Once the listener is disposed nothing accepts
        // connections there, so the request below is refused.
        using (var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        }
        var result = Get("http://127.0.0.1:" + port + "/x");
        Assert.False(result.Ok);
        Assert.Contains("request failed", result.Error);
    }

    public void Dispose()
    {
        // The layer is closed before the folder it reads from is deleted.
        _layer.Dispose();
        _log.Dispose();
        Directory.Delete(_content, true);
    }
}
