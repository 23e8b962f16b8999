/*
 * Keeps scores in one in-memory list that AddScore holds sorted, so List returns it without
 * sorting; a null name is stored as the empty one.
 */
using FlipBeat.Engine;

namespace FlipBeat.Desktop.Online;

/// <summary>The offline leaderboard: this machine's scores for this run, the best one per name, highest first.</summary>
public sealed class LocalLeaderboard : ILeaderboardClient
{
    private readonly List<LeaderboardRecord> _records = new();

    public void AddScore(string playerName, int score)
    {
        var name = playerName ?? "";
        var at = _records.FindIndex(r => r.PlayerName == name);
        if (at >= 0)
        {
            if (_records[at].Score >= score)
            {
                return;
            }
            _records.RemoveAt(at);
        }
        var insert = 0;
        // Passes equal scores too, so a tie ranks behind earlier ones: adding 40 to 50, 40, 30
        // inserts at index 2.
        while (insert < _records.Count && _records[insert].Score >= score)
        {
            insert++;
        }
        _records.Insert(insert, new LeaderboardRecord(name, score));
    }

    public IReadOnlyList<LeaderboardRecord> List() => _records;
}
