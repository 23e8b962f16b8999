namespace FlipBeat.Engine;

/// <summary>A repeatable random source; the same seed gives the same draws.</summary>
public sealed class SeededRandom : IRandomSource
{
    private readonly Random _random;

    public SeededRandom(int seed) => _random = new Random(seed);

    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    public float Range(float min, float max)
    {
        if (max <= min)
        {
            return min;
        }
        // Closed range: the top value can come up too.
        var t = (float)(_random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));
        return min + (max - min) * Math.Min(t, 1f);
    }
}
