using FlipBeat.Engine;
using FlipBeat.Host.Platform;

namespace FlipBeat.Host.Driver;

/// <summary>Runs frames until told to stop; gives the number of frames run.</summary>
public interface IFrameLoop : IDisposable
{
    long Run(World world, QuitSignal quit);

    SyncMeter? Sync { get; }

    FrameTimes Times { get; }
}
