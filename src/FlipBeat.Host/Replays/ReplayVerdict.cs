namespace FlipBeat.Host.Replays;

/// <summary>
/// What a replay's bytes proved: the score the game sent and the run's end, on the level with this hash; or why they
/// prove nothing. <see cref="Busy"/>: not played out because the server was too busy, so the run may be sent again.
/// </summary>
public sealed record ReplayVerdict(string? Refusal, int Score, string Outcome, int Distance, string LevelHash, bool Busy = false)
{
    public bool Accepted => Refusal is null;
}
