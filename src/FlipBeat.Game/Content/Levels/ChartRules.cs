namespace FlipBeat.Game.Content;

/// <summary>
/// What the checker assumes about the corridor. Lengths are along the run, in world units: an
/// obstacle blocks its edge for its own length, and the runner needs its own length clear of
/// both obstacles to be between them. A flip is instant, but a player needs a moment of clear
/// run between two obstacles on opposite edges to tap; the airplane needs longer to climb or sink.
/// </summary>
public sealed record ChartRules
{
    public float ObstacleLength { get; init; } = 1f;
    public float RunnerLength { get; init; } = 1f;

    /// <summary>Seconds of clear run a player needs between two obstacles on opposite edges.</summary>
    public float FlipWindow { get; init; } = 0.2f;

    /// <summary>The same for the airplane during the drop.</summary>
    public float DropWindow { get; init; } = 0.45f;

    /// <summary>
    /// Seconds from the drop's start in which no obstacle may reach the runner: a reaction, a first feel of the
    /// airplane, and a climb or sink past a wall's height.
    /// </summary>
    public float DropAnswerTime { get; init; } = 3.5f;

    /// <summary>How far an obstacle travels from where it is made until its front meets the runner's.</summary>
    public float ObstacleTravel { get; init; } = 17.2f;

    /// <summary>Seconds a cue may sit off the beat grid.</summary>
    public float GridTolerance { get; init; } = 0.005f;

    public float FrameTime { get; init; } = 1f / 60f;
}
