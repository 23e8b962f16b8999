using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace FlipBeat.Leaderboard.Api;

/// <summary>
/// Where one POST /runs spent its time, answered as a <c>Server-Timing</c> header when the server is started with
/// --server-timing (bench verify reads it to tell a slow answer's cause): reading the body, checking the signature,
/// waiting for a worker, playing the replay, keeping the run, and the runtime's collector totals so far.
/// </summary>
public sealed class RunTimings
{
    private readonly long _begun = Stopwatch.GetTimestamp();
    private long _mark;

    public RunTimings() => _mark = _begun;

    public double Read { get; private set; }

    public double Signature { get; private set; }

    /// <summary>Milliseconds the replay waited for a worker, and how long it played; set by the worker.</summary>
    public double Wait { get; set; }

    public double Play { get; set; }

    /// <summary>Replays playing as this one was taken up, itself among them.</summary>
    public int Playing { get; set; }

    public double Store { get; private set; }

    public void Lap(Phase phase)
    {
        var now = Stopwatch.GetTimestamp();
        var ms = Stopwatch.GetElapsedTime(_mark, now).TotalMilliseconds;
        _mark = now;
        switch (phase)
        {
            case Phase.Read:
                Read = ms;
                break;
            case Phase.Signature:
                Signature = ms;
                break;
            case Phase.Store:
                Store = ms;
                break;
            default:
                // The replay's own time is the worker's to tell; this lap only moves the mark past it.
                break;
        }
    }

    public string Header()
    {
        var total = Stopwatch.GetElapsedTime(_begun).TotalMilliseconds;
        var text = new StringBuilder(200);
        Add(text, "read", Read).Append(", ");
        Add(text, "sig", Signature).Append(", ");
        Add(text, "wait", Wait).Append(", ");
        Add(text, "play", Play).Append(CultureInfo.InvariantCulture, $";desc=\"{Playing}\", ");
        Add(text, "store", Store).Append(", ");
        Add(text, "total", total).Append(", ");
        Add(text, "gc", GC.GetTotalPauseDuration().TotalMilliseconds)
            .Append(CultureInfo.InvariantCulture, $";desc=\"{GC.CollectionCount(0)} {GC.CollectionCount(1)} {GC.CollectionCount(2)}\"");
        return text.ToString();
    }

    private static StringBuilder Add(StringBuilder text, string name, double ms) =>
        text.Append(CultureInfo.InvariantCulture, $"{name};dur={ms:0.###}");

    public enum Phase
    {
        Read,
        Signature,
        Verify,
        Store,
    }
}
