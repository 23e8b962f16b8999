using System.Buffers.Binary;

namespace FlipBeat.Desktop.Tests;

/// <summary>
/// A capture of a level played with the beat click on, read against the song it played. The device plays the
/// song's samples unchanged (same rate, no pitch), so the capture is the song, scaled by its volume, at one fixed
/// sample offset, plus the clicks: the song is found in the capture, taken away, and what is left is the clicks.
/// Where the song is in the capture is where it was heard, whatever the pace of the device's clock.
/// </summary>
public sealed class ClickCapture
{
    private const int Rate = 44100;
    private const int SongFileHeader = 48;
    private const int Stretch = 5 * Rate;

    private ClickCapture(long songOffset, double gain, List<double> clicks)
    {
        SongOffset = songOffset;
        Gain = gain;
        Clicks = clicks;
    }

    /// <summary>Capture sample at which the song's first sample was heard.</summary>
    public long SongOffset { get; }

    /// <summary>The song's volume in the capture.</summary>
    public double Gain { get; }

    /// <summary>Each click's start, in seconds of the song heard at that moment.</summary>
    public List<double> Clicks { get; }

    /// <summary>Reads a 16-bit stereo capture and the song's cache file (16-bit stereo behind its header).</summary>
    public static ClickCapture Read(byte[] capture, byte[] songFile, float[] tickStereo)
    {
        var cap = Mono(capture, 0);
        var song = Mono(songFile, SongFileHeader);
        var capStart = FirstSound(cap, 40);
        if (capStart < 0)
        {
            throw new InvalidOperationException("no sound in the capture");
        }
        // Two guesses, the first sounds of each and the loudness over time; the one that explains more of the
        // capture as the song is the song's place.
        var offset = 0L;
        var gain = double.MinValue;
        foreach (var guess in new[] { capStart - FirstSound(song, 40 / 0.27), CoarseOffset(cap, song) })
        {
            var o = Align(cap, song, guess);
            var g = FitGain(cap, song, o, capStart);
            if (g > gain)
            {
                (offset, gain) = (o, g);
            }
        }
        var tick = new double[tickStereo.Length / 2];
        for (var k = 0; k < tick.Length; k++)
        {
            tick[k] = (tickStereo[2 * k] + tickStereo[2 * k + 1]) / 2;
        }
        // A device that ran dry under a loaded machine plays a gap, after which the song sits later in the
        // capture: each stretch is placed on its own, starting from where the last one was.
        var found = new List<double>();
        for (var from = Math.Max(0, offset); from < cap.Length; from += Stretch)
        {
            var to = Math.Min(cap.Length, from + Stretch);
            offset = Realign(cap, song, offset, from, to);
            foreach (var click in FindClicks(cap, song, offset, FitGain(cap, song, offset, from), tick, from, to))
            {
                // A click across the edge of two stretches is found from both.
                if (found.Count == 0 || click - found[^1] > 0.05)
                {
                    found.Add(click);
                }
            }
        }
        var clicks = Undisturbed(found);
        return new ClickCapture(offset, gain, clicks);
    }

