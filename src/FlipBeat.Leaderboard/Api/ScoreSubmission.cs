namespace FlipBeat.Leaderboard.Api;

/// <summary>A checked POST /scores body, or why it was refused.</summary>
public readonly record struct ScoreSubmission(string PlayerName, int Score, string? Error)
{
    public static ScoreSubmission Refused(string error) => new(string.Empty, 0, error);
}
