using FlipBeat.Host.Driver;

namespace FlipBeat.Host.Testing;

/// <summary>A window's frames: about 1/60 s, off by up to a few tenths of a millisecond, with a stall now and then.</summary>
public sealed class JitteryClock(int seed, int stallEvery = 0) : IFrameClock
{
    private readonly Random _random = new(seed);
    private int _frames;

    public double NextFrame()
    {
        _frames++;
        if (stallEvery > 0 && _frames % stallEvery == 0)
        {
            return 0.45 + _random.NextDouble() * 0.2;
        }
        return (1.0 / 60.0) + ((_random.NextDouble() - 0.5) * 0.0006);
    }
}
