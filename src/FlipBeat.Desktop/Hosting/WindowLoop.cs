using System.Diagnostics;
using FlipBeat.Desktop.Audio;
using FlipBeat.Desktop.Input;
using FlipBeat.Desktop.Rendering;
using FlipBeat.Engine;
using FlipBeat.Host.Content;
using FlipBeat.Host.Driver;
using FlipBeat.Host.Options;
using FlipBeat.Host.Platform;
using Raylib_cs;

namespace FlipBeat.Desktop.Hosting;

/// <summary>
/// The window around the frame driver: input read, the driver run on the machine's clock (or fixed steps),
/// the audio sources mirrored on the device, the scene drawn letterboxed.
/// </summary>
public sealed class WindowLoop : IFrameLoop
{
    // Frames drawn in fixed-step mode: one in this many, and always the last few.
    private const int FixedStepDrawEvery = 30;

    // How long a fixed-step run rests between frames of the loading overlay.
    private const int FixedStepWaitMs = 15;

    // A frame's share of the new scene's textures: they are all made in its first frames, none later mid-run.
    private const double UploadBudgetMs = 4;

    private readonly HostOptions _options;
    private readonly ILog _log;
    private readonly FrameDriver _driver;
    private readonly SongLoader? _songs;
    private readonly StartupClock? _startup;
    private readonly LoadingOverlay _loading = new();
    private readonly HeapRelease _release = new();
    private readonly InputReader _input = new();
    private readonly FocusReport? _focusReport;
    private readonly GameWindow _window;
    private readonly Renderer _renderer;
    private readonly AudioOutput? _audio;
    private readonly WindowChoices _choices;
    private long _frames;
    private long _limit;
    private string _titleScene = "";
    private long _started;
    private bool _timeUp;
    private bool _callsBound;
    private Func<long> _workClock = Stopwatch.GetTimestamp;

    /// <param name="window">Open; the loop closes it when disposed.</param>
    public WindowLoop(HostOptions options, ILog log, GameWindow window, FrameDriver driver, SongLoader? songs = null, StartupClock? startup = null)
    {
        _options = options;
        _log = log;
        _window = window;
        _renderer = window.Renderer;
        _audio = window.Audio;
        _driver = driver;
        _songs = songs;
        _startup = startup;
        _choices = new WindowChoices(options);
        _focusReport = options.FocusReport ? new FocusReport() : null;
    }

    public SyncMeter? Sync { get; } = new();

    /// <summary>The host's line for the player, drawn over the scene.</summary>
    public NoticeStrip? Notice { get; init; }

    public FrameTimes Times => _driver.Times;

    /// <summary>Called after each whole frame (drawn and shown), for a benchmark that watches the window run.</summary>
    public Action<World>? AfterFrame { get; set; }

    /// <summary>Bytes the world's steps have allocated on this thread so far, told apart from the window's own.</summary>
    public long StepBytes { get; private set; }

    /// <summary>
    /// The clock <see cref="StepTicks"/>, <see cref="RenderTicks"/> and the textures' time are read on, in
    /// Stopwatch ticks; a benchmark on a busy machine may read the thread's processor time instead.
    /// </summary>
    public Func<long> WorkClock
    {
        get => _workClock;
        set
        {
            _workClock = value;
            _renderer.Textures.Clock = value;
        }
    }

    /// <summary>Ticks the sound device's following of the sources (a song's start among them) has taken so far.</summary>
    public long AudioTicks { get; private set; }

    /// <summary>Ticks taken by a new scene's title and the gathering of its sprites for the workers, so far.</summary>
    public long SceneTicks { get; private set; }

    /// <summary>Ticks the world's steps (a scene's building among them) have taken so far.</summary>
    public long StepTicks { get; private set; }

    /// <summary>
    /// Ticks spent drawing and showing frames (the GL's work, and the wait for the frame's turn) so far,
    /// less the textures made meanwhile: what of a frame is not the game's own work.
    /// </summary>
    public long RenderTicks { get; private set; }

    private bool SongsLoading => _songs is { Done: false };

    public long Run(World world, QuitSignal quit)
    {
        Prepare(world);
        while (!quit.Raised && !world.QuitRequested && !_driver.Finished && !Raylib.WindowShouldClose())
        {
            if (!Frame(world))
            {
                break;
            }
            AfterFrame?.Invoke(world);
        }
        return _frames;
    }

    private void Prepare(World world)
    {
        if (_driver.Ads is { } ads && _renderer.Ads is null)
        {
            _renderer.Ads = new AdPainter(ads, _renderer.Textures, _renderer.Text, world.Assets);
        }
        world.Audio.HostDrivesPlayback = _audio is not null;
        world.Audio.HostTakesOneShots = _audio is not null;
        _driver.Audio = _audio;
        _driver.Clock = _options.FixedStep ? FixedFrameClock.Sixtieth
            : _audio is null ? new MachineFrameClock()
            : new SongFrameClock(new MachineFrameClock(), _audio, new SongClock { Locked = !_options.NoAudioLock });
        _choices.Restore(world.Services.Store);
        _limit = _options.Frames ?? long.MaxValue;
        _started = Stopwatch.GetTimestamp();
        _frames = 0;
    }

