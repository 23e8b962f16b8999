namespace FlipBeat.Bench;

/// <summary>The machine's load averages, printed beside timings: on a busy machine they run long.</summary>
public static class MachineLoad
{
    /// <summary>The 1-minute load average, or the 1-, 5- and 15-minute ones with <paramref name="all"/>; "unknown" off Linux.</summary>
    public static string Average(bool all = false)
    {
        try
        {
            if (!File.Exists("/proc/loadavg"))
            {
                return "unknown";
            }
            var fields = File.ReadAllText("/proc/loadavg").Split(' ');
            return all ? string.Join(' ', fields[..3]) : fields[0];
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
