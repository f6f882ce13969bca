namespace Telvoran.Game;

/// <summary>
/// A small score screen: shows a score, writes it to the realtime database under the typed player name, and
/// reads back and shows the score stored under a typed name.
/// </summary>
public sealed class PlayerScores : Component
{
    public Text? scoreText;
    public InputField? nameText;

    /// <summary>Tells the player what happened to the last submit or look-up; optional.</summary>
    public Text? statusText;

    /// <summary>The node the score records live under, one child per player name. Kept apart from the
    /// database's other records, so that no name (a "bikeracing1", say) can overwrite them.</summary>
    public string recordsNode = "scores";

    public System.Random random = new();
    public User user = new();

    public static int playerScore;
    public static string playerName = "";

    protected override void Awake() => random = new System.Random(GameRandom.Range(0, int.MaxValue));

    protected override void Start()
    {
        playerScore = random.Next(0, 101);
        Show(playerScore.ToString());
    }

    public void OnSubmit()
    {
        GameLog.Info("OnSubmit ");
        playerName = nameText?.text ?? "";
        PostToDatabase();
    }

    public void PostToDatabase()
    {
        if (!Named(playerName, "written")) return;
        string name = playerName;
        // A look-up may have put another player's score on the screen: show the one that is written.
        Show(playerScore.ToString());
        Status("Sending the score of " + name + "...");
        OnlineServices.Database.Put([recordsNode, playerName], new User(), reply =>
        {
            GameLog.Info("response=" + reply.Error);
            GameLog.Info("response=" + reply.StatusCode);
            GameLog.Info("response=" + reply.Body);
            Status(reply.Error.Length == 0 ? "Saved for " + name + "." : "Not saved: " + reply.Error);
        }, reason => Status("Not saved: " + reason));
    }

    public void OnGetScore() => RetrieveFromDatabase();

    public void RetrieveFromDatabase()
    {
        string name = nameText?.text ?? "";
        if (!Named(name, "read")) return;
        Status("Looking up " + name + "...");
        OnlineServices.Database.Get<User>([recordsNode, name], record =>
        {
            if (record == null)
            {
                GameLog.Info("no score is stored for " + OutsideText.Shown(name));
                Show("-");
                Status("No score saved under " + name + " yet.");
                return;
            }
            user = record;
            UpdateScore();
            Status("Score of " + name + ".");
        }, reason => Status("Could not look up " + name + ": " + reason));
    }

    public void UpdateScore() => Show(user.userScore.ToString());

    void Show(string score)
    {
        if (scoreText != null) scoreText.text = "Score: " + score;
    }

    void Status(string text)
    {
        if (statusText != null) statusText.text = text;
    }

    /// <summary>Shown when there is no name to write or read under.</summary>
    public const string NameNeeded = "Type a player name first.";

    // An empty name would address the whole node of records; the database refuses the other bad keys itself.
    bool Named(string name, string doing)
    {
        if (name.Trim().Length > 0) return true;
        GameLog.Warning("scores: a player name is needed; no score " + doing);
        Status(NameNeeded);
        return false;
    }

    internal static void ResetStatics()
    {
        playerScore = 0;
        playerName = "";
    }
}
