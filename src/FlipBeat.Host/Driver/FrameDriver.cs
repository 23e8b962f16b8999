using System.Diagnostics;
using FlipBeat.Engine;
using FlipBeat.Host.Online;
using FlipBeat.Host.Replays;

namespace FlipBeat.Host.Driver;

/// <summary>
/// The one order of a host's frame, in a window, headless, in a test or on a server: the frame's time read from
/// the clock and turned into the world's 1/60 s steps (none, one or more a frame); for each step the hook's input (the bot presses as a
/// player would), then the ads' filter (they lie over the game, so what they take reaches neither the player's
/// game nor the bot's), the world's step, the hook after it, the audio clock; each frame's presses belong to one step, and a press that comes again before a step took the first waits for the next.
/// </summary>
public sealed class FrameDriver
{
    private readonly IStepHook? _hook;
    private readonly InputCarry _carry = new();
    private bool _songPlaying;
    private int _songPlays;

    public FrameDriver(AdLayer? ads = null, IStepHook? hook = null)
    {
        Ads = ads;
        _hook = hook;
    }

    /// <summary>The house ads whose input filter each step goes through, for the window to draw them.</summary>
    public AdLayer? Ads { get; }

    /// <summary>The time the world steps by; fixed 1/60 s frames unless a loop plugs in another.</summary>
    public IFrameClock Clock { get; set; } = FixedFrameClock.Sixtieth;

    /// <summary>The sound device's clock, when there is one.</summary>
    public IAudioClock? Audio { get; set; }

    /// <summary>Where files the player drops on the window go to be made levels.</summary>
    public FlipBeat.Host.Import.ImportQueue? Imports { get; set; }

    /// <summary>The menu's song desk, whose finished imports the world takes before each frame.</summary>
    public FlipBeat.Host.Import.HostSongDesk? Desk { get; set; }

    /// <summary>How long the game's own work took per frame: the ads' filter, the hooks and the world's steps.</summary>
    public FrameTimes Times { get; } = new();

    /// <summary>Whether <see cref="Times"/> is kept; a replay played on a server has no use for it and no time for the timer.</summary>
    public bool Timed { get; init; } = true;

    public bool Finished => _hook?.Finished ?? false;

    /// <summary>Turns the clock's time into the world's 1/60 s steps.</summary>
    public StepAccumulator Steps { get; } = new();

    /// <summary>Records the level runs this driver steps.</summary>
    public ReplayRecorder? Recorder { get; set; }

    /// <summary>A replay to play instead of the clock and the player's hand; it stays until taken away.</summary>
    public ReplayPlayer? Playback { get; set; }

    /// <summary>
    /// One frame: reads the clock and, unless the world is held (waiting for its music), steps it through that
    /// time in whole 1/60 s steps with the frame's input (a frame that brings no step keeps its presses for the
    /// next). The clock is read either way, so a held frame's time is not caught up later.
    /// </summary>
    /// <param name="morePresses">Pointer presses the frame had beyond the one <paramref name="input"/> holds (quick
    /// clicks or taps faster than the frames): each gets a step of its own after it.</param>
    /// <returns>The frame's time.</returns>
    public double Frame(World world, InputSnapshot input, bool hold = false, int morePresses = 0)
    {
        var seconds = Clock.NextFrame();
        var start = Timed ? Stopwatch.GetTimestamp() : 0;
        if (hold)
        {
            _carry.Clear();
        }
        else
        {
            Run(world, input, seconds, morePresses);
        }
        if (Timed)
        {
            Times.Add(Stopwatch.GetElapsedTime(start).TotalSeconds);
        }
        return seconds;
    }

