using FlipBeat.Host.Driver;

namespace FlipBeat.Host.Testing;

/// <summary>A display whose frames last the given times, over and over (one time: a steady display).</summary>
public sealed class RepeatingClock(params double[] frames) : IFrameClock
{
    private int _next;

    public double NextFrame() => frames[_next++ % frames.Length];
}
