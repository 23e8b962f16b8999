namespace FlipBeat.Game.Calibration;

/// <summary>
/// Taps against a steady beat: each tap's distance from its nearest beat, and what they say together. The
/// median stands up to a stray tap; the spread (median distance from the median) says how steady they were.
/// </summary>
public sealed class TapOffsets
{
    // A tap further than this from every beat is a stray, not an answer to one.
    private const float Reach = 0.45f;

    private readonly float[] _errors;
    private readonly float[] _sorted;

    public TapOffsets(float beat, int firstCounted, int wanted)
    {
        Beat = beat;
        FirstCounted = firstCounted;
        _errors = new float[wanted];
        _sorted = new float[wanted];
    }

    /// <summary>Seconds between beats.</summary>
    public float Beat { get; }

    /// <summary>Taps nearest to the beats before this one (the count-in) are not counted.</summary>
    public int FirstCounted { get; }

    public int Count { get; private set; }

    public int Wanted => _errors.Length;

    public bool Full => Count == _errors.Length;

    public void Clear() => Count = 0;

    /// <summary>Counts a tap at <paramref name="time"/> seconds after beat 0; false for a stray or one too many.</summary>
    public bool Add(double time)
    {
        var nearest = Math.Round(time / Beat);
        var error = (float)(time - nearest * Beat);
        if (Full || nearest < FirstCounted || Math.Abs(error) > Reach * Beat)
        {
            return false;
        }
        _errors[Count++] = error;
        return true;
    }

    /// <summary>Seconds the taps come after their beats (negative: before), the median of them.</summary>
    public float Median => MedianOf(_errors);

    /// <summary>Seconds, the median distance of the taps from their median.</summary>
    public float Spread
    {
        get
        {
            var median = Median;
            Span<float> distances = stackalloc float[Count];
            for (var i = 0; i < Count; i++)
            {
                distances[i] = Math.Abs(_errors[i] - median);
            }
            return MedianOf(distances);
        }
    }

    private float MedianOf(ReadOnlySpan<float> values)
    {
        if (Count == 0)
        {
            return 0f;
        }
        var sorted = _sorted.AsSpan(0, Count);
        values[..Count].CopyTo(sorted);
        sorted.Sort();
        return Count % 2 == 1 ? sorted[Count / 2] : (sorted[Count / 2 - 1] + sorted[Count / 2]) / 2f;
    }
}
