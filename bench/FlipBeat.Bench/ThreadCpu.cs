using System.Runtime.InteropServices;

namespace FlipBeat.Bench;

/// <summary>
/// The CPU time the calling thread has used, from the kernel (Linux): on a machine other work keeps busy, wall time
/// counts the waits for a core, and this does not.
/// </summary>
internal static partial class ThreadCpu
{
    private const int ThreadUsage = 1;

    /// <summary>Milliseconds of CPU this thread has used, or NaN where the kernel does not say.</summary>
    public static double Milliseconds()
    {
        if (!OperatingSystem.IsLinux())
        {
            return double.NaN;
        }
        Span<long> usage = stackalloc long[18];
        unsafe
        {
            fixed (long* p = usage)
            {
                if (GetResourceUsage(ThreadUsage, p) != 0)
                {
                    return double.NaN;
                }
            }
        }
        // User then system time, each seconds and microseconds.
        return ((usage[0] + usage[2]) * 1000.0) + ((usage[1] + usage[3]) / 1000.0);
    }

    /// <summary>
    /// The calling thread's processor time in Stopwatch ticks (Linux; elsewhere the wall clock), to the
    /// nanosecond: for timing pieces of a frame on a machine other work keeps busy.
    /// </summary>
    public static long Ticks()
    {
        if (!OperatingSystem.IsLinux())
        {
            return System.Diagnostics.Stopwatch.GetTimestamp();
        }
        Span<long> time = stackalloc long[2];
        unsafe
        {
            fixed (long* p = time)
            {
                GetClockTime(ThreadCpuClock, p);
            }
        }
        return (long)((time[0] * 1_000_000_000.0 + time[1]) * System.Diagnostics.Stopwatch.Frequency / 1e9);
    }

    private const int ThreadCpuClock = 3;

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static unsafe partial int GetClockTime(int clock, long* time);

    [LibraryImport("libc", EntryPoint = "getrusage")]
    private static unsafe partial int GetResourceUsage(int who, long* usage);
}
