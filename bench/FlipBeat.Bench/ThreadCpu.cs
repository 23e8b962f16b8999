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

    [LibraryImport("libc", EntryPoint = "getrusage")]
    private static unsafe partial int GetResourceUsage(int who, long* usage);
}
