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

    /// <summary>Returns beat frames (whole frames) for a period curve scaled by <paramref name="periodScale"/>.</summary>
    public static List<int> Track(float[] onset, float[] period, float periodScale)
    {
        var n = onset.Length;
        var result = new List<int>();
        if (n == 0)
        {
            return result;
        }
        var strength = Normalised(onset);
        var score = new float[n];
        var back = new int[n];
        for (var t = 0; t < n; t++)
        {
            var p = period[t] * periodScale;
            var lo = t - (int)MathF.Round(2f * p);
            var hi = t - (int)MathF.Round(0.5f * p);
            var best = 0f;
            var arg = -1;
            for (var tau = Math.Max(0, lo); tau <= hi; tau++)
            {
                var gap = MathF.Log((t - tau) / p);
                var v = score[tau] - Tightness * gap * gap;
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
