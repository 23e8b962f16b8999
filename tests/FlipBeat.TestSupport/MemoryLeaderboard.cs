namespace FlipBeat.Engine.Testing;

/// <summary>
/// A leaderboard in memory. By default the list is whatever a test put in <see cref="Records"/>;
/// with <see cref="ApplyAdds"/> an add keeps the best score per name, as a server would.
/// </summary>
public sealed class MemoryLeaderboard : ILeaderboardClient
{
    public List<(string Name, int Score)> Added { get; } = new();

    public List<LeaderboardRecord> Records { get; } = new();

    public bool ApplyAdds { get; set; }

    public void AddScore(string playerName, int score)
    {
        Added.Add((playerName, score));
        if (!ApplyAdds)
        {
            return;
        }
        var at = Records.FindIndex(r => r.PlayerName == playerName);
        if (at >= 0)
        {
            if (Records[at].Score >= score)
            {
                return;
            }
            Records.RemoveAt(at);
        }
        var insert = Records.FindIndex(r => r.Score < score);
        Records.Insert(insert < 0 ? Records.Count : insert, new LeaderboardRecord(playerName, score));
    }

    public IReadOnlyList<LeaderboardRecord> List() => Records;
}
