namespace FlipBeat.Leaderboard.Api;

/// <summary>
/// The body of POST /scores as the API document shows it; the server reads it by hand. The player's key signs it:
/// publicKey (base64 SubjectPublicKeyInfo, P-256), signature (base64, 64 bytes) and signedAt (Unix ms).
/// </summary>
public sealed record ScoreSubmissionBody(string PlayerName, int Score, string? PublicKey = null, string? Signature = null, long? SignedAt = null);
