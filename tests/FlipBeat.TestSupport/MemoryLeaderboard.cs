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

    /// <summary>False plays the leaderboard kept offline, whose list is no server's answer.</summary>
    public bool ListIsFromServer { get; set; } = true;

    public void AddScore(string playerName, int score)
    {
        Added.Add((playerName, score));
        if (!ApplyAdds)
        {
            return;
        }
        var at = IndexOf(playerName);
        if (at >= 0)
        {
            if (Records[at].Score >= score)
            {
                return;
            }
            Records.RemoveAt(at);
        }
        // Before the first lower score: an equal one stays ahead.
        var insert = 0;
        while (insert < Records.Count && Records[insert].Score >= score)
        {
            insert++;
        }
        Records.Insert(insert, new LeaderboardRecord(playerName, score));
    }

    // A loop, not a lambda: a lambda over the name would make a closure on every add, applied or not.
    private int IndexOf(string playerName)
    {
        for (var i = 0; i < Records.Count; i++)
        {
            if (Records[i].PlayerName == playerName)
            {
                return i;
            }
        }
        return -1;
    }

    public IReadOnlyList<LeaderboardRecord> List() => Records;
}
