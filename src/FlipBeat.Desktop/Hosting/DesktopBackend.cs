using FlipBeat.Desktop.Rendering;
using FlipBeat.Engine;
using FlipBeat.Host.App;
using FlipBeat.Host.Options;

namespace FlipBeat.Desktop.Hosting;

/// <summary>The Raylib window, renderer, sound device and input, plugged into the host.</summary>
public sealed class DesktopBackend : IHostBackend
{
    // Made before the window, so the start scene's pictures are made straight from the sprites on workers while
    // it opens, with no painted copy on the managed heap that only a full collection would give back.
    private readonly TextureCache _textures = new();

    public IHostWindow Open(HostOptions options, ILog log) => GameWindow.Open(options, log, _textures);

    // The first frames of the scene then only upload its sprites.
    public void SceneOpened(World world)
    {
        NativeHeap.Configure();
        ScenePrepaint.Start(world, _textures);
    }
}
