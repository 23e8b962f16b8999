namespace FlipBeat.Leaderboard.Storage;

/// <summary>
/// A run kept in the SQLite file as one write of its batched writer: the claim, the score and the level board share
/// one transaction, so a run waits for one commit, not three, and never lands half kept.
/// </summary>
public sealed class SqliteRunKeeper : IRunKeeper
{
    private readonly SqliteScoreStore _scores;
    private readonly SqliteLevelBoards _boards;

    private SqliteRunKeeper(SqliteScoreStore scores, SqliteLevelBoards boards)
    {
        _scores = scores;
        _boards = boards;
    }

    /// <summary>One write per run when the boards are in the score store's file, through its writer; else null.</summary>
    public static SqliteRunKeeper? On(IScoreStore scores, ILevelBoardStore boards) =>
        scores is SqliteScoreStore sqlite && boards is SqliteLevelBoards levels && levels.WritesThrough(sqlite) ? new(sqlite, levels) : null;

    public Task<RunKept> KeepAsync(VerifiedRun run) => _scores.Writes.WriteAsync(transaction =>
    {
        if (run.PublicKey is { } key && _scores.ClaimOwner(transaction, run.PlayerName, run.NameKey, key) is not NameClaim.Owned and var refused)
        {
            return RunKept.Refused(refused);
        }
        var added = _scores.Add(transaction, run.PlayerName, run.NameKey, run.Score);
        if (!added.NameTaken)
        {
            _boards.Keep(transaction, run.Level, run.PlayerName, run.Score, run.Replay);
        }
        return new RunKept(NameClaim.Owned, added);
    });
}
