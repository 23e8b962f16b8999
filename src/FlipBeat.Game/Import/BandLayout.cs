namespace FlipBeat.Game.Import;

/// <summary>
/// Groups FFT bins into bands a quarter of an octave wide from 30 Hz up, each at least one bin, so
/// a kick and a hi-hat weigh alike in the flux however many bins they cover.
/// </summary>
public sealed class BandLayout
{
    private const float Lowest = 30f;
    private const float Highest = 11000f;
    private const float BandsPerOctave = 4f;

    public BandLayout(int fftSize, float sampleRate, float lowTop)
    {
        var binHz = sampleRate / fftSize;
        var top = Math.Min(Highest, sampleRate * 0.48f);
        var edges = new List<int> { Math.Max(1, (int)MathF.Round(Lowest / binHz)) };
        for (var f = Lowest * MathF.Pow(2f, 1f / BandsPerOctave); f <= top * 1.0001f; f *= MathF.Pow(2f, 1f / BandsPerOctave))
        {
            var bin = (int)MathF.Round(f / binHz);
            if (bin > edges[^1])
            {
                edges.Add(bin);
            }
        }
        Starts = edges.ToArray()[..^1];
        Ends = edges.ToArray()[1..];
        var low = 0;
        while (low < Ends.Length && Ends[low] * binHz <= lowTop)
        {
            low++;
        }
        LowCount = Math.Max(1, low);
    }

    /// <summary>First bin of each band.</summary>
    public int[] Starts { get; }

    /// <summary>One past the last bin of each band.</summary>
    public int[] Ends { get; }

    public int Count => Starts.Length;

    /// <summary>How many of the lowest bands hold the kick and the bass.</summary>
    public int LowCount { get; }
}
