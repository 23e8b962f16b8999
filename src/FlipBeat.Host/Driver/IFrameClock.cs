namespace FlipBeat.Host.Driver;

/// <summary>Where a frame's time comes from: the time the world steps by this frame, read once per frame.</summary>
public interface IFrameClock
{
    /// <summary>Seconds since the last frame.</summary>
    double NextFrame();
}
