namespace FlipBeat.Leaderboard.Api;

/// <summary>A checked POST /runs body: the name, the claimed score and the run's replay; or why it was refused.</summary>
public sealed record RunSubmission(string PlayerName, int Score, byte[] Replay, string? Error)
{
    public static RunSubmission Refused(string error) => new(string.Empty, 0, [], error);
}
