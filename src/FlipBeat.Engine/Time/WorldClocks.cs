namespace FlipBeat.Engine;

/// <summary>
/// Everything of a world's clocks that the next frames depend on: the scaled and unscaled times, the physics
/// step's leftover, the frame count and scale. A run restarted from the same clocks steps exactly as before.
/// </summary>
public readonly record struct WorldClocks(
    double Time,
    double UnscaledTime,
    double PhysicsLeftover,
    long FrameCount,
    float TimeScale,
    float DeltaTime,
    float UnscaledDeltaTime);
