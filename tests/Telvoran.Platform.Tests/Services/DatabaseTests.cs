/*
 * Checks two implementations of IRealtimeDatabase: RestDatabase, which goes over HTTP through a
 * RequestLayer, and EmbeddedDatabase, which keeps records in a local JSON file. Callbacks arrive
 * through the shared MainThreadQueue, so a test must run the queue to see an answer. GetNow and
 * PutNow start a request and run the queue until its callback came; Get returns at once and suits
 * tests that expect no callback. Those wait for a log line or a fixed time instead.
 */
namespace Telvoran.Platform.Tests;

/// <summary>The REST client against a real server of the database's protocol, and the embedded store through the same interface.</summary>
public sealed class DatabaseTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("telvoran-db-").FullName;
    readonly MainThreadQueue _queue = new();
    readonly LogCapture _log = new();
    readonly RequestLayer _layer;

    /// <summary>
    /// The one-second limit keeps the slow-answer case short and appears in the log text that case
    /// expects.
    /// </summary>
    public DatabaseTests() => _layer = new RequestLayer(_dir, _queue, new DownloadLimits { Record = new(TimeSpan.FromSeconds(1), 4096) });

    /// <summary>
    /// Came is needed beside Value because a missing record is also answered, with null.
    /// </summary>
    sealed class Answer<T>
    {
        public bool Came;
        public T? Value;
    }

    Answer<Vlinks> Get(IRealtimeDatabase db, params string[] path)
    {
        var answer = new Answer<Vlinks>();
        db.Get<Vlinks>(path, v => { answer.Came = true; answer.Value = v; });
        return answer;
    }

    /// <summary>
    /// A failed request runs no callback, so this then fails on QueueWait's ten-second limit.
    /// </summary>
    Vlinks? GetNow(IRealtimeDatabase db, params string[] path)
    {
        var answer = Get(db, path);
        QueueWait.Until(_queue, () => answer.Came);
        return answer.Value;
    }

    void PutNow(IRealtimeDatabase db, Vlinks value, params string[] path)
    {
        bool done = false;
        db.Put(path, value, _ => done = true);
        QueueWait.Until(_queue, () => done);
    }

    static Vlinks Record(string vlink) => new() { vlink = vlink, goTo = "https://example.org/go", pid = "com.example.app" };

    [Fact]
    public void The_rest_client_reads_and_writes_records_on_the_real_protocol()
    {
        using var server = new DatabaseServer();
        var db = new RestDatabase(server.BaseUrl, _layer);

        Assert.Null(GetNow(db, "bikeracing1"));
        PutNow(db, Record("https://example.org/v.mp4"), "bikeracing1");
        var read = GetNow(db, "bikeracing1");
        Assert.Equal("https://example.org/v.mp4", read!.vlink);
        Assert.Equal("", read.vlink2); // a member the record lacks keeps its default

        // A segment from data with spaces and letters beyond ASCII goes as one segment and comes back under its own name.
        PutNow(db, Record("é"), "scores", "Zoë Ångström 1");
        Assert.Equal("é", GetNow(db, "scores", "Zoë Ångström 1")!.vlink);
        Assert.Null(GetNow(db, "scores", "Zoë Ångström 2"));

        // Stopped mid-run: the request fails with a log line and no continuation runs.
        server.Stop();
        var late = Get(db, "bikeracing1");
        // With no callback to wait for, the log line marks the end of the failed request.
        QueueWait.Until(_queue, () => _log.Has("database: bikeracing1 could not be read"));
        Assert.False(late.Came);
    }

    [Theory]
    [InlineData("a.b")]
    [InlineData("a#b")]
    [InlineData("a$b")]
    [InlineData("a[b")]
    [InlineData("a]b")]
    [InlineData("a/b")]
    [InlineData("a\u0007b")]
    [InlineData("")]
    public void Keys_the_database_refuses_are_refused_before_any_request_leaves(string key)
    {
        // This server would accept any request, so an empty Seen proves that the keys were refused
        // in the client.
        using var server = new LoopbackHttpServer((_, _, _) => ServerAnswer.Ok("null"));
        var db = new RestDatabase(server.BaseUrl, _layer);
        var answer = Get(db, "scores", key);
        db.Put(["scores", key], Record("x"), _ => answer.Came = true);
        QueueWait.For(_queue, 0.2);
        Assert.False(answer.Came);
        Assert.Empty(server.Seen);
        // One line for the read and one for the write; the second wording is for the empty key.
        Assert.Equal(2, _log.Lines.Count(l => l.Contains("database refuses in keys") || l.Contains("empty path segment")));
    }

    [Fact]
    public void Faulty_answers_run_no_continuation_and_say_why_in_one_line()
    {
        // Each name leads to a different fault. The slow answer takes 3 s against a 1 s limit, the
        // cut one announces 20 bytes and sends 5, shape has a number where a string belongs, and
        // list, through the default arm, returns an array where an object is expected.
        using var server = new LoopbackHttpServer((_, target, _) => target switch
        {
            "/notfound.json" => new ServerAnswer(404),
            "/down.json" => new ServerAnswer(500),
            "/slow.json" => new ServerAnswer(Body: "null", Delay: TimeSpan.FromSeconds(3)),
            "/cut.json" => new ServerAnswer(Body: "{\"vlink\":\"abcdefgh\"}", CutAfterBytes: 5),
            "/notjson.json" => ServerAnswer.Ok("<html>"),
            "/shape.json" => ServerAnswer.Ok("{\"vlink\":5}"),
            _ => ServerAnswer.Ok("[1,2]"),
        });
        var db = new RestDatabase(server.BaseUrl, _layer);
        string[] names = ["notfound", "down", "slow", "cut", "notjson", "shape", "list"];
        var answers = names.Select(n => Get(db, n)).ToArray();
        // Waits for exactly one line per name; the text after the name may start with a colon or a
        // space.
        QueueWait.Until(_queue, () => names.All(n => _log.Lines.Count(l => l.StartsWith("database: " + n + ":") || l.StartsWith("database: " + n + " ")) == 1));
        Assert.All(answers, a => Assert.False(a.Came));
        Assert.Contains(_log.Lines, l => l.Contains("notfound could not be read: HTTP 404"));
        Assert.Contains(_log.Lines, l => l.Contains("slow could not be read: no complete answer within 1 s"));
    }

    [Fact]
    public void The_embedded_store_serves_the_seed_on_the_same_paths_and_keeps_what_is_written()
    {
        string file = Path.Combine(_dir, "database.json");
        string seed = "{\"bikeracing1\":{\"vlink\":\"seeded\",\"pid\":\"p\"}}";
        var db = new EmbeddedDatabase(file, () => seed, _queue);
        Assert.Equal("seeded", GetNow(db, "bikeracing1")!.vlink);
        Assert.Null(GetNow(db, "bikeracing9"));
        PutNow(db, Record("mine"), "scores", "Zoë Ångström 1");

        // A second store on the same file plays the next run, so the write must have reached the
        // file by the time PutNow returned.
        var again = new EmbeddedDatabase(file, () => seed, _queue);
        Assert.Equal("mine", GetNow(again, "scores", "Zoë Ångström 1")!.vlink);
        Assert.Equal("seeded", GetNow(again, "bikeracing1")!.vlink);

    }

    /// <summary>
    /// Damage is not just text cut short: a key given twice counts too, at the top level or inside
    /// a nested record.
    /// </summary>
    [Theory]
    [InlineData("{\"scores\":")]
    [InlineData("{\"bikeracing1\":{\"vlink\":\"a\"},\"bikeracing1\":{\"vlink\":\"b\"}}")]
    [InlineData("{\"scores\":{\"x\":{\"vlink\":\"a\",\"vlink\":\"b\"}}}")]
    public void A_damaged_store_file_is_moved_aside_and_the_store_starts_again_from_the_seed(string damagedText)
    {
        string file = Path.Combine(_dir, "database.json");
        File.WriteAllText(file, damagedText);
        var damaged = new EmbeddedDatabase(file, () => "{\"bikeracing1\":{\"vlink\":\"seeded\"}}", _queue);
        // The file is read in the background; the first question waits for it.
        Assert.Equal("seeded", GetNow(damaged, "bikeracing1")!.vlink);
        Assert.Single(Directory.GetFiles(_dir, "database.json.damaged-*"));
        // Nothing is salvaged from the damaged text: scores/x from the third case is gone.
        Assert.Null(GetNow(damaged, "scores", "x"));
    }

    public void Dispose()
    {
        _layer.Dispose();
        _log.Dispose();
        Directory.Delete(_dir, true);
    }
}
