using FlipBeat.Host.Content;
using FlipBeat.Host.Driver;
using FlipBeat.Host.Online;
using FlipBeat.Host.Platform;

namespace FlipBeat.Host.App;

/// <summary>An open window; disposing it, or the loop it made, closes it.</summary>
public interface IHostWindow : IDisposable
{
    /// <summary>The window's frame loop over the built game.</summary>
    IFrameLoop Loop(AdLayer ads, StepHook hook, SongLoader? songs, StartupClock? startup);
}
