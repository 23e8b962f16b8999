using System.Diagnostics;
using FlipBeat.Desktop.Audio;
using FlipBeat.Desktop.Input;
using FlipBeat.Desktop.Rendering;
using FlipBeat.Engine;
using FlipBeat.Host.Content;
using FlipBeat.Host.Driver;
using FlipBeat.Host.Online;
using FlipBeat.Host.Options;
using FlipBeat.Host.Platform;
using Raylib_cs;

namespace FlipBeat.Desktop.Hosting;

/// <summary>
/// The window: real frame times fed to the engine (split so stalls cost no time), input read, the scene drawn
/// letterboxed, the audio sources mirrored on the device.
/// </summary>
public sealed class WindowLoop : IFrameLoop
{
    private readonly HostOptions _options;
    private readonly ILog _log;
    private readonly AdLayer? _ads;
    private readonly StepHook? _hook;
    private readonly SongLoader? _songs;
    private readonly StartupClock? _startup;
    private readonly LoadingOverlay _loading = new();
    private readonly InputReader _input = new();
    private readonly GameWindow _window;
    private readonly Renderer _renderer;
    private readonly AudioOutput? _audio;
    private int _targetFps = -1;
    // The window opens without vertical sync.
    private int _vsync;
    private string _titleScene = "";

    /// <param name="window">Open; the loop closes it when disposed.</param>
    public WindowLoop(HostOptions options, ILog log, GameWindow window, AdLayer? ads = null, StepHook? hook = null, SongLoader? songs = null, StartupClock? startup = null)
    {
        _options = options;
        _log = log;
        _window = window;
        _renderer = window.Renderer;
        _audio = window.Audio;
        _ads = ads;
        _hook = hook;
        _songs = songs;
        _startup = startup;
        SongClock.Locked = !options.NoAudioLock;
    }

    // Frames drawn in fixed-step mode: one in this many, and always the last few.
    private const int FixedStepDrawEvery = 30;

    // How long a fixed-step run rests between frames of the loading overlay.
    private const int FixedStepWaitMs = 15;

    public SyncMeter? Sync { get; } = new();

    public FrameTimes Times { get; } = new();

    public SongClock SongClock { get; } = new();

    public long Run(World world, QuitSignal quit)
    {
        if (_ads is not null && _renderer.Ads is null)
        {
            _renderer.Ads = new AdPainter(_ads, _renderer.Textures, _renderer.Text, world.Assets);
        }
        world.Audio.HostDrivesPlayback = _audio is not null;
        world.Audio.HostTakesOneShots = _audio is not null;
        var limit = _options.Frames ?? long.MaxValue;
        long frames = 0;
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        while (!quit.Raised && !world.QuitRequested && !(_hook?.Finished ?? false))
        {
            if (Raylib.WindowShouldClose())
            {
                break;
            }
            ApplyFrameSettings(world);
            if (InputReader.FullscreenAsked())
            {
                Raylib.ToggleBorderlessWindowed();
            }
            var viewport = Viewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var input = _input.Read(viewport, world.UI.Focused is not null);
            // While the music is being made the game waits under the overlay, so no level starts without its song.
            var loading = _songs is { Done: false };
            var now = clock.Elapsed.TotalSeconds;
            var real = _options.FixedStep ? HeadlessLoop.FrameTime : now - last;
            last = now;
            // The ads lie over the game: what they take never reaches it.
            _ads?.Filter(ref input);
            if (!loading)
            {
                _startup?.MarkSongs();
                Step(world, input, FollowSong(real));
                ShowSceneInTitle(world);
            }
            Times.Add(clock.Elapsed.TotalSeconds - now);
            _audio?.Mirror(world, (float)real);
            if (_audio is not null && Sync is not null)
            {
                _audio.MeasureSync(Sync, clock.Elapsed.TotalSeconds - now);
            }
            // Fixed steps stand for game time, so frames spent waiting for the music do not count toward the
            // frame limit: a given frame shows the same moment of a run whether the songs were cached or made.
            var waiting = loading && _options.FixedStep;
            if (!waiting)
            {
                frames++;
            }
            if (_options.FixedStep && !waiting && frames % FixedStepDrawEvery != 0 && frames < limit - 2)
            {
                continue;
            }
            Raylib.BeginDrawing();
            _renderer.Draw(world, viewport);
            if (_songs is { Done: false } songs)
            {
                _loading.Draw(_renderer.Text, viewport, songs.Progress);
            }
            if (frames >= limit && _options.Screenshot is { } shot)
            {
                if (!Screenshot.Save(shot))
                {
                    _log.Write($"could not write the screenshot {shot}");
                }
            }
            Raylib.EndDrawing();
            if (waiting)
            {
                // Nothing runs yet; leave the processor to the songs being made.
                Thread.Sleep(FixedStepWaitMs);
                continue;
            }
            _startup?.MarkFirstFrame();
            if (!loading)
            {
                _startup?.MarkReady();
            }
            if (frames >= limit || (!loading && _options.StartupReport))
            {
                break;
            }
        }
        return frames;
    }

    private void Step(World world, InputSnapshot input, double real)
    {
        var steps = FrameFeeder.Split(real, out var dt);
        for (var i = 0; i < steps; i++)
        {
            _hook?.Before(world, ref input, dt);
            world.Step(dt, input);
            _hook?.After();
            _audio?.AfterStep(world);
            // Presses, keys and typing belong to the first step only; holding goes on.
            input.PointerPressed = false;
            input.PointerReleased = false;
            input.KeysDown = 0;
            input.TypedText = null;
            input.Scroll = 0f;
            input.FocusLost = false;
        }
    }

    // In a level the world's time follows its song as heard; the device's side learns how far the two are apart.
    private double FollowSong(double real)
    {
        if (_audio is null)
        {
            return real;
        }
        var fed = SongClock.Next(real, _audio.ClockReading());
        _audio.ClockLead = SongClock.Following ? SongClock.Heard - SongClock.Fed : null;
        return fed;
    }

    // The title names the scene that is running (not one waiting for its music), for the player and for scripts.
    private void ShowSceneInTitle(World world)
    {
        var scene = world.ActiveSceneName;
        if (!ReferenceEquals(scene, _titleScene))
        {
            _titleScene = scene;
            Raylib.SetWindowTitle(scene.Length > 0 ? $"{GameWindow.Title} - {scene}" : GameWindow.Title);
        }
    }

    private void ApplyFrameSettings(World world)
    {
        var fps = world.Time.TargetFrameRate;
        if (fps != _targetFps)
        {
            _targetFps = fps;
            Raylib.SetTargetFPS(_options.FixedStep ? 0 : Math.Max(0, fps));
        }
        var vsync = world.Time.VSyncCount;
        if (vsync != _vsync)
        {
            if (vsync > 0 != _vsync > 0)
            {
                if (vsync > 0)
                {
                    Raylib.SetWindowState(ConfigFlags.VSyncHint);
                }
                else
                {
                    Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                }
            }
            _vsync = vsync;
        }
    }

    public void Dispose()
    {
        _input.Dispose();
        _window.Dispose();
    }
}
