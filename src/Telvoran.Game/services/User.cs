namespace Telvoran.Game;

/// <summary>A player's score record as the database keeps it; a new one takes the current player's name and score.</summary>
public sealed class User
{
    public string userName;
    public int userScore;

    public User()
    {
        userName = PlayerScores.playerName;
        userScore = PlayerScores.playerScore;
    }
}
