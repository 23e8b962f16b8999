/*
 * Listens to the .NET runtime's own events and queues one entry for each allocation tick, stamped
 * with time, thread and type. The caller brackets its steady frames with Steady(true) and
 * Steady(false), which builds a list of time intervals. Report joins the two at the end by testing
 * each sample's time against those intervals. Samples can arrive from different threads, hence the
 * concurrent queue; the interval list has no lock.
 */
using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace FlipBeat.Bench;

/// <summary>
/// The runtime's allocation samples (one every 100 KB or so allocated), by type and thread, for finding what
/// still allocates in steady frames; on with FLIPBEAT_ALLOCATION_SAMPLES=1 in the memory benchmark.
/// </summary>
public sealed partial class AllocationSampler : EventListener
{
    private const long GcKeyword = 0x1;
    private readonly ConcurrentQueue<(DateTime At, string What, long Bytes)> _samples = new();
    private readonly List<(DateTime From, DateTime To)> _steady = new(1 << 15);
    private DateTime? _steadyFrom;

    /// <summary>
    /// Whichever thread constructs the sampler is the one reported as "main", so create it on the
    /// thread that runs the frames.
    /// </summary>
    private readonly long _mainThread = GetTid();

    public static AllocationSampler? FromEnvironment() =>
        Environment.GetEnvironmentVariable("FLIPBEAT_ALLOCATION_SAMPLES") == "1" ? new AllocationSampler() : null;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            // The runtime raises allocation ticks only at the Verbose level.
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null)
        {
            return;
        }
        var type = e.PayloadNames?.IndexOf("TypeName") is int t and >= 0 ? e.Payload[t]?.ToString() : "?";
        var amount = e.PayloadNames?.IndexOf("AllocationAmount64") is int a and >= 0 ? Convert.ToInt64(e.Payload[a], System.Globalization.CultureInfo.InvariantCulture) : 0;
        var where = e.OSThreadId == _mainThread ? "main" : "other";
        // Stored in UTC because the intervals are taken from DateTime.UtcNow.
        _samples.Enqueue((e.TimeStamp.ToUniversalTime(), $"{where} {type}", amount));
    }

    /// <summary>Whether the frames from now on are steady ones (samples in them are reported apart).</summary>
    public void Steady(bool steady)
    {
        // Repeating the same value changes nothing: a second true keeps the first start time.
        if (steady && _steadyFrom is null)
        {
            _steadyFrom = DateTime.UtcNow;
        }
        else if (!steady && _steadyFrom is { } from)
        {
            _steady.Add((from, DateTime.UtcNow));
            _steadyFrom = null;
        }
    }

    public void Report(TextWriter output)
    {
        // Closes an interval that is still open, whose samples would otherwise be left out.
        Steady(false);
        var steady = _samples.Where(s => _steady.Any(i => s.At >= i.From && s.At < i.To)).ToList();
        foreach (var g in steady.GroupBy(s => s.What).OrderByDescending(g => g.Sum(s => s.Bytes)).Take(20))
        {
            output.WriteLine($"memory: allocation samples in steady frames: {g.Key}: {g.Count()} samples, {g.Sum(s => s.Bytes) / 1024.0:0} KB");
        }
        output.WriteLine($"memory: allocation samples: {steady.Count} in steady frames of {_samples.Count}");
    }

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetTid();
}
