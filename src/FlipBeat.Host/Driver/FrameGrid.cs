namespace FlipBeat.Host.Driver;

/// <summary>
/// Puts each frame's time on a grid of about a microsecond around the first frame's, so a replay can keep it in
/// a byte or two. The first time is kept exactly, so fixed-length frames stay exactly what they were.
/// </summary>
public sealed class FrameGrid
{
    /// <summary>2^20 ticks a second: a tick is exact in binary, and far finer than any frame's jitter.</summary>
    public const double TicksPerSecond = 1 << 20;

    private bool _started;

    /// <summary>The first frame's time, from which every tick is counted.</summary>
    public double Base { get; private set; }

    /// <summary>The ticks of the last frame put on the grid.</summary>
    public long LastTicks { get; private set; }

    /// <summary>The time fed to the world for a frame that took <paramref name="seconds"/>.</summary>
    public double Fit(double seconds)
    {
        if (!double.IsFinite(seconds))
        {
            seconds = 0;
        }
        if (!_started)
        {
            _started = true;
            Base = seconds;
        }
        LastTicks = (long)Math.Round((seconds - Base) * TicksPerSecond, MidpointRounding.ToEven);
        return At(Base, LastTicks);
    }

    /// <summary>The time of a frame <paramref name="ticks"/> from the base: the same double on every machine.</summary>
    public static double At(double gridBase, long ticks) => gridBase + (ticks / TicksPerSecond);
}
