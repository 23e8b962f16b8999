namespace FlipBeat.Leaderboard.Api;

/// <summary>A checked POST /scores body, or why it was refused.</summary>
public readonly record struct ScoreSubmission(string PlayerName, int Score, string? Error)
{
    /// <summary>The player's signature of the submission; null when it carries none.</summary>
    public FlipBeat.Host.Online.ClaimSignature? Signed { get; init; }

    public static ScoreSubmission Refused(string error) => new(string.Empty, 0, error);
}
