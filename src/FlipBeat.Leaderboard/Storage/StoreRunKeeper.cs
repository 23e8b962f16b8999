namespace FlipBeat.Leaderboard.Storage;

/// <summary>A run kept through the stores' own calls, one after another: for stores with no shared transaction (Redis).</summary>
public sealed class StoreRunKeeper(INameOwners owners, IScoreStore scores, ILevelBoardStore boards) : IRunKeeper
{
    public async Task<RunKept> KeepAsync(VerifiedRun run)
    {
        if (run.PublicKey is { } key
            && await owners.ClaimAsync(run.PlayerName, run.NameKey, key).ConfigureAwait(false) is not NameClaim.Owned and var refused)
        {
            return RunKept.Refused(refused);
        }
        var added = await scores.AddAsync(run.PlayerName, run.NameKey, run.Score).ConfigureAwait(false);
        if (!added.NameTaken)
        {
            await boards.AddAsync(run.Level, run.PlayerName, run.Score, run.Replay).ConfigureAwait(false);
        }
        return new RunKept(NameClaim.Owned, added);
    }
}
