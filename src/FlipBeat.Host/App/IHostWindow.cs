using FlipBeat.Host.Content;
using FlipBeat.Host.Driver;
using FlipBeat.Host.Platform;

namespace FlipBeat.Host.App;

/// <summary>An open window; disposing it, or the loop it made, closes it.</summary>
public interface IHostWindow : IDisposable
{
    /// <summary>
    /// The window's frame loop over the built game: it reads the input, runs the driver (plugging in its own
    /// frame clock and audio clock), plays the sound and draws, with the host's notice over the scene.
    /// </summary>
    IFrameLoop Loop(FrameDriver driver, SongLoader? songs, StartupClock? startup, PlayerNotice notice);
}
