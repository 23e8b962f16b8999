namespace FlipBeat.Host.Driver;

/// <summary>Every frame the same length, however long it really took: runs that repeat frame for frame.</summary>
public sealed class FixedFrameClock(double seconds) : IFrameClock
{
    /// <summary>1/60 s, the frame the game asks for.</summary>
    public static readonly FixedFrameClock Sixtieth = new(HeadlessLoop.FrameTime);

    public double Seconds { get; } = seconds;

    public double NextFrame() => Seconds;
}
