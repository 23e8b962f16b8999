using System.Diagnostics;

namespace FlipBeat.Host.Driver;

/// <summary>The real time between frames, from the machine's monotonic clock, counted from when it was made.</summary>
public sealed class MachineFrameClock : IFrameClock
{
    private long _last = Stopwatch.GetTimestamp();

    public double NextFrame()
    {
        var now = Stopwatch.GetTimestamp();
        var seconds = Stopwatch.GetElapsedTime(_last, now).TotalSeconds;
        _last = now;
        return seconds;
    }
}
