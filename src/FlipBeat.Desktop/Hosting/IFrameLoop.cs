using FlipBeat.Engine;

namespace FlipBeat.Desktop.Hosting;

/// <summary>Runs frames until told to stop; gives the number of frames run.</summary>
public interface IFrameLoop : IDisposable
{
    long Run(World world, QuitSignal quit);

    SyncMeter? Sync { get; }

    FrameTimes Times { get; }
}
