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
        var channels = Math.Max(1, clip.Channels);
        var perBucket = Math.Max(1, clip.SampleRate / BucketsPerSecond);
        // A song streamed from its file is read a bucket at a time; one in memory is read where it lies.
        var samples = clip.Samples;
        var source = samples is null ? clip.Source : null;
        var frames = samples is not null ? samples.Length / channels : source?.FrameCount ?? 0;
        var count = (frames + perBucket - 1) / perBucket;
        var low = new float[count];
        var high = new float[count];
        var buffer = source is null ? null : new float[perBucket * channels];
        for (var b = 0; b < count; b++)
        {
            var first = b * perBucket;
            var length = Math.Min(frames, first + perBucket) - first;
            ReadOnlySpan<float> part;
            if (buffer is not null)
            {
                var into = buffer.AsSpan(0, length * channels);
                if (!source!.Read(first, into))
                {
                    into.Clear();
                }
                part = into;
            }
            else
            {
                part = samples.AsSpan(first * channels, length * channels);
            }
            (low[b], high[b]) = LowAndHigh(part, channels);
        }
        return new WaveformPeaks(low, high);
    }

    private static (float Low, float High) LowAndHigh(ReadOnlySpan<float> part, int channels)
    {
        var (lo, hi) = (0f, 0f);
        for (var f = 0; f + channels <= part.Length; f += channels)
        {
            // The channels mixed down, as a listener hears them.
            var v = 0f;
            for (var c = 0; c < channels; c++)
            {
                v += part[f + c];
            }
            v /= channels;
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
        }
        return (lo, hi);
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
