/*
 * Holds the results of one run and turns them into text, either a JSON object or a sentence about
 * start-up. The caller supplies the values through the constructor and the init properties, and
 * both text methods work from them on each call. Optional groups without a value are left out of
 * the JSON, while a start-up point that was not reached stays in as null. StartupLine throws
 * unless Startup is set; ToJson works without it.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using FlipBeat.Host.Driver;
using FlipBeat.Host.Platform;

namespace FlipBeat.Host.App;

/// <summary>The one line of JSON printed at exit, for people and scripts.</summary>
public sealed record RunSummary(string Scene, long Frames, double Seconds, string? Outcome, SyncMeter? Sync)
{
    /// <summary>The game's work per frame, when the loop measured it.</summary>
    public FrameTimes? Times { get; init; }

    /// <summary>The level's distance in whole metres, with the outcome.</summary>
    public int? Distance { get; init; }

    /// <summary>With --startup-report: when start-up reached each point, counted from the process's start.</summary>
    public StartupClock? Startup { get; init; }

    /// <summary>The runner's flips to the other edge, in a level.</summary>
    public int? Flips { get; init; }

    /// <summary>
    /// Both song counts stay 0 unless the caller sets them, and reach the JSON only together with
    /// Startup.
    /// </summary>
    public int SongsFromCache { get; init; }

    public int SongsRendered { get; init; }

    /// <summary>
    /// A run of zero length gives 0, since the JSON writer throws on the NaN or infinity a division
    /// by zero would produce. 600 frames in 10 seconds give 60.
    /// </summary>
    public double FramesPerSecond => Seconds > 0 ? Frames / Seconds : 0;

    public string ToJson()
    {
        using var buffer = new MemoryStream();
        // The writer buffers its output and flushes it when disposed, so this block must end
        // before the bytes are read. By default it does not indent, which keeps the result on one
        // line.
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
            // The test is for null, so a distance of 0 is still written.
            if (Distance is { } level)
            {
                json.WriteNumber("distance", level);
            }
            if (Flips is { } flips)
            {
                json.WriteNumber("flips", flips);
            }
            // An empty measurement is left out like a missing one, so no mean or percentile is
            // taken over zero frames.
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
                // Seconds become milliseconds here: 0.0123 is written as 12.3.
                json.WriteNumber("largestMs", Math.Round(Sync.Largest * 1000, 2));
                json.WriteNumber("meanMs", Math.Round(Sync.Mean * 1000, 2));
                json.WriteNumber("latencyMs", Math.Round(Sync.MeanLatency * 1000, 2));
                json.WriteEndObject();
            }
            if (Startup is { } s)
            {
                json.WriteStartObject("startupMs");
                json.WriteNumber("main", Math.Round(s.MainMs, 1));
                Milliseconds(json, "window", s.WindowMs);
                Milliseconds(json, "firstFrame", s.FirstFrameMs);
                Milliseconds(json, "songsReady", s.SongsMs);
                Milliseconds(json, "menuReady", s.ReadyMs);
                json.WriteEndObject();
                json.WriteStartObject("songs");
                json.WriteNumber("fromCache", SongsFromCache);
                json.WriteNumber("rendered", SongsRendered);
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The start-up figures for people, in seconds.</summary>
    public string StartupLine()
    {
        var s = Startup ?? throw new InvalidOperationException("no start-up was measured");
        // The invariant culture keeps a decimal point in any locale: 1500 ms reads "1.500 s".
        static string At(double? ms) => ms is { } v ? string.Create(CultureInfo.InvariantCulture, $"{v / 1000:0.000} s") : "never";
        var songs = SongsRendered > 0 ? $"{SongsRendered} rendered, {SongsFromCache} from the cache" : $"{SongsFromCache} from the cache";
        return $"start-up: main {At(s.MainMs)}, window {At(s.WindowMs)}, first frame {At(s.FirstFrameMs)}, songs ready {At(s.SongsMs)}, "
            + $"{Scene} ready {At(s.ReadyMs)} after the process started; songs: {songs}";
    }

    /// <summary>
    /// Writes null for an unreached point, so startupMs has the same keys in every run.
    /// </summary>
    private static void Milliseconds(Utf8JsonWriter json, string name, double? ms)
    {
        if (ms is { } v)
        {
            json.WriteNumber(name, Math.Round(v, 1));
        }
        else
        {
            json.WriteNull(name);
        }
    }
}
