namespace FlipBeat.Host.Driver;

/// <summary>
/// The grid a replay keeps its frame times on: ticks of 2^-20 s around its first frame's time. The game's own
/// replays have every frame one 1/60 s step (no ticks at all); older ones kept each displayed frame's time.
/// </summary>
public static class FrameGrid
{
    /// <summary>2^20 ticks a second: a tick is exact in binary, and far finer than any frame's jitter.</summary>
    public const double TicksPerSecond = 1 << 20;

    /// <summary>The time of a frame <paramref name="ticks"/> from the base: the same double on every machine.</summary>
    public static double At(double gridBase, long ticks) => gridBase + (ticks / TicksPerSecond);
}
