using System.Buffers.Binary;
using FlipBeat.Game.Content;

namespace FlipBeat.Desktop.Tests;

/// <summary>Which of the game's effects a capture with nothing else in it holds: each burst of sound is compared with every effect's own samples.</summary>
public static class EffectsHeard
{
    private const double Loud = 300;
    private const double Alike = 0.8;
    private const int Search = 2000;

    public static List<(string Name, double At)> Find(byte[] capture, int rate, Action<string>? note = null)
    {
        var x = new double[capture.Length / 4];
        for (var i = 0; i < x.Length; i++)
        {
            x[i] = (BinaryPrimitives.ReadInt16LittleEndian(capture.AsSpan(i * 4, 2)) + BinaryPrimitives.ReadInt16LittleEndian(capture.AsSpan(i * 4 + 2, 2))) / 2.0;
        }
        var effects = SoundEffects.Names.Select(n => (Name: n, Mono: Mono(SoundEffects.Render(n)))).ToList();
        var heard = new List<(string, double)>();
        for (var i = 0; i < x.Length; i++)
        {
            if (Math.Abs(x[i]) <= Loud)
            {
                continue;
            }
            var best = (Name: "", Score: 0.0);
            foreach (var (name, mono) in effects)
            {
                var score = BestLikeness(x, i, mono);
                if (score > best.Score)
                {
                    best = (name, score);
                }
            }
            note?.Invoke($"{i / (double)rate:0.000} {best.Name} {best.Score:0.00}");
            if (best.Score >= Alike)
            {
                heard.Add((best.Name, i / (double)rate));
            }
            i += rate / 10;
        }
        return heard;
    }

    private static double[] Mono(float[] stereo)
    {
        var m = new double[stereo.Length / 2];
        for (var i = 0; i < m.Length; i++)
        {
            m[i] = (stereo[2 * i] + stereo[2 * i + 1]) / 2.0;
        }
        return m;
    }

    // The effect laid on the capture near where the sound began, at the lag where the two agree best: their
    // correlation, 1 for the very same shape at any volume.
    private static double BestLikeness(double[] x, int at, double[] effect)
    {
        var n = Math.Min(effect.Length, 4096);
        var best = 0.0;
        for (var lag = -Search; lag <= Search; lag += 4)
        {
            var start = at + lag;
            if (start < 0 || start + n > x.Length)
            {
                continue;
            }
            double xy = 0, xx = 0, yy = 0;
            for (var k = 0; k < n; k += 2)
            {
                var a = x[start + k];
                var b = effect[k];
                xy += a * b;
                xx += a * a;
                yy += b * b;
            }
            if (xx > 0 && yy > 0)
            {
                best = Math.Max(best, xy / Math.Sqrt(xx * yy));
            }
        }
        return best;
    }
}
