/*
 * Plays the scores panel by typing into its field and clicking its buttons by name, then reads the
 * score and status texts back. The constructor only hands the rig a scene builder; a test calls
 * Open first, which chooses the database, loads the scene, and so sets _page, and shows the page.
 * Clicks and typing are followed by one frame, while database answers are awaited with StepUntil.
 * PlayerScores.playerScore is static, and tests overwrite it to tell a score held in memory from
 * one that was stored.
 */
namespace Telvoran.Platform.Tests;

/// <summary>
/// The menu's scores panel played through its widgets, as a player types and clicks: against the real
/// database server on loopback and against the embedded store the game uses offline.
/// </summary>
public sealed class ScoresPanelTests : IDisposable
{
    readonly ScoreScreenRig _rig;
    /// <summary>
    /// Only the "rest" backend starts a server; with the others this stays null.
    /// </summary>
    DatabaseServer? _server;
    GameObject _page = null!;

    public ScoresPanelTests() => _rig = new ScoreScreenRig(() => _page = ScoresPanel.Build(UiKit.Canvas("MenuCanvas", 5).transform));

    /// <summary>
    /// Chooses the backend by name: "rest" is a live server, "unreachable" a port nobody listens
    /// on, "none" no database, and other names, such as "embedded", the file store in the rig's
    /// folder.
    /// </summary>
    void Open(string backend)
    {
        if (backend == "rest")
        {
            _server = new DatabaseServer();
            OnlineServices.Use(database: new RestDatabase(_server.BaseUrl, _rig.Layer));
        }
        else if (backend == "unreachable") OnlineServices.Use(database: new RestDatabase("http://127.0.0.1:" + ClosedPort() + "/", _rig.Layer));
        else if (backend == "none") OnlineServices.Use();
        else OnlineServices.Use(database: new EmbeddedDatabase(Path.Combine(_rig.Dir, "database.json"), () => null, _rig.Queue));
        _rig.Open();
        // _page exists only once the rig has loaded the scene. The extra frame lets the page run
        // once after it is shown.
        _page.SetActive(true);
        _rig.Host.Step();
    }

    /// <summary>
    /// First throws when no text has this name, so a renamed widget fails at once and not through a
    /// timeout.
    /// </summary>
    Text Widget(string name) => _page.GetComponentsInChildren<Text>().First(t => t.gameObject.name == name);

    string Score => Widget("scoreText").text;
    string Status => Widget("statusText").text;

    void Click(string name)
    {
        // Click returns false for a button that is hidden or disabled, so the test stops here with
        // the name and not later in a wait.
        Assert.True(_rig.Engine.UI.Click(name), "no shown, interactable button named '" + name + "'");
        _rig.Host.Step();
    }

    /// <summary>
    /// Empties the field with backspaces and types the name, so the characters pass through the
    /// field's own input handling, which setting the text directly might not show.
    /// </summary>
    void TypeName(string name)
    {
        var field = _page.GetComponentInChildren<InputField>()!;
        field.ActivateInputField();
        while (field.text.Length > 0) _rig.Engine.UI.Backspace();
        _rig.Engine.UI.TypeText(name);
        _rig.Engine.UI.Submit();
        _rig.Host.Step();
    }

    void StepUntil(Func<bool> done) => _rig.StepUntil(done);

    [Theory]
    [InlineData("rest")]
    [InlineData("embedded")]
    public void A_typed_name_is_submitted_and_its_score_read_back(string backend)
    {
        Open(backend);
        Assert.Matches("^Score: ([0-9]|[1-9][0-9]|100)$", Score);
        // The opening score can be anything from 0 to 100, so it is kept to compare with what the
        // database returns.
        string drawn = Score;

        // Characters no database key may hold are dropped as they are typed.
        TypeName("Zoë/Rider.1");
        // The slash and the dot are dropped while the ë stays, and the later messages use this
        // shortened name.
        Assert.Equal("ZoëRider1", _page.GetComponentInChildren<InputField>()!.text);
        Click("OnSubmit");
        StepUntil(() => Status == "Saved for ZoëRider1.");

        PlayerScores.playerScore = -1; // what is shown next comes from the database
        Widget("scoreText").text = "Score: ?";
        Click("OnGetScore");
        StepUntil(() => Status == "Score of ZoëRider1.");
        Assert.Equal(drawn, Score);

        TypeName("Nobody Yet");
        Click("OnGetScore");
        StepUntil(() => Status == "No score saved under Nobody Yet yet.");
        Assert.Equal("Score: -", Score);
    }

