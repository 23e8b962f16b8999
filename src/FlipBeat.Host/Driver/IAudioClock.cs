using FlipBeat.Engine;

namespace FlipBeat.Host.Driver;

/// <summary>The sound device's side of each step: what it plays follows the time the world just moved by.</summary>
public interface IAudioClock
{
    /// <summary>After each of the world's steps, with the world as that step left it.</summary>
    void AfterStep(World world);
}
