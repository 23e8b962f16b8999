/*
 * Holds the figures of a run and turns them into one JSON object through a writer over a memory
 * buffer. Scene, frames, seconds and fps are written whatever the run did; outcome, distance and
 * sync are left out when null, and frameMs also when no frame was timed, so a reader must test for
 * them. Rounding happens only on writing.
 */
using System.Text;
using System.Text.Json;

namespace FlipBeat.Desktop.Hosting;

/// <summary>The one line of JSON printed at exit, for people and scripts.</summary>
public sealed record RunSummary(string Scene, long Frames, double Seconds, string? Outcome, SyncMeter? Sync)
{
    /// <summary>The game's work per frame, when the loop measured it.</summary>
    public FrameTimes? Times { get; init; }

    /// <summary>The level's distance in whole metres, with the outcome.</summary>
    public int? Distance { get; init; }

    /// <summary>
    /// Zero seconds gives 0, since the division would yield infinity or NaN, which the JSON writer
    /// refuses with an exception.
    /// </summary>
    public double FramesPerSecond => Seconds > 0 ? Frames / Seconds : 0;

    public string ToJson()
    {
        using var buffer = new MemoryStream();
        // This block must end before the buffer is read: disposing the writer flushes its last
        // bytes into it.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("scene", Scene);
            json.WriteNumber("frames", Frames);
            json.WriteNumber("seconds", Math.Round(Seconds, 3));
            json.WriteNumber("fps", Math.Round(FramesPerSecond, 1));
            if (Outcome is not null)
            {
                json.WriteString("outcome", Outcome);
            }
            if (Distance is { } level)
            {
                json.WriteNumber("distance", level);
            }
            if (Times is { Count: > 0 } t)
            {
                json.WriteStartObject("frameMs");
                json.WriteNumber("mean", Math.Round(t.MeanMs, 3));
                json.WriteNumber("p99", Math.Round(t.PercentileMs(0.99), 3));
                json.WriteNumber("max", Math.Round(t.MaxMs, 3));
                json.WriteEndObject();
            }
            if (Sync is not null)
            {
                json.WriteStartObject("sync");
                json.WriteNumber("samples", Sync.Samples);
                // The meter's figures are in seconds, so 0.0123 is written as 12.3.
                json.WriteNumber("largestMs", Math.Round(Sync.Largest * 1000, 2));
                json.WriteNumber("meanMs", Math.Round(Sync.Mean * 1000, 2));
                json.WriteNumber("latencyMs", Math.Round(Sync.MeanLatency * 1000, 2));
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
