using System.Net.Http;

namespace Telvoran.Platform.Tests;

/// <summary>The score screen against the real database server on loopback, through the game's REST client.</summary>
public sealed class PlayerScoresTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("telvoran-scores-").FullName;
    readonly LogCapture _log = new();
    readonly DatabaseServer _server = new();
    readonly GameEngine _engine;
    readonly HeadlessHost _host;
    readonly MainThreadQueue _queue;
    readonly RequestLayer _layer;
    PlayerScores _scores = null!;

    public PlayerScoresTests()
    {
        GameStatics.ResetAll();
        _engine = new GameEngine();
        _host = new HeadlessHost(_engine);
        _queue = _engine.AddSystem(new MainThreadQueue());
        _layer = new RequestLayer(_dir, _queue, new DownloadLimits());
        OnlineServices.Use(database: new RestDatabase(_server.BaseUrl, _layer));
        _engine.Scenes.Register(new SceneDefinition("Scores", () =>
        {
            var go = new GameObject("PlayerScores");
            _scores = go.AddComponent<PlayerScores>();
            _scores.scoreText = new GameObject("scoreText").AddComponent<Text>();
            _scores.nameText = new GameObject("nameText").AddComponent<InputField>();
        }));
        _engine.Scenes.LoadNow(0);
        _host.Step();
    }

    string Shown => _scores.scoreText!.text;

    void StepUntil(Func<bool> done)
    {
        var end = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < end, "not done within 10 s; log:\n" + string.Join("\n", _log.Lines));
            _host.Step();
            Thread.Sleep(2);
        }
    }

    void Submit(string name, int score)
    {
        PlayerScores.playerScore = score;
        _scores.nameText!.text = name;
        int before = _log.Lines.Count(l => l.StartsWith("response=", StringComparison.Ordinal));
        _scores.OnSubmit();
        StepUntil(() => _log.Lines.Count(l => l.StartsWith("response=", StringComparison.Ordinal)) == before + 3);
    }

    string Lookup(string name)
    {
        _scores.scoreText!.text = "looking";
        _scores.nameText!.text = name;
        _scores.OnGetScore();
        StepUntil(() => Shown != "looking");
        return Shown;
    }

    [Fact]
    public void A_score_is_written_under_its_name_and_read_back_and_a_second_submit_keeps_only_the_second()
    {
        Assert.Matches("^Score: ([0-9]|[1-9][0-9]|100)$", Shown);
        Assert.InRange(PlayerScores.playerScore, 0, 100);

        Submit("Zoë Ångström", 41);
        var lines = _log.Lines;
        int at = lines.ToList().IndexOf("OnSubmit ");
        Assert.Equal(["response=", "response=200", "response={\"userName\":\"Zoë Ångström\",\"userScore\":41}"],
            lines.Skip(at + 1).Where(l => l.StartsWith("response=", StringComparison.Ordinal)).Take(3));

        Submit("Zoë Ångström", 77);
        Assert.Equal("Score: 77", Lookup("Zoë Ångström"));
        Assert.Equal(77, _scores.user.userScore);
        Assert.Equal("Zoë Ångström", _scores.user.userName);
        Assert.Equal("Score: -", Lookup("nobody yet"));
    }

    // Straight to the server, past the game's client.
    string Raw(HttpMethod method, string path, string? body = null)
    {
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(method, _server.BaseUrl + path) { Content = body == null ? null : new StringContent(body) };
        using var response = http.Send(request);
        Assert.True(response.IsSuccessStatusCode);
        return response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
    }

    [Fact]
    public void A_name_can_reach_no_other_record_of_the_database()
    {
        Raw(HttpMethod.Put, "bikeracing1.json", "{\"vlink\":\"https://example.org/v.mp4\"}");

        Submit("bikeracing1", 5);
        Assert.Equal("{\"vlink\":\"https://example.org/v.mp4\"}", Raw(HttpMethod.Get, "bikeracing1.json"));
        Assert.Equal("Score: 5", Lookup("bikeracing1"));

        // Names the database would read as a path, or no name at all, send nothing and leave the score as it is.
        foreach (var name in new[] { "", "   ", "a/b", "../bikeracing1", "x.json", "a#b", "$rules", "[0]" })
        {
            _scores.scoreText!.text = "Score: 5";
            _scores.nameText!.text = name;
            int lines = _log.Lines.Count;
            _scores.OnSubmit();
            _scores.OnGetScore();
            for (int i = 0; i < 20; i++) _host.Step();
            Assert.Equal("Score: 5", Shown);
            Assert.DoesNotContain(_log.Lines.Skip(lines), l => l.StartsWith("response=", StringComparison.Ordinal));
            Assert.Contains(_log.Lines.Skip(lines), l => l.Contains("no score written") || l.Contains("not written"));
        }
        Assert.Equal("{\"vlink\":\"https://example.org/v.mp4\"}", Raw(HttpMethod.Get, "bikeracing1.json"));
    }

    [Fact]
    public void A_failed_write_or_read_runs_nothing_of_the_screen()
    {
        Submit("Rider", 12);
        _server.Stop();
        _scores.scoreText!.text = "Score: 12";
        int lines = _log.Lines.Count;
        _scores.nameText!.text = "Rider";
        _scores.OnSubmit();
        _scores.OnGetScore();
        StepUntil(() => _log.Lines.Skip(lines).Count(l => l.StartsWith("database:", StringComparison.Ordinal)) == 2);
        Assert.Equal("Score: 12", Shown);
        Assert.DoesNotContain(_log.Lines.Skip(lines), l => l.StartsWith("response=", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        GameStatics.ResetAll();
        _layer.Dispose();
        _server.Dispose();
        _log.Dispose();
        Directory.Delete(_dir, true);
    }
}
