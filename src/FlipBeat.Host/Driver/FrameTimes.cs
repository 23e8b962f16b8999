namespace FlipBeat.Host.Driver;

/// <summary>
/// How long the game's own work took per frame (input filtering and the world's steps, not drawing or waiting
/// for the display): mean, 99th percentile and longest, kept in a fixed histogram so recording allocates nothing.
/// </summary>
public sealed class FrameTimes
{
    private const double BucketMs = 0.05;
    private const int Buckets = 20_000; // up to a second; longer frames land in the last bucket

    private readonly int[] _histogram = new int[Buckets];
    private double _sumMs;

    public long Count { get; private set; }

    public double MeanMs => Count == 0 ? 0 : _sumMs / Count;

    public double MaxMs { get; private set; }

    public void Add(double seconds)
    {
        var ms = seconds * 1000.0;
        Count++;
        _sumMs += ms;
        MaxMs = Math.Max(MaxMs, ms);
        _histogram[Math.Clamp((int)(ms / BucketMs), 0, Buckets - 1)]++;
    }

    /// <summary>The time under which the given share of frames took, to the bucket's upper edge.</summary>
    public double PercentileMs(double share)
    {
        if (Count == 0)
        {
            return 0;
        }
        var wanted = (long)Math.Ceiling(Count * share);
        long seen = 0;
        for (var i = 0; i < Buckets; i++)
        {
            seen += _histogram[i];
            if (seen >= wanted)
            {
                // The last bucket holds everything longer, so only the longest frame tells its length.
                return i == Buckets - 1 ? MaxMs : Math.Min((i + 1) * BucketMs, MaxMs);
            }
        }
        return MaxMs;
    }
}
