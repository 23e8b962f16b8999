namespace FlipBeat.Game.Import;

/// <summary>
/// Beat positions by dynamic programming: each frame's best score is its onset strength plus the best
/// earlier beat's score, less a cost for how far the gap strays from the local period (in log time).
/// Walking back from the best end gives the one beat sequence that balances strong onsets against an
/// even pulse, through quiet stretches too.
/// </summary>
public static class BeatTracker
{
    /// <summary>How hard the pulse holds its period against onsets that pull it aside.</summary>
    private const float Tightness = 6000f;

    /// <summary>Around a tempo change the period may be taken from this far either side, since the tempo windows see the change late or early.</summary>
    private const float ChangeReachSeconds = 1.5f;

    /// <summary>Returns beat frames (whole frames) for a period curve scaled by <paramref name="periodScale"/>.</summary>
    public static List<int> Track(float[] onset, float[] period, float periodScale, float frameRate)
    {
        var n = onset.Length;
        var result = new List<int>();
        if (n == 0)
        {
            return result;
        }
        var strength = Normalised(onset);
        var (shortest, longest) = Extremes(period, (int)(ChangeReachSeconds * frameRate));
        var score = new float[n];
        var back = new int[n];
        for (var t = 0; t < n; t++)
        {
            var p = period[t] * periodScale;
            var pShort = shortest[t] * periodScale;
            var pLong = longest[t] * periodScale;
            var lo = t - (int)MathF.Round(2f * pLong);
            var hi = t - (int)MathF.Round(0.5f * pShort);
            var best = 0f;
            var arg = -1;
            for (var tau = Math.Max(0, lo); tau <= hi; tau++)
            {
                var gap = Stray(t - tau, p, pShort, pLong);
                var v = score[tau] - Tightness * gap;
                if (arg < 0 || v > best)
                {
                    best = v;
                    arg = tau;
                }
            }
            score[t] = strength[t] + (arg >= 0 ? best : 0f);
            back[t] = arg;
        }
        // The sequence ends at the best score within the last period.
        var lastPeriod = (int)MathF.Round(period[n - 1] * periodScale);
        var end = n - 1;
        for (var t = Math.Max(0, n - lastPeriod); t < n; t++)
        {
            if (score[t] > score[end])
            {
                end = t;
            }
        }
        for (var t = end; t >= 0; t = back[t])
        {
            result.Add(t);
        }
        result.Reverse();
        return result;
    }

    /// <summary>The squared log of how far a gap is from the nearest of the periods in reach.</summary>
    private static float Stray(int gap, float p, float pShort, float pLong)
    {
        var a = MathF.Log(gap / p);
        var best = a * a;
        if (pShort != p || pLong != p)
        {
            var b = MathF.Log(gap / pShort);
            var c = MathF.Log(gap / pLong);
            best = MathF.Min(best, MathF.Min(b * b, c * c));
        }
        return best;
    }

    /// <summary>The shortest and longest period within <paramref name="reach"/> frames of each frame.</summary>
    private static (float[] Shortest, float[] Longest) Extremes(float[] period, int reach)
    {
        var n = period.Length;
        var shortest = new float[n];
        var longest = new float[n];
        // The period is piecewise constant, so the extremes only change near its steps: scan the steps.
        var steps = new List<int>();
        for (var i = 1; i < n; i++)
        {
            if (period[i] != period[i - 1])
            {
                steps.Add(i);
            }
        }
        var s = 0;
        for (var t = 0; t < n; t++)
        {
            var lo = period[Math.Max(0, t - reach)];
            var hi = lo;
            lo = MathF.Min(lo, period[t]);
            hi = MathF.Max(hi, period[t]);
            while (s < steps.Count && steps[s] < t - reach)
            {
                s++;
            }
            for (var k = s; k < steps.Count && steps[k] <= t + reach; k++)
            {
                lo = MathF.Min(lo, period[steps[k]]);
                hi = MathF.Max(hi, period[steps[k]]);
            }
            shortest[t] = lo;
            longest[t] = hi;
        }
        return (shortest, longest);
    }

    /// <summary>Onset strength over its standard deviation, so the pulse cost means the same in every song.</summary>
    private static float[] Normalised(float[] onset)
    {
        double sum = 0, squares = 0;
        foreach (var v in onset)
        {
            sum += v;
            squares += v * v;
        }
        var mean = sum / onset.Length;
        var sd = (float)Math.Sqrt(Math.Max(1e-12, squares / onset.Length - mean * mean));
        var result = new float[onset.Length];
        for (var i = 0; i < onset.Length; i++)
        {
            result[i] = onset[i] / sd;
        }
        return result;
    }
}
