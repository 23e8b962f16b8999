using FlipBeat.Desktop.Rendering;
using FlipBeat.Engine;
using FlipBeat.Host.App;
using FlipBeat.Host.Options;

namespace FlipBeat.Desktop.Hosting;

/// <summary>The Raylib window, renderer, sound device and input, plugged into the host.</summary>
public sealed class DesktopBackend : IHostBackend
{
    public IHostWindow Open(HostOptions options, ILog log) => GameWindow.Open(options, log);

    // The first frames of the scene then only upload its sprites.
    public void SceneOpened(World world) => ScenePrepaint.Start(world);
}
