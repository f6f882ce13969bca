/*
 * Drives the score component in a headless engine against a loopback database and checks what the
 * screen shows, what is logged and what the server stores. The constructor's order matters: the
 * rig comes first because the database client needs its request layer, and only Open runs the
 * scene builder that assigns _scores. Submit and Lookup fill the name field, call the component's
 * handlers and step frames until the log or the score text changes, because answers are delivered
 * by the queue that the frames drain.
 */
using System.Net.Http;

namespace Telvoran.Platform.Tests;

/// <summary>The score screen against the real database server on loopback, through the game's REST client.</summary>
public sealed class PlayerScoresTests : IDisposable
{
    readonly DatabaseServer _server = new();
    readonly ScoreScreenRig _rig;
    /// <summary>
    /// Null until _rig.Open runs the scene builder, so nothing in the constructor may use it before
    /// that.
    /// </summary>
    PlayerScores _scores = null!;

    public PlayerScoresTests()
    {
        _rig = new ScoreScreenRig(() =>
        {
            var go = new GameObject("PlayerScores");
            _scores = go.AddComponent<PlayerScores>();
            _scores.scoreText = new GameObject("scoreText").AddComponent<Text>();
            _scores.nameText = new GameObject("nameText").AddComponent<InputField>();
        });
        OnlineServices.Use(database: new RestDatabase(_server.BaseUrl, _rig.Layer));
        _rig.Open();
    }

    string Shown => _scores.scoreText!.text;

    void StepUntil(Func<bool> done) => _rig.StepUntil(done);

    /// <summary>
    /// Submits and returns once the exchange is fully logged. The score goes in through the static
    /// PlayerScores.playerScore, the name through the input field.
    /// </summary>
    void Submit(string name, int score)
    {
        PlayerScores.playerScore = score;
        _scores.nameText!.text = name;
        // The log keeps the lines of earlier submits, so the wait is relative: with 3 lines
        // already there, it ends at 6.
        int before = _rig.Log.Lines.Count(l => l.StartsWith("response=", StringComparison.Ordinal));
        _scores.OnSubmit();
        StepUntil(() => _rig.Log.Lines.Count(l => l.StartsWith("response=", StringComparison.Ordinal)) == before + 3);
    }

    string Lookup(string name)
    {
        // A marker that no answer produces, so a change of text means the lookup has ended, even
        // when it brings the score shown before.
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
        var lines = _rig.Log.Lines;
        int at = lines.ToList().IndexOf("OnSubmit ");
        // The order counts as well: an empty response, the status, then the record as JSON with
        // its non-ASCII letters unescaped.
        Assert.Equal(["response=", "response=200", "response={\"userName\":\"Zoë Ångström\",\"userScore\":41}"],
            lines.Skip(at + 1).Where(l => l.StartsWith("response=", StringComparison.Ordinal)).Take(3));

        Submit("Zoë Ångström", 77);
        Assert.Equal("Score: 77", Lookup("Zoë Ångström"));
        Assert.Equal(77, _scores.user.userScore);
        Assert.Equal("Zoë Ångström", _scores.user.userName);
        // A name without a record shows a dash, not zero and not the 77 of the lookup before.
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
        // Puts a record at the root of the database under the very name a player is about to use.
        Raw(HttpMethod.Put, "bikeracing1.json", "{\"vlink\":\"https://example.org/v.mp4\"}");

        Submit("bikeracing1", 5);
        // The score for that name must land elsewhere in the tree, so the root record keeps its
        // exact text while the lookup still finds 5.
        Assert.Equal("{\"vlink\":\"https://example.org/v.mp4\"}", Raw(HttpMethod.Get, "bikeracing1.json"));
        Assert.Equal("Score: 5", Lookup("bikeracing1"));

        // Names the database would read as a path, or no name at all, send nothing and leave the score as it is.
        foreach (var name in new[] { "", "   ", "a/b", "../bikeracing1", "x.json", "a#b", "$rules", "[0]" })
        {
            _scores.scoreText!.text = "Score: 5";
            _scores.nameText!.text = name;
            // Remembers the log's length, so the checks below see only what this one name adds.
            int lines = _rig.Log.Lines.Count;
            _scores.OnSubmit();
            _scores.OnGetScore();
            // Nothing is expected to happen, so there is no condition to wait for; 20 frames give
            // an unwanted answer time to appear.
            for (int i = 0; i < 20; i++) _rig.Host.Step();
            Assert.Equal("Score: 5", Shown);
            Assert.DoesNotContain(_rig.Log.Lines.Skip(lines), l => l.StartsWith("response=", StringComparison.Ordinal));
            Assert.Contains(_rig.Log.Lines.Skip(lines), l => l.Contains("no score written") || l.Contains("not written"));
        }
        Assert.Equal("{\"vlink\":\"https://example.org/v.mp4\"}", Raw(HttpMethod.Get, "bikeracing1.json"));
    }

    [Fact]
    public void A_failed_write_or_read_runs_nothing_of_the_screen()
    {
        Submit("Rider", 12);
        // The submit above has completed, so only the two calls below meet a stopped server.
        _server.Stop();
        _scores.scoreText!.text = "Score: 12";
        int lines = _rig.Log.Lines.Count;
        _scores.nameText!.text = "Rider";
        _scores.OnSubmit();
        _scores.OnGetScore();
        // One "database:" line comes from the failed write and one from the failed read. Waiting
        // for both means the screen is checked after both have ended.
        StepUntil(() => _rig.Log.Lines.Skip(lines).Count(l => l.StartsWith("database:", StringComparison.Ordinal)) == 2);
        Assert.Equal("Score: 12", Shown);
        Assert.DoesNotContain(_rig.Log.Lines.Skip(lines), l => l.StartsWith("response=", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        // The rig closes its request layer before the server that the layer talks to goes away.
        _rig.Dispose();
        _server.Dispose();
    }
}
