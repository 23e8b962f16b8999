using System.Diagnostics;

namespace FlipBeat.Host.Platform;

/// <summary>
/// Milliseconds since the process started, for the start-up report: when Main ran, the window opened, the
/// first frame showed, the songs were ready, and the first frame of the start scene showed with its music
/// ready and the world running. Each mark is taken once; marking later costs a comparison, no allocation.
/// </summary>
public sealed class StartupClock
{
    private readonly double _originMs;
    private readonly long _stamp;

    /// <summary>Counts from the operating system's start time of this process, so the runtime's own start is included.</summary>
    public StartupClock()
        : this(ProcessAgeMs())
    {
    }

    /// <summary>Counts from <paramref name="ageMs"/> milliseconds ago.</summary>
    public StartupClock(double ageMs)
    {
        _stamp = Stopwatch.GetTimestamp();
        _originMs = ageMs;
        MainMs = ageMs;
    }

    public double MainMs { get; }

    public double? WindowMs { get; private set; }

    public double? FirstFrameMs { get; private set; }

    public double? SongsMs { get; private set; }

    public double? ReadyMs { get; private set; }

    public double NowMs => _originMs + Stopwatch.GetElapsedTime(_stamp).TotalMilliseconds;

    public void MarkWindow() => WindowMs ??= NowMs;

    public void MarkFirstFrame() => FirstFrameMs ??= NowMs;

    public void MarkSongs() => SongsMs ??= NowMs;

    public void MarkReady() => ReadyMs ??= NowMs;

    private static double ProcessAgeMs()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return Math.Max(0, (DateTime.Now - self.StartTime).TotalMilliseconds);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            // Without the start time the report counts from Main, and says so by a zero.
            return 0;
        }
    }
}
