namespace FlipBeat.Leaderboard.Storage;

/// <summary>
/// Keeps a run the server has verified: its name bound to the key that signed it (when signed), its score on the
/// board of every score, and the run with its replay on its level's board, in that order, each only if the one
/// before held. A store that cannot serve throws <see cref="StoreUnavailableException"/>.
/// </summary>
public interface IRunKeeper
{
    Task<RunKept> KeepAsync(VerifiedRun run);
}
