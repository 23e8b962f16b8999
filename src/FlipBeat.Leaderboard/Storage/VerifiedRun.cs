namespace FlipBeat.Leaderboard.Storage;

/// <summary>A run whose replay proved its score; <paramref name="PublicKey"/> is the signer's, null for an unsigned post.</summary>
public sealed record VerifiedRun(string PlayerName, string NameKey, byte[]? PublicKey, int Score, string Level, byte[] Replay);
