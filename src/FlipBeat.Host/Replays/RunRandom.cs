using FlipBeat.Engine;

namespace FlipBeat.Host.Replays;

/// <summary>The game's random draws, started again from a new seed as each level opens, so a replay can hold its draws in one number.</summary>
public sealed class RunRandom(int seed) : IRandomSource
{
    private SeededRandom _random = new(seed);

    /// <summary>A seed for the next run, drawn from this source (so a seeded game gives seeded runs).</summary>
    public int NextSeed() => _random.Range(0, int.MaxValue);

    public void Reseed(int seed) => _random = new SeededRandom(seed);

    public int Range(int min, int max) => _random.Range(min, max);

    public float Range(float min, float max) => _random.Range(min, max);
}