    [Fact]
    public void A_submit_after_looking_up_another_player_shows_the_score_it_writes()
    {
        Open("embedded");
        PlayerScores.playerScore = 77;
        TypeName("Bob");
        Click("OnSubmit");
        StepUntil(() => Status == "Saved for Bob.");

        // Differs from Bob's stored 77, so the score shown next can only have come from the
        // lookup.
        PlayerScores.playerScore = 12;
        Click("OnGetScore");
        StepUntil(() => Status == "Score of Bob.");
        Assert.Equal("Score: 77", Score);

        // At this point the screen shows Bob's 77 while the player's own score is 12. The submit
        // has to write 12 and put it back on the screen.
        TypeName("Mia");
        Click("OnSubmit");
        StepUntil(() => Status == "Saved for Mia.");
        Assert.Equal("Score: 12", Score);
        Click("OnGetScore");
        StepUntil(() => Status == "Score of Mia.");
        // Reading Mia back gives 12 as well, so the number written matches the number shown.
        Assert.Equal("Score: 12", Score);
    }

    [Fact]
    public void An_empty_name_sends_nothing_and_says_so()
    {
        Open("embedded");
        string shown = Score;
        foreach (var button in new[] { "OnSubmit", "OnGetScore" })
        {
            // Cleared so that the message left by the first button cannot pass for the second
            // one's.
            Widget("statusText").text = "";
            TypeName("   ");
            Click(button);
            // Checked one frame after the click, as this message needs no answer from the
            // database.
            Assert.Equal(PlayerScores.NameNeeded, Status);
            for (int i = 0; i < 10; i++) _rig.Host.Step();
            Assert.Equal(shown, Score);
        }
        Assert.DoesNotContain(_rig.Log.Lines, l => l.StartsWith("response=", StringComparison.Ordinal));
        // The embedded store has not even created its file, so neither button wrote anything.
        Assert.False(File.Exists(Path.Combine(_rig.Dir, "database.json")));
    }

    // A loopback port nothing listens on: a listener takes a free one and lets it go.
    static int ClosedPort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        // Read while the listener still holds the port that the system chose for it.
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>
    /// Two ways to get no answer: a port that refuses the connection, and no database set at all.
    /// Both must end in a status that names the reason.
    /// </summary>
    [Theory]
    [InlineData("unreachable", "Connection refused")]
    [InlineData("none", "no database is set up")]
    public void A_database_that_cannot_answer_ends_the_wait_with_a_message_and_keeps_the_score(string backend, string reason)
    {
        Open(backend);
        string shown = Score;
        TypeName("Zed");
        Click("OnSubmit");
        // Waits for the failure text itself, so a panel that kept waiting would run into the rig's
        // 10-second limit.
        StepUntil(() => Status.StartsWith("Not saved: ", StringComparison.Ordinal));
        Assert.Contains(reason, Status);
        // Uses the same page again without reopening it, so the failed submit must leave the other
        // button clickable.
        Click("OnGetScore");
        StepUntil(() => Status.StartsWith("Could not look up Zed: ", StringComparison.Ordinal));
        Assert.Contains(reason, Status);
        Assert.Equal(shown, Score);
    }

    public void Dispose()
    {
        // The rig goes first, so its request layer is closed before the server, if there is one.
        _rig.Dispose();
        _server?.Dispose();
    }
}
