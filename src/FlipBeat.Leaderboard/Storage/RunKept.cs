namespace FlipBeat.Leaderboard.Storage;

/// <summary>What keeping a run found: the name's claim, and when that held, what the add did.</summary>
public readonly record struct RunKept(NameClaim Claim, AddResult Added)
{
    public static RunKept Refused(NameClaim claim) => new(claim, AddResult.Taken);
}
