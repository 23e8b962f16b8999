using FlipBeat.Engine;

namespace FlipBeat.Game.Editor;

/// <summary>
/// A song's loudness drawn small: the lowest and highest sample in each hundredth of a second, worked out once
/// on a worker, so the timeline draws any zoom from a few thousand numbers.
/// </summary>
public sealed class WaveformPeaks
{
    public const int BucketsPerSecond = 100;

    private WaveformPeaks(float[] low, float[] high) => (Low, High) = (low, high);

    public float[] Low { get; }

    public float[] High { get; }

    public int Count => Low.Length;

    public static WaveformPeaks Compute(AudioClip clip)
    {
        var samples = clip.Samples ?? [];
        var channels = Math.Max(1, clip.Channels);
        var frames = samples.Length / channels;
        var perBucket = Math.Max(1, clip.SampleRate / BucketsPerSecond);
        var count = (frames + perBucket - 1) / perBucket;
        var low = new float[count];
        var high = new float[count];
        for (var b = 0; b < count; b++)
        {
            var (lo, hi) = (0f, 0f);
            var end = Math.Min(frames, (b + 1) * perBucket);
            for (var f = b * perBucket; f < end; f++)
            {
                // The channels mixed down, as a listener hears them.
                var v = 0f;
                for (var c = 0; c < channels; c++)
                {
                    v += samples[f * channels + c];
                }
                v /= channels;
                lo = MathF.Min(lo, v);
                hi = MathF.Max(hi, v);
            }
            low[b] = lo;
            high[b] = hi;
        }
        return new WaveformPeaks(low, high);
    }

    /// <summary>The lowest and highest sample from <paramref name="from"/> to <paramref name="to"/> seconds of the song.</summary>
    public (float Low, float High) Range(float from, float to)
    {
        var first = Math.Max(0, (int)(from * BucketsPerSecond));
        var last = Math.Min(Count - 1, (int)(to * BucketsPerSecond));
        if (first >= Count || last < 0)
        {
            return (0f, 0f);
        }
        var (lo, hi) = (0f, 0f);
        for (var b = first; b <= Math.Max(first, last); b++)
        {
            lo = MathF.Min(lo, Low[b]);
            hi = MathF.Max(hi, High[b]);
        }
        return (lo, hi);
    }
}
