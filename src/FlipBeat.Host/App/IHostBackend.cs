using FlipBeat.Engine;
using FlipBeat.Host.Options;

namespace FlipBeat.Host.App;

/// <summary>
/// The window side of a run, which this library leaves to a backend: the window, its renderer, the sound
/// device and the input. Without one, the host runs headless only.
/// </summary>
public interface IHostBackend
{
    /// <summary>
    /// Opens the window on the calling thread while the game is built on a worker. Throws
    /// <see cref="WindowUnavailableException"/> with a message for the player when there can be none.
    /// </summary>
    IHostWindow Open(HostOptions options, ILog log);

    /// <summary>Called on the building worker once the start scene is open, before the first frame.</summary>
    void SceneOpened(World world);
}
