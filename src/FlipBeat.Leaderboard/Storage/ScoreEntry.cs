namespace FlipBeat.Leaderboard.Storage;

/// <summary>One row of the leaderboard: a player's best score.</summary>
public sealed record ScoreEntry(string PlayerName, int Score);
