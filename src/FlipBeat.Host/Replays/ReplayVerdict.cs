namespace FlipBeat.Host.Replays;

/// <summary>What a replay's bytes proved: the score the game sent and the run's end, on the level with this hash; or why they prove nothing.</summary>
public sealed record ReplayVerdict(string? Refusal, int Score, string Outcome, int Distance, string LevelHash)
{
    public bool Accepted => Refusal is null;
}
