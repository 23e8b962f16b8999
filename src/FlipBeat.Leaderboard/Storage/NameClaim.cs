namespace FlipBeat.Leaderboard.Storage;

/// <summary>What a claim on a name found: it is the key's (now or already), another key's, or a look-alike name holds it.</summary>
public enum NameClaim
{
    Owned,
    OwnedByAnother,
    NameTaken,
}
