namespace FlipBeat.Leaderboard.Api;

/// <summary>A checked POST /runs body: the name, the claimed score and the run's replay; or why it was refused.</summary>
public sealed record RunSubmission(string PlayerName, int Score, byte[] Replay, string? Error)
{
    /// <summary>The player's signature of the submission; null when it carries none.</summary>
    public FlipBeat.Host.Online.ClaimSignature? Signed { get; init; }

    public static RunSubmission Refused(string error) => new(string.Empty, 0, [], error);
}
