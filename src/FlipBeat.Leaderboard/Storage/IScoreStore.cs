namespace FlipBeat.Leaderboard.Storage;

/// <summary>
/// Keeps one best score per player name. Ranking is by score, highest first; equal scores rank
/// in the order they were reached, earlier first.
/// </summary>
public interface IScoreStore : IAsyncDisposable
{
    /// <summary>
    /// Records <paramref name="score"/> for <paramref name="playerName"/> unless the name already has
    /// an equal or better one. Returns the name's best score. The change is durable when this completes.
    /// </summary>
    Task<int> AddAsync(string playerName, int score);

    /// <summary>The top <paramref name="limit"/> entries, best first.</summary>
    Task<IReadOnlyList<ScoreEntry>> ListAsync(int limit, CancellationToken cancellationToken);

    /// <summary>Throws when the store cannot serve requests.</summary>
    Task PingAsync(CancellationToken cancellationToken);
}