    private static double[] Mono(byte[] bytes, int header)
    {
        var frames = (bytes.Length - header) / 4;
        var mono = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            var l = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(header + i * 4, 2));
            var r = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(header + i * 4 + 2, 2));
            mono[i] = (l + r) / 2.0;
        }
        return mono;
    }

    private static long FirstSound(double[] x, double threshold)
    {
        for (var i = 0; i < x.Length; i++)
        {
            if (Math.Abs(x[i]) > threshold)
            {
                return i;
            }
        }
        return -1;
    }

    // Where the song sits in the capture to the nearest 10 ms: the lag at which the loudness of 10 ms blocks of
    // the two agree best over the first 20 s of the song.
    private static long CoarseOffset(double[] cap, double[] song)
    {
        const int block = Rate / 100;
        static double[] Envelope(double[] x, int blocks)
        {
            var e = new double[blocks];
            for (var b = 0; b < blocks && (b + 1) * block <= x.Length; b++)
            {
                for (var k = b * block; k < (b + 1) * block; k++)
                {
                    e[b] += Math.Abs(x[k]);
                }
            }
            return e;
        }
        var songEnv = Envelope(song, 2000);
        var capEnv = Envelope(cap, cap.Length / block);
        var best = 0;
        var bestScore = double.MinValue;
        for (var lag = 0; lag + songEnv.Length <= capEnv.Length && lag < 3000; lag++)
        {
            double xy = 0, xx = 0;
            for (var b = 0; b < songEnv.Length; b++)
            {
                xy += songEnv[b] * capEnv[lag + b];
                xx += capEnv[lag + b] * capEnv[lag + b];
            }
            var score = xx > 0 ? xy / Math.Sqrt(xx) : 0;
            if (score > bestScore)
            {
                bestScore = score;
                best = lag;
            }
        }
        return (long)best * block;
    }

    // Within a stretch of the capture, the song's offset from the last one's to 150 ms later (a beat later would
    // look alike): the samples of the two agree best there, tried every 2 ms, then to the sample.
    private static long Realign(double[] cap, double[] song, long last, long from, long to)
    {
        double Agreement(long offset)
        {
            var score = 0.0;
            for (var k = from; k < to; k += 5)
            {
                var si = k - offset;
                if (si >= 0 && si < song.Length)
                {
                    score += song[si] * cap[k];
                }
            }
            return score;
        }
        const int step = Rate / 500;
        var best = last;
        var bestScore = double.MinValue;
        for (var offset = last - 5 * step; offset <= last + Rate * 15 / 100; offset += step)
        {
            var score = Agreement(offset);
            if (score > bestScore)
            {
                (best, bestScore) = (offset, score);
            }
        }
        var fine = best;
        for (var offset = best - step; offset <= best + step; offset++)
        {
            var score = Agreement(offset);
            if (score > bestScore)
            {
                (fine, bestScore) = (offset, score);
            }
        }
        return fine;
    }

    // The offset near the coarse one at which the song and the capture agree best over a few seconds.
    private static long Align(double[] cap, double[] song, long guess)
    {
        var best = guess;
        var bestScore = double.MinValue;
        for (var d = -600; d <= 600; d++)
        {
            var offset = guess + d;
            var score = 0.0;
            for (var i = Math.Max(0, -offset) + Rate; i < Math.Min(song.Length, cap.Length - offset) && i < 4 * Rate; i += 3)
            {
                score += song[i] * cap[i + offset];
            }
            if (score > bestScore)
            {
                bestScore = score;
                best = offset;
            }
        }
        return best;
    }

    private static double FitGain(double[] cap, double[] song, long offset, long capStart)
    {
        double sb = 0, bb = 0;
        for (var i = capStart; i < Math.Min(cap.Length, capStart + 10 * Rate); i++)
        {
            var s = i - offset;
            if (s >= 0 && s < song.Length)
            {
                sb += cap[i] * song[s];
                bb += song[s] * song[s];
            }
        }
        return bb > 0 ? sb / bb : 0;
    }

    // With the song taken away, what is left is the clicks and the little the device's filtering changes in the
    // song; a click is where what is left has the tick's very shape, and it starts where that shape lines up best.
    private static List<double> FindClicks(double[] cap, double[] song, long offset, double gain, double[] tick, long from, long to)
    {
        var clicks = new List<double>();
        const double threshold = 2000;
        const double alike = 0.8;
        var n = Math.Min(tick.Length, 2048);
        double Rest(long i) => i - offset >= 0 && i - offset < song.Length ? cap[i] - gain * song[i - offset] : cap[i];
        var i = Math.Max(from, offset);
        var end = Math.Min(Math.Min(cap.Length - n - 1, offset + song.Length), to);
        while (i < end)
        {
            if (Math.Abs(Rest(i)) <= threshold)
            {
                i++;
                continue;
            }
            var (at, score) = (0L, 0.0);
            for (var start = Math.Max(0, i - 400); start <= i + 20 && start + n < cap.Length; start++)
            {
                double xy = 0, xx = 0, yy = 0;
                for (var k = 0; k < n; k += 2)
                {
                    var a = Rest(start + k);
                    xy += a * tick[k];
                    xx += a * a;
                    yy += tick[k] * tick[k];
                }
                var ncc = xx > 0 && yy > 0 ? xy / Math.Sqrt(xx * yy) : 0;
                if (ncc > score)
                {
                    (at, score) = (start, ncc);
                }
            }
            if (score >= alike)
            {
                clicks.Add((at - offset) / (double)Rate);
                i = at + Rate / 10;
            }
            else
            {
                i += Rate / 200;
            }
        }
        return clicks;
    }

    // Once the song no longer plays as it was made (the run's end bends its pitch), taking it away leaves noise
    // that reads as a click every few milliseconds; the clicks before the first such second are the run's.
    private static List<double> Undisturbed(List<double> clicks)
    {
        for (var i = 0; i + 4 < clicks.Count; i++)
        {
            if (clicks[i + 4] - clicks[i] < 1.0)
            {
                return clicks.GetRange(0, i);
            }
        }
        return clicks;
    }

    /// <summary>How far each click is from the nearest of the beats (song seconds), with the click's time.</summary>
    public List<(double At, double Error)> Against(IReadOnlyList<double> beats)
    {
        var errors = new List<(double, double)>();
        foreach (var c in Clicks)
        {
            var nearest = double.MaxValue;
            foreach (var b in beats)
            {
                if (Math.Abs(b - c) < Math.Abs(nearest))
                {
                    nearest = b - c;
                }
            }
            errors.Add((c, -nearest));
        }
        return errors;
    }

    /// <summary>
    /// How fast the errors move, in seconds per minute: the least-squares slope over the run of the errors within
    /// 8 ms of their median (a few clicks thrown off by a stalled frame do not tilt it).
    /// </summary>
    public static double DriftPerMinute(IReadOnlyList<(double At, double Error)> errors)
    {
        if (errors.Count < 3)
        {
            return double.NaN;
        }
        var median = errors.Select(e => e.Error).Order().ElementAt(errors.Count / 2);
        double n = 0, sx = 0, sy = 0, sxx = 0, sxy = 0;
        foreach (var (x, y) in errors)
        {
            if (Math.Abs(y - median) > 0.008)
            {
                continue;
            }
            n++;
            sx += x;
            sy += y;
            sxx += x * x;
            sxy += x * y;
        }
        return (n * sxy - sx * sy) / (n * sxx - sx * sx) * 60;
    }
}
