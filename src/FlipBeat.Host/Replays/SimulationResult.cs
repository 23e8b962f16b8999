namespace FlipBeat.Host.Replays;

/// <summary>
/// What playing a replay headless showed: the score the game sent at the end of the run, the outcome and distance
/// it reached; or why the replay was refused (<see cref="Refusal"/> set, the rest left at their defaults).
/// </summary>
public sealed record SimulationResult(string? Refusal, int Score = 0, string Outcome = "", int Distance = 0, long Frames = 0)
{
    public bool Accepted => Refusal is null;

    public static SimulationResult Refused(string why) => new(why);
}
