using FlipBeat.Desktop.Audio;
using FlipBeat.Desktop.Rendering;
using FlipBeat.Engine;
using FlipBeat.Host.App;
using FlipBeat.Host.Content;
using FlipBeat.Host.Driver;
using FlipBeat.Host.Options;
using FlipBeat.Host.Platform;
using Raylib_cs;

namespace FlipBeat.Desktop.Hosting;

/// <summary>
/// The native window with its renderer (fonts loaded) and the audio device. It needs nothing of the game, so it
/// opens on the main thread while the game is built beside it.
/// </summary>
public sealed class GameWindow : IHostWindow
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string Title = "FlipBeat";

    private readonly HostOptions _options;
    private readonly ILog _log;
    private bool _closed;

    private GameWindow(HostOptions options, ILog log, Renderer renderer, AudioOutput? audio)
    {
        _options = options;
        _log = log;
        Renderer = renderer;
        Audio = audio;
    }

    public Renderer Renderer { get; }

    /// <summary>Null when no device could be opened, or none is wanted (fixed steps).</summary>
    public AudioOutput? Audio { get; }

    /// <summary>Opens the window without vertical sync; the frame loop turns it on when the scene asks.</summary>
    /// <param name="textures">The texture cache the renderer takes, when one was made before the window; else a new one.</param>
    public static GameWindow Open(HostOptions options, ILog log, TextureCache? textures = null)
    {
        // Raylib cannot fail gently without a display, so there must be one first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new WindowUnavailableException("there is no display to open the window on (DISPLAY is not set); use --headless to run without one");
        }
        NativeHeap.Configure();
        RaylibLog.Route();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // The fonts need no window to be rasterised, so that runs while the window opens.
        var fonts = FontSet.Prepare(Path.Combine(AppContext.BaseDirectory, "Fonts"), log);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            foreach (var unused in fonts.GetAwaiter().GetResult())
            {
                unused?.Dispose();
            }
            throw new WindowUnavailableException("the window could not be opened; use --headless to run without one");
        }
        WindowIcon.Set();
        // Escape belongs to the game (pause), not to Raylib's quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        var renderer = new Renderer(fonts, textures);
        // Fixed steps run faster than the music could play, so they play none.
        var audio = options.FixedStep ? null : AudioOutput.Open(log);
        return new GameWindow(options, log, renderer, audio);
    }

    public IFrameLoop Loop(FrameDriver driver, SongLoader? songs, StartupClock? startup, PlayerNotice notice) =>
        new WindowLoop(_options, _log, this, driver, songs, startup) { Notice = new NoticeStrip(notice) };

    public void Dispose()
    {
        if (_closed)
        {
            return;
        }
        _closed = true;
        Audio?.Dispose();
        Renderer.Dispose();
        Raylib.CloseWindow();
    }
}
