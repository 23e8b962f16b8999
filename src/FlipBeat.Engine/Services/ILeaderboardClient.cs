namespace FlipBeat.Engine;

/// <summary>The online leaderboard as the game sees it. Neither call may block a frame.</summary>
public interface ILeaderboardClient
{
    /// <summary>Sends a score in the background; nothing is returned or awaited.</summary>
    void AddScore(string playerName, int score);

    /// <summary>The list the client holds now, highest score first; may be empty.</summary>
    IReadOnlyList<LeaderboardRecord> List();

    /// <summary>
    /// Whether the list is a leaderboard server's answer. A list kept on this machine holds only the scores made
    /// here, so being first in it is no place on the leaderboard.
    /// </summary>
    bool ListIsFromServer => true;
}