    /// <summary>Hands files dropped on the window to the importer, which works on its own thread.</summary>
    private unsafe void TakeDroppedFiles()
    {
        if (!Raylib.IsFileDropped())
        {
            return;
        }
        var dropped = Raylib.LoadDroppedFiles();
        for (var i = 0; i < dropped.Count; i++)
        {
            var path = System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)dropped.Paths[i]);
            if (path is { Length: > 0 })
            {
                if (_driver.Desk is { } desk)
                {
                    desk.Start(path);
                }
                else
                {
                    _driver.Imports?.Add(path);
                }
            }
        }
        Raylib.UnloadDroppedFiles(dropped);
    }

    /// <summary>One frame of the window; false when the run ends with it.</summary>
    private bool Frame(World world)
    {
        _choices.Frame(world);
        TakeDroppedFiles();
        var viewport = Viewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var input = _input.Read(viewport, world.UI.Focused is not null, world.Input.PointerKeys);
        // While the music is being made the game waits under the overlay, so no level starts without its song.
        var loading = SongsLoading;
        if (!loading)
        {
            _startup?.MarkSongs();
        }
        var frameStart = Stopwatch.GetTimestamp();
        var stepStart = WorkClock();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var dt = _driver.Frame(world, input, hold: loading, _input.MorePresses);
        StepBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
        StepTicks += WorkClock() - stepStart;
        _timeUp = _options.RunSeconds is { } seconds && Stopwatch.GetElapsedTime(_started).TotalSeconds >= seconds;
        if (!loading)
        {
            var titleStart = WorkClock();
            ShowSceneInTitle(world);
            SceneTicks += WorkClock() - titleStart;
            _focusReport?.Frame(world, _driver.Ads);
        }
        var audioStart = WorkClock();
        MirrorAudio(world, dt, frameStart);
        AudioTicks += WorkClock() - audioStart;
        // Fixed steps stand for game time, so frames spent waiting for the music do not count toward the
        // frame limit: a given frame shows the same moment of a run whether the songs were cached or made.
        var waiting = loading && _options.FixedStep;
        if (!waiting)
        {
            _frames++;
        }
        if (FixedStepSkipsDrawing(waiting))
        {
            return true;
        }
        var drawStart = WorkClock();
        var textureTicks = _renderer.Textures.Ticks;
        Draw(world, viewport);
        RenderTicks += WorkClock() - drawStart - (_renderer.Textures.Ticks - textureTicks);
        if (waiting)
        {
            // Nothing runs yet; leave the processor to the songs being made.
            Thread.Sleep(FixedStepWaitMs);
            return true;
        }
        MarkStartup(loading);
        return !(_frames >= _limit || _timeUp || (!loading && _options.StartupReport));
    }

    private void MirrorAudio(World world, double dt, long frameStart)
    {
        if (_audio is null)
        {
            return;
        }
        _audio.Mirror(world, (float)dt);
        if (Sync is not null)
        {
            _audio.MeasureSync(Sync, Stopwatch.GetElapsedTime(frameStart).TotalSeconds, _driver.Steps.Owed);
        }
    }

    // Fixed steps draw one frame in many, and the last few before the limit.
    private bool FixedStepSkipsDrawing(bool waiting) =>
        _options.FixedStep && !waiting && _frames % FixedStepDrawEvery != 0 && _frames < _limit - 2;

    private void Draw(World world, Viewport viewport)
    {
        _renderer.Textures.UploadReady(UploadBudgetMs);
        _release.Frame(_renderer.Textures.Busy);
        Raylib.BeginDrawing();
        if (!_callsBound)
        {
            DrawCalls.Bind();
            _callsBound = true;
        }
        _renderer.Draw(world, viewport);
        if (_songs is { Done: false } songs)
        {
            _loading.Draw(_renderer.Text, viewport, songs.Progress);
        }
        ReplayBadge.Draw(_renderer.Text, viewport, _driver);
        Notice?.Draw(_renderer.Text, viewport, Raylib.GetTime(), _driver.Ads);
        // The last frame is the one at the frame limit, or at the time limit of a run with --seconds.
        if (_frames >= _limit || _timeUp)
        {
            TakeScreenshot();
        }
        Raylib.EndDrawing();
    }

    private void TakeScreenshot()
    {
        if (_options.Screenshot is { } shot && !Screenshot.Save(shot))
        {
            _log.Write($"could not write the screenshot {shot}");
        }
    }

    // The start-up report's marks: the first frame shown, and the first with the music ready.
    private void MarkStartup(bool loading)
    {
        _startup?.MarkFirstFrame();
        if (!loading)
        {
            _startup?.MarkReady();
        }
    }

    // The title names the scene that is running (not one waiting for its music), for the player and for scripts.
    private void ShowSceneInTitle(World world)
    {
        var scene = world.ActiveSceneName;
        if (!ReferenceEquals(scene, _titleScene))
        {
            _titleScene = scene;
            Raylib.SetWindowTitle(scene.Length > 0 ? $"{GameWindow.Title} - {scene}" : GameWindow.Title);
            // What the new scene shows later (its templates too) is painted on workers, not when first drawn.
            ScenePrepaint.Start(world, _renderer.Textures);
            _release.SceneOpened();
        }
    }

    public void Dispose()
    {
        _choices.Close();
        _input.Dispose();
        _window.Dispose();
    }
}

