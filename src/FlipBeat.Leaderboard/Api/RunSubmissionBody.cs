namespace FlipBeat.Leaderboard.Api;

/// <summary>The body of POST /runs as the API document shows it: the replay is the run's, in base64; the server reads it by hand.</summary>
public sealed record RunSubmissionBody(string PlayerName, int Score, string Replay);
