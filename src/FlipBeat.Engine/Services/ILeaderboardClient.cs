namespace FlipBeat.Engine;

/// <summary>The online leaderboard as the game sees it. Neither call may block a frame.</summary>
public interface ILeaderboardClient
{
    /// <summary>Sends a score in the background; nothing is returned or awaited.</summary>
    void AddScore(string playerName, int score);

    /// <summary>The list the client holds now, highest score first; may be empty.</summary>
    IReadOnlyList<LeaderboardRecord> List();
}
