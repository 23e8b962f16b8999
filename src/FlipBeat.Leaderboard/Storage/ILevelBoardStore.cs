namespace FlipBeat.Leaderboard.Storage;

/// <summary>
/// A board per level beside the board of every score: the best score of each name on each level (a level is the
/// hash of its record, as the verified replay names it), ranked like the main board, with the replay of the run
/// behind each of the top <see cref="KeptReplays"/>. A run that falls out of the top loses its replay, so what is
/// kept stays bounded. A store that cannot serve throws <see cref="StoreUnavailableException"/>.
/// </summary>
public interface ILevelBoardStore : IAsyncDisposable
{
    public const int KeptReplays = 100;

    /// <summary>Keeps a verified run unless the name already has an equal or better one on the level; answers the name's place.</summary>
    Task<LevelPlace> AddAsync(string level, string playerName, int score, byte[] replay);

    /// <summary>The level's top <paramref name="limit"/>, with the place of <paramref name="playerName"/> when it has one.</summary>
    Task<LevelBoard> ListAsync(string level, int limit, string? playerName, CancellationToken cancellationToken);

    /// <summary>The replay kept for the name's best on the level, or null when none is (never run, or pruned).</summary>
    Task<byte[]?> ReplayOfAsync(string level, string playerName, CancellationToken cancellationToken);

    /// <summary>The replay kept for the run at <paramref name="place"/> (1 is the best), or null.</summary>
    Task<byte[]?> ReplayAtAsync(string level, int place, CancellationToken cancellationToken);
}
