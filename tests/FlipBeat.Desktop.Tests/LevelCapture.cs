using System.Diagnostics;
using FlipBeat.Engine.Testing;
using FlipBeat.Host.Storage;

namespace FlipBeat.Desktop.Tests;

/// <summary>
/// One run of the game in a window with its sound going through ALSA's file plugin into a FIFO that a pacer
/// drains in 10 ms slices at the real-time rate of 44.1 kHz stereo, or a given share slower or faster: a sound
/// device whose clock is off. The capture is what its speaker would have played.
/// </summary>
public sealed class LevelCapture
{
    public const int Rate = 44100;
    private const int SliceFrames = Rate / 100;

    public required GameProcess.Result Run { get; init; }

    public required byte[] Capture { get; init; }

    /// <summary>Plays with the given saved settings and options; <paramref name="pace"/> over 1 is a slow device clock.</summary>
    public static LevelCapture Play(string dataDir, IReadOnlyDictionary<string, string> saved, IEnumerable<string> args, double pace = 1.0)
    {
        using (var store = SqliteStore.Open(dataDir, new RecordingLog()))
        {
            foreach (var (key, value) in saved)
            {
                store.SetString(key, value);
            }
        }
        var dir = Path.Combine(dataDir, "sound");
        Directory.CreateDirectory(dir);
        var fifo = Path.Combine(dir, "sound.fifo");
        var config = AlsaFileSink.Create(fifo, Rate);
        var capture = new MemoryStream();
        var draining = new Thread(() => Drain(fifo, capture, pace)) { IsBackground = true };
        draining.Start();
        GameProcess.Result run;
        // Holding a writer of our own keeps the FIFO open while the device opens and closes it.
        using (var hold = new FileStream(fifo, FileMode.Open, FileAccess.Write))
        {
            run = GameProcess.Run([.. args, "--data-dir", dataDir], display: true,
                environment: new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = config, ["PULSE_SERVER"] = "unix:/nonexistent" },
                timeoutSeconds: 300);
        }
        draining.Join(TimeSpan.FromSeconds(10));
        lock (capture)
        {
            // Kept beside the run's data, for a look when a check fails.
            File.WriteAllBytes(Path.Combine(dir, "capture.raw"), capture.ToArray());
            return new LevelCapture { Run = run, Capture = capture.ToArray() };
        }
    }

    // Reads one 10 ms slice at a time, each due a slice's length (times the pace) after the last, as a sound
    // card's clock would take them.
    private static void Drain(string fifo, MemoryStream into, double pace)
    {
        using var source = new FileStream(fifo, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        var slice = new byte[SliceFrames * 4];
        var clock = Stopwatch.StartNew();
        var due = 0.0;
        while (true)
        {
            var got = source.ReadAtLeast(slice, slice.Length, throwOnEndOfStream: false);
            if (got > 0)
            {
                lock (into)
                {
                    into.Write(slice, 0, got);
                }
            }
            if (got < slice.Length)
            {
                return;
            }
            due += 0.01 * pace;
            var wait = due - clock.Elapsed.TotalSeconds;
            if (wait > 0.002)
            {
                Thread.Sleep(TimeSpan.FromSeconds(wait - 0.001));
            }
            while (clock.Elapsed.TotalSeconds < due)
            {
                Thread.SpinWait(50);
            }
            if (wait < -0.5)
            {
                // Fell far behind (a stall of the machine): the clock goes on from now.
                due = clock.Elapsed.TotalSeconds;
            }
        }
    }
}