    private void Run(World world, InputSnapshot input, double seconds, int morePresses)
    {
        Desk?.Apply();
        var playback = Playback;
        var playing = playback is { Done: false };
        if (playing)
        {
            if (!playback!.Started)
            {
                playback.Start(world);
            }
            if (input.IsKeyDown(Key.Escape) || input.IsKeyDown(Key.Back))
            {
                // Escape stops watching; the run's end is not waited for.
                playback.Stop();
                playing = false;
            }
        }
        if (!playing && playback is { Done: true })
        {
            // After the run the game goes on untouched, so the player's hand does not finish it.
            input = Untouched(input);
            if (playback.AfterEnd(world, seconds))
            {
                Playback = null;
            }
        }
        var steps = Steps.Take(seconds);
        _carry.Keep(input);
        KeepMorePresses(input, morePresses);
        if (steps == 0)
        {
            return;
        }
        // Steps past the waiting taps hold on as the latest frame does, with nothing pressed.
        var rest = input;
        ClearOneShots(ref rest);
        for (var i = 0; i < steps; i++)
        {
            if (!_carry.Take(out var stepInput))
            {
                stepInput = rest;
            }
            if (playing && !playback!.Done)
            {
                PlayFrame(world, playback);
            }
            else
            {
                Step(world, stepInput, StepAccumulator.Step, false);
            }
            if (SongStarted(world))
            {
                // The device takes the song up at the frame's end; steps run after this one would put the picture
                // ahead of the music for the whole run, so the frame ends here and what it still owed is let go.
                Steps.Reset();
                break;
            }
        }
    }

    // The song the world's clock follows started or resumed in the step just taken.
    private bool SongStarted(World world)
    {
        var sources = world.Audio.Sources;
        var playing = false;
        var plays = 0;
        for (var i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.IsClock && s.IsPlaying && !s.IsDestroyed)
            {
                playing = true;
                plays += s.PlayCount;
            }
        }
        var started = playing && (!_songPlaying || plays != _songPlays);
        _songPlaying = playing;
        _songPlays = plays;
        return started;
    }

    // One of the replay's frames: a single step in the replays the game makes now; older ones kept frames of any
    // length, split as they were when recorded, and their first frame may have begun before the level opened.
    private void PlayFrame(World world, ReplayPlayer playback)
    {
        var input = default(InputSnapshot);
        var steps = FrameFeeder.Split(playback.NextFrame(out var skip), out var dt);
        for (var i = skip; i < steps; i++)
        {
            Step(world, input, dt, true);
        }
    }

    private void Step(World world, in InputSnapshot input, float dt, bool playing)
    {
        // The hook reads the game's class-wide references, and the world may have been built on another thread.
        world.MakeCurrent();
        // The hook and the ads write into this step's copy; the next step starts from what the player did.
        var step = input;
        if (playing)
        {
            Playback!.StepInput(ref step);
        }
        else
        {
            _hook?.Before(world, ref step, dt);
            Ads?.Filter(ref step);
            // Whole canvas pixels, so a replay keeps the pointer in a byte or two.
            step.PointerPosition = new System.Numerics.Vector2(MathF.Round(step.PointerPosition.X), MathF.Round(step.PointerPosition.Y));
        }
        Recorder?.Step(step);
        world.Step(dt, step);
        _hook?.After();
        Audio?.AfterStep(world);
    }

    private static InputSnapshot Untouched(InputSnapshot input) => new() { PointerPosition = input.PointerPosition };

    // Each a press let go before the next: the carry gives every one a step of its own.
    private void KeepMorePresses(in InputSnapshot input, int morePresses)
    {
        var again = input;
        ClearOneShots(ref again);
        again.PointerPressed = again.PointerHeld = again.PointerReleased = true;
        for (var i = 0; i < morePresses; i++)
        {
            _carry.Keep(again);
        }
    }

    // Presses, keys and typing belong to the first step only; holding goes on.
    private static void ClearOneShots(ref InputSnapshot input)
    {
        input.PointerPressed = false;
        input.PointerReleased = false;
        input.KeysDown = 0;
        input.TypedText = null;
        input.Scroll = 0f;
        input.FocusLost = false;
    }
}
