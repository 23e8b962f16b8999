namespace FlipBeat.Leaderboard.Verification;

/// <summary>What a replay proved: the score the game sent and the run's end, on the level with this hash; or why it proves nothing.</summary>
public sealed record ReplayVerdict(string? Refusal, int Score, string Outcome, int Distance, string LevelHash)
{
    public bool Accepted => Refusal is null;
}
