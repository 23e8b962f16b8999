/*
 * Gathers the timing header of each answer beside the latency the client saw, and prints where the
 * time went. Add may be called from several threads, as it parses on its own and takes the lock
 * only to append; Print reads the list without the lock, so it belongs after the last Add. In the
 * phase figures a phase missing from an answer counts as 0 ms.
 */
using System.Diagnostics;
using System.Globalization;

namespace FlipBeat.Bench;

/// <summary>
/// The Server-Timing headers of a server started with --server-timing, gathered per run: where each answer's time
/// went on the server (reading, signature, waiting for a worker, playing, keeping), what was left outside it (the
/// HTTP path both ways and the clients), how many replays played at once, and the server's collector over the run.
/// </summary>
public sealed class ServerTimings
{
    /// <summary>
    /// These must match the metric names in the header, and they are printed in this order.
    /// </summary>
    private static readonly string[] s_phases = ["read", "sig", "wait", "play", "store", "total"];

    private readonly List<(double Latency, Dictionary<string, (double Dur, string Desc)> Parts)> _runs = [];
    private readonly Lock _lock = new();

    public void Add(HttpResponseMessage response, long latencyTicks)
    {
        if (!response.Headers.TryGetValues("Server-Timing", out var values))
        {
            return;
        }
        // An entry such as play;dur=12.5;desc="3" is stored under "play" as 12.5 and 3. A name
        // that comes twice keeps its last entry. The splits ignore quotes, so a description must
        // hold no comma or semicolon.
        var parts = new Dictionary<string, (double, string)>(StringComparer.Ordinal);
        foreach (var metric in values.SelectMany(v => v.Split(',', StringSplitOptions.TrimEntries)))
        {
            var fields = metric.Split(';', StringSplitOptions.TrimEntries);
            var dur = fields.FirstOrDefault(f => f.StartsWith("dur=", StringComparison.Ordinal)) is { } d
                ? double.Parse(d[4..], CultureInfo.InvariantCulture) : 0;
            var desc = fields.FirstOrDefault(f => f.StartsWith("desc=", StringComparison.Ordinal)) is { } s ? s[5..].Trim('"') : "";
            parts[fields[0]] = (dur, desc);
        }
        lock (_lock)
        {
            _runs.Add((LatencyStats.Milliseconds(latencyTicks), parts));
        }
    }

    public void Print()
    {
        if (_runs.Count == 0)
        {
            Console.WriteLine("(no Server-Timing headers: start the server with --server-timing to see where the time goes)");
            return;
        }
        foreach (var phase in s_phases)
        {
            Console.WriteLine(Summary(phase, _runs.Select(r => r.Parts.GetValueOrDefault(phase).Dur)));
        }
        Console.WriteLine(Summary("outside", _runs.Select(Outside)));
        // Integer division with a floor of one: 250 runs give 2, and 40 runs give 1. The order is
        // descending, so the last one taken is the quickest of the slow ones and marks the
        // threshold.
        var slowest = _runs.OrderByDescending(r => r.Latency).Take(Math.Max(1, _runs.Count / 100)).ToList();
        Console.WriteLine($"slowest 1% ({slowest.Count}, from {slowest[^1].Latency:F1} ms) mean ms: "
            + string.Join("  ", s_phases.Select(p => $"{p}={slowest.Average(r => r.Parts.GetValueOrDefault(p).Dur):F1}"))
            + $"  outside={slowest.Average(Outside):F1}  playing at once={slowest.Average(Playing):F1}");
        // Groups the runs by how many replays played at once, to show whether the mean play time
        // grows with that number.
        var playing = _runs.GroupBy(Playing).OrderBy(g => g.Key)
            .Select(g => $"{g.Key}:{g.Count()}({g.Average(r => r.Parts.GetValueOrDefault("play").Dur):F0}ms)");
        Console.WriteLine("playing at once when taken up, runs (mean play): " + string.Join(" ", playing));
        var gc = _runs.Select(r => r.Parts.GetValueOrDefault("gc")).Where(g => g.Desc.Length > 0).ToList();
        if (gc.Count > 1)
        {
            // The figures are handled as running totals, so the smallest and largest pause time
            // stand for the start and end of the run, in whatever order the answers came. Counts
            // of "10 2 0" and "14 3 0" print as 4/1/0.
            var first = gc.MinBy(g => g.Dur);
            var last = gc.MaxBy(g => g.Dur);
            var counts = first.Desc.Split(' ').Zip(last.Desc.Split(' '), (a, b) => int.Parse(b, CultureInfo.InvariantCulture) - int.Parse(a, CultureInfo.InvariantCulture));
            Console.WriteLine($"server gc over the run: paused {last.Dur - first.Dur:F0} ms, collections gen0/1/2 = {string.Join("/", counts)}");
        }
    }

    /// <summary>
    /// A latency of 20 ms with a server total of 15 ms leaves 5 ms outside; without a total the
    /// whole latency counts as outside.
    /// </summary>
    private static double Outside((double Latency, Dictionary<string, (double Dur, string Desc)> Parts) run) =>
        run.Latency - run.Parts.GetValueOrDefault("total").Dur;

    /// <summary>
    /// The number travels in the description of the play metric; a missing or non-numeric one
    /// counts as 0.
    /// </summary>
    private static int Playing((double Latency, Dictionary<string, (double Dur, string Desc)> Parts) run) =>
        int.TryParse(run.Parts.GetValueOrDefault("play").Desc, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>
    /// LatencyStats takes stopwatch ticks, so milliseconds are turned back: at 10,000,000 ticks a
    /// second, 2.5 ms becomes 25,000.
    /// </summary>
    private static string Summary(string label, IEnumerable<double> ms) =>
        LatencyStats.Summary(label, ms.Select(m => (long)(m * Stopwatch.Frequency / 1000)).ToList());
}
