/*
 * Reads equal slices from a FIFO and holds each to a schedule on one stopwatch, until the stream
 * ends or a stop is seen between slices.
 */
using System.Diagnostics;

namespace FlipBeat.Bench;

/// <summary>Drains a FIFO of 44.1 kHz stereo 16-bit sound in 10 ms slices at the real-time rate, as a sound card's clock would.</summary>
public static class SoundPacer
{
    /// <summary>
    /// 441 frames are 10 ms at 44.1 kHz, at 4 bytes a frame: 1764 bytes.
    /// </summary>
    private const int SliceBytes = 441 * 4;

    public static void Drain(string fifo, CancellationToken stop)
    {
        using var source = new FileStream(fifo, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        var slice = new byte[SliceBytes];
        var clock = Stopwatch.StartNew();
        var due = 0.0;
        while (!stop.IsCancellationRequested)
        {
            if (source.ReadAtLeast(slice, slice.Length, throwOnEndOfStream: false) < slice.Length)
            {
                return;
            }
            // Advancing by a fixed step, not from the current time, keeps small delays from adding
            // up.
            due += 0.01;
            var wait = due - clock.Elapsed.TotalSeconds;
            // Sleep can overrun, so it ends 1 ms early and spinning covers the rest.
            if (wait > 0.002)
            {
                Thread.Sleep(TimeSpan.FromSeconds(wait - 0.001));
            }
            while (clock.Elapsed.TotalSeconds < due)
            {
                Thread.SpinWait(50);
            }
            // More than half a second behind, the schedule restarts from now instead of draining a
            // burst to catch up.
            if (wait < -0.5)
            {
                due = clock.Elapsed.TotalSeconds;
            }
        }
    }
}
