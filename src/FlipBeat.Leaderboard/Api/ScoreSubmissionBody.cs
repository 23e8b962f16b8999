namespace FlipBeat.Leaderboard.Api;

/// <summary>The body of POST /scores as the API document shows it; the server reads it by hand.</summary>
public sealed record ScoreSubmissionBody(string PlayerName, int Score);
