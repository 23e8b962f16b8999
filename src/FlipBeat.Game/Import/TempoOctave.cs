namespace FlipBeat.Game.Import;

/// <summary>
/// Chooses between tempo octaves by what the onsets say: the pulse doubles when the points halfway
/// between its beats are nearly as strong as the beats, and halves when every other beat is much
/// weaker than the ones between. The autocorrelation alone finds a period and its multiples alike.
/// </summary>
public static class TempoOctave
{
    /// <summary>Halfway points this strong against the beats are beats of their own.</summary>
    public const float DoubleAbove = 0.85f;

    /// <summary>
    /// So are halfway points where the kick and bass land clearly harder than on the beats, when the
    /// rest of the sound is there too: a fast four-on-the-floor heard at half speed.
    /// </summary>
    public const float DoubleLowAbove = 1.25f;

    public const float DoubleLowWith = 0.5f;

    /// <summary>Every other beat this much weaker than the rest is only an off-beat.</summary>
    public const float HalveBelow = 0.45f;

    private const int Reach = 3;

    public static (float Scale, List<int> Beats, float Midpoints, float Alternates) Choose(float[] onset, float[] lowOnset, float[] period, float frameRate)
    {
        var scale = 1f;
        var beats = BeatTracker.Track(onset, period, scale, frameRate);
        var midpoints = MidpointSupport(onset, beats);
        var lowMidpoints = MidpointSupport(lowOnset, beats);
        var alternates = AlternateSupport(onset, beats);
        var first = (midpoints, alternates);
        var twice = midpoints >= DoubleAbove || (lowMidpoints >= DoubleLowAbove && midpoints >= DoubleLowWith);
        if (twice && Bpm(period, 0.5f, frameRate) <= TempoPath.FastestBpm)
        {
            scale = 0.5f;
        }
        else if (alternates < HalveBelow && Bpm(period, 2f, frameRate) >= TempoPath.SlowestBpm)
        {
            scale = 2f;
        }
        if (scale != 1f)
        {
            beats = BeatTracker.Track(onset, period, scale, frameRate);
        }
        return (scale, beats, first.midpoints, first.alternates);
    }

    /// <summary>Mean strength halfway between beats over the mean strength at the beats.</summary>
    public static float MidpointSupport(float[] onset, List<int> beats)
    {
        double on = 0, mid = 0;
        for (var i = 0; i + 1 < beats.Count; i++)
        {
            on += OnsetShaping.PeakNear(onset, beats[i], Reach).Value;
            mid += OnsetShaping.PeakNear(onset, 0.5f * (beats[i] + beats[i + 1]), Reach).Value;
        }
        return on > 0 ? (float)(mid / on) : 0f;
    }

    /// <summary>The weaker of the odd and even beats' mean strength over the stronger's.</summary>
    public static float AlternateSupport(float[] onset, List<int> beats)
    {
        double even = 0, odd = 0;
        for (var i = 0; i < beats.Count; i++)
        {
            var v = OnsetShaping.PeakNear(onset, beats[i], Reach).Value;
            if (i % 2 == 0)
            {
                even += v;
            }
            else
            {
                odd += v;
            }
        }
        var strong = Math.Max(even, odd);
        return strong > 0 ? (float)(Math.Min(even, odd) / strong) : 0f;
    }

    private static float Bpm(float[] period, float scale, float frameRate)
    {
        var sorted = (float[])period.Clone();
        Array.Sort(sorted);
        var median = sorted.Length > 0 ? sorted[sorted.Length / 2] : 1f;
        return 60f * frameRate / (median * scale);
    }
}
