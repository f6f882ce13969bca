/*
 * Downloads car tracks over real HTTP from a small listener on loopback and checks that the level
 * uses them, or leaves out the car whose download failed. The listener picks its behaviour from
 * the end of the requested file name, so a test chooses a failure by the name it asks for.
 * HttpTrackRequests fetches on background tasks and queues the results, and the callbacks run only
 * when the engine steps a frame. The tests therefore keep stepping through StepUntil instead of
 * blocking on the download.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Telvoran.Game;

namespace Telvoran.Game.Tests;

/// <summary>Track downloads from a real HTTP server on loopback, laid out as a storage bucket ("/o/NAME.xml?alt=media").</summary>
public sealed class LoopbackTrackTests : IDisposable
{
    readonly HttpListener _server = new();
    readonly int _port = FreePort();
    /// <summary>
    /// Paths asked for, in order of arrival. Requests are answered on pool threads while the test
    /// thread reads, hence the concurrent queue.
    /// </summary>
    readonly ConcurrentQueue<string> _asked = new();
    readonly string _track = Tracks.Straight(120, new Vector3(4, 40, 0));
    /// <summary>
    /// Ends the endless wait of a "silent" answer when the test is disposed.
    /// </summary>
    readonly CancellationTokenSource _stop = new();

    public LoopbackTrackTests()
    {
        _server.Prefixes.Add($"http://127.0.0.1:{_port}/");
        _server.Start();
        _ = Task.Run(Serve);
    }

    /// <summary>
    /// Cancelling releases any silent answer; closing the listener makes the pending
    /// GetContextAsync throw, which is how Serve leaves its loop.
    /// </summary>
    public void Dispose()
    {
        _stop.Cancel();
        _server.Close();
    }

    /// <summary>
    /// Binding to port 0 lets the system choose a free port, readable only after Start. The
    /// listener is stopped before returning, so the number can be bound by the server or used as an
    /// address that refuses connections.
    /// </summary>
    internal static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    async Task Serve()
    {
        while (_server.IsListening)
        {
            HttpListenerContext context;
            try { context = await _server.GetContextAsync(); }
            catch (Exception) { return; }
            // Each request gets its own task, so a silent one does not hold up the other car's
            // download.
            _ = Task.Run(() => Answer(context));
        }
    }

    async Task Answer(HttpListenerContext context)
    {
        var url = context.Request.Url!;
        _asked.Enqueue(url.PathAndQuery);
        var response = context.Response;
        var name = url.AbsolutePath;
        try
        {
            // Uri.Query includes the question mark. A request without the media parameter gets 404
            // too, so a wrongly built address fails the test.
            if (url.Query != "?alt=media" || name.EndsWith("404.xml", StringComparison.Ordinal))
            {
                response.StatusCode = 404;
                response.Close();
            }
            else if (name.EndsWith("silent.xml", StringComparison.Ordinal))
            {
                // Sends nothing, leaving the client's own time-out to end the request.
                await Task.Delay(Timeout.Infinite, _stop.Token);
            }
            else if (name.EndsWith("empty.xml", StringComparison.Ordinal))
            {
                // A success status with no body: the request layer reports success, and the game
                // itself has to reject the empty text.
                response.StatusCode = 200;
                response.Close();
            }
            else if (name.EndsWith("half.xml", StringComparison.Ordinal))
            {
                var body = Encoding.UTF8.GetBytes(_track);
                // The header promises the full length but only half is sent. Flushing pushes that
                // half out before the abort, so the client sees the connection break inside the
                // body.
                response.ContentLength64 = body.Length;
                await response.OutputStream.WriteAsync(body.AsMemory(0, body.Length / 2));
                await response.OutputStream.FlushAsync();
                response.Abort();
            }
            else
            {
                var body = Encoding.UTF8.GetBytes(_track);
                response.ContentType = "application/xml";
                await response.OutputStream.WriteAsync(body);
                response.Close();
            }
        }
        catch (Exception) { response.Abort(); }
    }

    /// <summary>Steps frames until the condition holds; the downloads run in real time beside them.</summary>
    static void StepUntil(GameFixture f, Func<bool> condition)
    {
        // Real time is the limit, since the downloads do not follow game time. After ten seconds
        // it simply returns, and the assertions that follow report what is missing.
        var clock = Stopwatch.StartNew();
        while (!condition() && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            f.Host.Step();
            Thread.Sleep(2);
        }
    }

    static GameFixture Services(out HttpTrackRequests layer)
    {
        var f = new GameFixture();
        // The layer has to be an engine system as well as the request layer in use: without frame
        // updates its queued answers would never be delivered. One second keeps the silent case
        // short.
        layer = f.Engine.AddSystem(new HttpTrackRequests(TimeSpan.FromSeconds(1)));
        Requests.Use(layer);
        f.InstallAdvertManager();
        // The service object must outlive the scene change, because the tests download first and
        // open the level afterwards.
        GameObject.DontDestroyOnLoad(new GameObject("Services").AddComponent<Firebase_Manager_qx>().gameObject);
        return f;
    }

    [Fact]
    public void A_level_gets_its_tracks_from_a_storage_style_server_and_plays_them()
    {
        using var f = Services(out var layer);
        using var _ = layer;
        Assert.True(AiCars_Manager_qx.UseRemoteServerLink($"http://127.0.0.1:{_port}/v0/b/telvoran/o/"));
        UIManager.CurrentSelectedLevel = 2;
        Firebase_Manager_qx.LoadAICARS_Data_ForThisLevels();
        StepUntil(f, () => AiCars_Manager_qx.currentLV_Car1_XMLDATA.Length > 0 && AiCars_Manager_qx.currentLV_Car2_XMLDATA.Length > 0);
        // The two requests run side by side and may arrive in either order, so they are sorted
        // before comparing. The 2 in both names is the selected level.
        Assert.Equal(new[] { "/v0/b/telvoran/o/aicardata2c1.xml?alt=media", "/v0/b/telvoran/o/aicardata2c2.xml?alt=media" }, _asked.Order());
        Assert.Equal(_track, AiCars_Manager_qx.currentLV_Car1_XMLDATA);
        f.Open(GameScenes.LevelIndex);
        Assert.True(AiCars_Manager_qx.mee!.AiCar1AreReady && AiCars_Manager_qx.mee.AiCar2AreReady);
    }

    [Theory]
    [InlineData("404")]
    [InlineData("silent")]
    [InlineData("half")]
    [InlineData("empty")]
    [InlineData("refused")]
    public void A_failed_download_leaves_only_that_car_out(string failure)
    {
        using var f = Services(out var layer);
        using var _ = layer;
        var manager = Firebase_Manager_qx.mee!;
        // The refused case takes a port that was just released, so no server of this test answers
        // there.
        int port = failure == "refused" ? FreePort() : _port;
        Assert.True(AiCars_Manager_qx.UseRemoteServerLink($"http://127.0.0.1:{port}/o/"));
        manager.getCar1(failure);
        // The link is set again between the two calls, so that car 2 reaches the working server
        // even when car 1 was sent to the refusing port.
        Assert.True(AiCars_Manager_qx.UseRemoteServerLink($"http://127.0.0.1:{_port}/o/"));
        manager.getCar2("good");
        // Waits for both outcomes, the logged error for car 1 and the text for car 2. The log text
        // must match the game's spelling exactly.
        StepUntil(f, () => f.Log.Any(l => l.StartsWith("xml1 loading Errir..!", StringComparison.Ordinal)) && AiCars_Manager_qx.currentLV_Car2_XMLDATA.Length > 0);
        Assert.Single(f.Log, l => l.StartsWith("xml1 loading Errir..! ", StringComparison.Ordinal));
        Assert.Equal("", AiCars_Manager_qx.currentLV_Car1_XMLDATA);
        f.OpenLevel(0);
        Assert.Null(AiCars_Manager_qx.mee!.AiCar1);
        Assert.True(AiCars_Manager_qx.mee.AiCar2AreReady);
    }
}

/// <summary>
/// The tests' http(s) request layer: one HttpClient with a time-out and a size limit; answers cross back to the
/// engine's frame update, as the game's layer promises.
/// </summary>
public sealed class HttpTrackRequests(TimeSpan timeout) : EngineSystem, IRequestLayer, IDisposable
{
    /// <summary>
    /// GetAsync buffers the whole body, so the time-out and the 8 MiB limit cover the content as
    /// well as the headers.
    /// </summary>
    readonly HttpClient _client = new() { Timeout = timeout, MaxResponseContentBufferSize = 8 * 1024 * 1024 };
    readonly ConcurrentQueue<(Action<DownloadResult>, DownloadResult)> _answers = new();

    /// <summary>
    /// Returns at once; onDone runs later, from FrameUpdate. Error statuses, broken connections and
    /// time-outs become a Failure, so the caller still gets its one answer. A missing file, for
    /// example, gives "404 Not Found".
    /// </summary>
    public void GetText(string address, DownloadKind kind, Action<DownloadResult> onDone)
    {
        _ = Task.Run(async () =>
        {
            DownloadResult result;
            try
            {
                using var response = await _client.GetAsync(address);
                result = response.IsSuccessStatusCode
                    ? DownloadResult.Success(await response.Content.ReadAsStringAsync())
                    : DownloadResult.Failure((int)response.StatusCode + " " + response.ReasonPhrase);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
            {
                result = DownloadResult.Failure(e.Message);
            }
            // Queued rather than called here, because this is a pool thread and the callback
            // changes game state.
            _answers.Enqueue((onDone, result));
        });
    }

    /// <summary>
    /// Empties the queue on the thread that steps the engine, so several finished downloads can be
    /// delivered in one frame.
    /// </summary>
    protected override void FrameUpdate()
    {
        while (_answers.TryDequeue(out var answer)) answer.Item1(answer.Item2);
    }

    public void Dispose() => _client.Dispose();
}
