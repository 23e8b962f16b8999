namespace FlipBeat.Leaderboard.Storage;

/// <summary>What an add did: the name's best score, or nothing because a look-alike name holds its key.</summary>
public readonly record struct AddResult(bool NameTaken, int Best)
{
    public static AddResult Taken => new(true, 0);

    public static AddResult Kept(int best) => new(false, best);
}
