namespace FlipBeat.Leaderboard.Storage;

/// <summary>
/// Keeps one best score per player name. Ranking is by score, highest first; equal scores rank
/// in the order they were reached, earlier first. Each name also owns its look-alike key: a name
/// whose key another name already holds is refused. A store that cannot serve throws
/// <see cref="StoreUnavailableException"/>.
/// </summary>
public interface IScoreStore : IAsyncDisposable
{
    /// <summary>
    /// Records <paramref name="score"/> for <paramref name="playerName"/> unless the name already has
    /// an equal or better one, or another name holds <paramref name="nameKey"/>. The change is durable
    /// when this completes.
    /// </summary>
    Task<AddResult> AddAsync(string playerName, string nameKey, int score);

    /// <summary>The top <paramref name="limit"/> entries, best first.</summary>
    Task<IReadOnlyList<ScoreEntry>> ListAsync(int limit, CancellationToken cancellationToken);

    /// <summary>Throws when the store cannot serve requests.</summary>
    Task PingAsync(CancellationToken cancellationToken);

    /// <summary>Throws when the store cannot take a write.</summary>
    Task CheckWriteAsync(CancellationToken cancellationToken);
}
