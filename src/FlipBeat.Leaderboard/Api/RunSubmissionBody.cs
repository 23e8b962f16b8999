namespace FlipBeat.Leaderboard.Api;

/// <summary>The body of POST /runs as the API document shows it: the replay is the run's, in base64; the server reads it by hand.</summary>
/// <remarks>Signed as a POST /scores body is, the replay's SHA-256 being part of what is signed.</remarks>
public sealed record RunSubmissionBody(string PlayerName, int Score, string Replay, string? PublicKey = null, string? Signature = null, long? SignedAt = null);
