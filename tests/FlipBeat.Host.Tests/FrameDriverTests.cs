/*
 * Drives FrameDriver with scripted clocks and input and checks how real frame time becomes world
 * steps of a sixtieth of a second. The shared harness holds one Seen behaviour, which records the
 * input of each step, while the hook and the audio probe write to the same call list, so order
 * across them can be compared. Further tests cover stalls, song starts, taps between steps, the
 * ads' input filter, held frames and the headless loop. xUnit builds a new instance for each case,
 * so step counts and recorded lists start empty.
 */
using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Host.Driver;
using FlipBeat.Host.Online;
using FlipBeat.Host.Options;
using FlipBeat.Host.Platform;
using FlipBeat.Host.Testing;

namespace FlipBeat.Host.Tests;

/// <summary>The host's one frame order, as every loop runs it.</summary>
public class FrameDriverTests
{
    private const string Unit = "ca-app-pub-1234567890123456/1234567890";
    private static readonly AdPromotion[] s_promotions = [new("Neon Drive", "Flip to the beat")];
    /// <summary>
    /// Y grows downward, so this point lies 40 above the bottom edge, inside the banner the ads
    /// test shows there; s_aboveBanner is the centre of the canvas, clear of it.
    /// </summary>
    private static readonly Vector2 s_onBanner = new(Canvas.Width / 2f, Canvas.Height - 40f);
    private static readonly Vector2 s_aboveBanner = new(Canvas.Width / 2f, Canvas.Height / 2f);

    private readonly List<string> _calls = new();
    private readonly Harness _h = new();
    private readonly Seen _seen;
    /// <summary>
    /// Seconds on the ads' clock. The ads read it through a lambda, so a test passes their waiting
    /// times by adding to this field, without sleeping; the frame driver's clock is separate.
    /// </summary>
    private double _now = 100;

    public FrameDriverTests()
    {
        // Build hands over the world only inside its callback, so the behaviour is carried out
        // through a captured local. The field is set afterwards, which relies on Build having run
        // the callback before it returns.
        Seen? seen = null;
        _h.Build(w => seen = w.CreateObject("Seen").AddComponent<Seen>());
        _seen = seen!;
        _seen.calls = _calls;
    }

    /// <summary>What the world's behaviours saw of the input, frame by frame.</summary>
    private sealed class Seen : Behaviour
    {
        public List<string>? calls;
        public readonly List<(bool Pressed, bool Held, bool Escape, float Dt)> frames = new();
        /// <summary>
        /// Holds indexes into frames, as releases does, so a key or a release can be placed against
        /// the step that saw it.
        /// </summary>
        public readonly List<int> backspaces = new();
        public readonly List<int> releases = new();

        protected override void Update()
        {
            // These checks must come before frames.Add: until then frames.Count is the index of
            // the step being recorded. Moved below it, they would point one step too far.
            if (Input.KeyDown(Key.Backspace))
            {
                backspaces.Add(frames.Count);
            }
            if (Input.PointerReleased)
            {
                releases.Add(frames.Count);
            }
            frames.Add((Input.PointerPressed, Input.PointerHeld, Input.KeyDown(Key.Escape), Time.UnscaledDeltaTime));
            calls?.Add("world");
        }
    }

    /// <summary>Presses as a scripted player would, and notes when it is called.</summary>
    private sealed class ScriptedHook(List<string> calls) : IStepHook
    {
        /// <summary>
        /// Replaces the input of every step while set, not just the first; null leaves the player's
        /// input as it came.
        /// </summary>
        public InputSnapshot? press;
        /// <summary>
        /// Null means the hook does not end the run by itself: Finished then compares the step
        /// count with int.MaxValue.
        /// </summary>
        public int? finishAfter;
        private int _steps;

        public bool Finished => _steps >= (finishAfter ?? int.MaxValue);

        public void Before(World world, ref InputSnapshot input, float dt)
        {
            // Invariant formatting keeps the decimal point whatever the machine's culture, since
            // the tests compare this text; a sixtieth reads "before 0.017".
            calls.Add(FormattableString.Invariant($"before {dt:0.000}"));
            if (press is { } p)
            {
                input = p;
            }
        }

        public void After()
        {
            _steps++;
            calls.Add("after");
        }
    }

    private sealed class AudioProbe(List<string> calls) : IAudioClock
    {
        /// <summary>
        /// FrameCount is read after the step, so the first step is noted as "audio 1".
        /// </summary>
        public void AfterStep(World world) => calls.Add($"audio {world.Time.FrameCount}");
    }

    private AdLayer Ads()
    {
        var log = new RecordingLog();
        return new AdLayer(new HouseBannerAds(s_promotions, log, () => _now), new HouseFullScreenAds(s_promotions, log, () => _now));
    }

    /// <summary>
    /// A press sets both Pressed and Held, as for a pointer that is down when the frame is read.
    /// The keyboard flag marks a press made by a play key, which a banner does not block.
    /// </summary>
    private static InputSnapshot Press(Vector2 at, bool keyboard = false) =>
        new() { PointerPosition = at, PointerPressed = true, PointerHeld = true, PointerFromKeyboard = keyboard };

    /// <summary>
    /// 0.05 s is three steps of 1/60 s. Pressed is an edge and must show in one step only, or a
    /// single tap would act three times; Held is a state and stays true in all three. Frame returns
    /// the real time of the frame, and Times gains one entry per frame, not per step.
    /// </summary>
    [Fact]
    public void A_frame_runs_in_whole_sixtieths_each_hook_world_hook_audio_with_the_press_in_the_first_only()
    {
        var hook = new ScriptedHook(_calls);
        var driver = new FrameDriver(Ads(), hook) { Clock = new RepeatingClock(0.05), Audio = new AudioProbe(_calls) };

        Assert.Equal(0.05, driver.Frame(_h.World, Press(s_aboveBanner)));

        string[] step = ["before 0.017", "world", "after"];
        Assert.Equal([.. step, "audio 1", .. step, "audio 2", .. step, "audio 3"], _calls);
        Assert.Equal([(true, true, false, 1f / 60f), (false, true, false, 1f / 60f), (false, true, false, 1f / 60f)], _seen.frames);
        Assert.Equal(0.05, _h.World.Time.TimeSinceStartPrecise, 6);
        Assert.Equal(1, driver.Times.Count);
    }

    [Fact]
    public void A_stall_is_caught_up_a_second_a_frame_up_to_two_seconds()
    {
        // Five seconds lost: two are caught up (a machine that slept longer is not), a second a frame at most.
        var frames = new double[20];
        // The other nineteen entries stay zero, so any step after the first frame can only come
        // from time still owed.
        frames[0] = 5.0;
        var driver = new FrameDriver { Clock = new RepeatingClock(frames) };

        var steps = new List<long>();
        for (var i = 0; i < frames.Length; i++)
        {
            var before = _h.World.Time.FrameCount;
            driver.Frame(_h.World, default);
            steps.Add(_h.World.Time.FrameCount - before);
        }

        // The first frame runs 60 steps and leaves 60 owed, the second runs those, and the third
        // has nothing left. The sum shows that the other three seconds do not return later.
        Assert.Equal(new long[] { 60, 60, 0 }, steps.Take(3));
        Assert.Equal(120, steps.Sum());
        Assert.Equal(StepAccumulator.MaxOwed, _h.World.Time.TimeSinceStartPrecise, 5);
    }

    /// <summary>Starts its song (the world's clock) at a given step, and resumes it after a pause at another.</summary>
    private sealed class SongStarter : Behaviour
    {
        public AudioSource? song;
        public long startAt;
        public long pauseAt;
        public long resumeAt;

        protected override void Update()
        {
            // The world counts a step before its behaviours update, so this is 1 in the first step
            // and startAt = 2 means the second.
            var step = Time.FrameCount;
            if (step == startAt)
            {
                song!.Play();
            }
            else if (step == pauseAt)
            {
                song!.Pause();
            }
            else if (step == resumeAt)
            {
                song!.UnPause();
            }
        }
    }

    [Fact]
    public void A_frame_ends_with_the_step_that_starts_or_resumes_the_song_the_world_follows()
    {
        using var h = new Harness();
        h.Build(w =>
        {
            var o = w.CreateObject("Song");
            var song = o.AddComponent<AudioSource>();
            song.IsClock = true;
            var starter = o.AddComponent<SongStarter>();
            (starter.song, starter.startAt, starter.pauseAt, starter.resumeAt) = (song, 2, 9, 11);
        });
        // Frame by frame: steps 1 and 2, cut short by Play; steps 3 to 8; steps 9 to 11, cut short
        // by UnPause; steps 12 to 17. The Pause at step 9 does not end its frame.
        var driver = new FrameDriver { Clock = new FixedFrameClock(0.1) };

        var steps = new List<long>();
        for (var i = 0; i < 4; i++)
        {
            var before = h.World.Time.FrameCount;
            driver.Frame(h.World, default);
            steps.Add(h.World.Time.FrameCount - before);
        }

        // Six steps a frame, but the device takes the song up at the frame's end: nothing runs ahead of it.
        Assert.Equal(new long[] { 2, 6, 3, 6 }, steps);
        // The steps cut off are dropped, not kept as a debt. Otherwise the next frame would run
        // them as well and put the world ahead of the song.
        Assert.Equal(0, driver.Steps.Owed, 6);
    }

    /// <summary>
    /// Each row lasts one second. At 144 Hz and 75 Hz some frames bring no step, and at 30 Hz each
    /// brings two; the largest count per frame catches steps that bunch up though their total is
    /// right.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 144, 144, 60, 1)]
    [InlineData(1.0 / 60, 60, 60, 1)]
    [InlineData(1.0 / 30, 30, 60, 2)]
    [InlineData(1.0 / 75, 75, 60, 1)]
    public void Any_display_rate_steps_the_world_sixty_times_a_second(double frame, int frames, int steps, int mostInAFrame)
    {
        var driver = new FrameDriver { Clock = new FixedFrameClock(frame) };
        var perFrame = new List<long>();
        for (var i = 0; i < frames; i++)
        {
            var before = _h.World.Time.FrameCount;
            driver.Frame(_h.World, default);
            perFrame.Add(_h.World.Time.FrameCount - before);
        }

        Assert.Equal(steps, perFrame.Sum());
        Assert.Equal(mostInAFrame, perFrame.Max());
        // The world is given the fixed step as its delta, never the frame's real length, so its
        // motion does not depend on the display.
        Assert.All(_seen.frames, f => Assert.Equal(StepAccumulator.Step, f.Dt));
    }

    [Fact]
    public void A_sixty_hertz_display_that_jitters_still_gets_one_step_every_frame()
    {
        var driver = new FrameDriver { Clock = new JitteryClock(3) };
        for (var i = 0; i < 600; i++)
        {
            var before = _h.World.Time.FrameCount;
            driver.Frame(_h.World, default);
            // Checked in each frame rather than as a total, because a frame with no step followed
            // by one with two would add up correctly and still look uneven.
            Assert.Equal(1, _h.World.Time.FrameCount - before);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_tap_in_a_frame_that_brings_no_step_reaches_the_next_step(int frameOfTheTap)
    {
        // At 144 Hz about three frames in five bring no step; wherever the tap falls, one step sees it once.
        var driver = new FrameDriver { Clock = new FixedFrameClock(1.0 / 144) };
        // Pressed and Released without Held is a tap that began and ended between two reads. The
        // driver has to keep the press until a step comes, yet not report the pointer as held.
        var tap = new InputSnapshot { PointerPosition = s_aboveBanner, PointerPressed = true, PointerReleased = true };
        tap.SetKeyDown(Key.Space);
        for (var i = 0; i < 12; i++)
        {
            driver.Frame(_h.World, i == frameOfTheTap ? tap : default);
        }

        Assert.Equal(1, _seen.frames.Count(f => f.Pressed));
        Assert.All(_seen.frames, f => Assert.False(f.Held));
    }

    public enum Quick
    {
        PressReleasePress,
        TapTap,
        BackspaceBackspace,
    }

    /// <summary>
    /// A 5 ms frame is shorter than a step and a 28 ms frame longer, so the second press may arrive
    /// while the first still waits. The start offset moves the gesture by zero to two frames, so it
    /// meets the steps at different phases. That makes 27 rows: three frame pairs, three gestures,
    /// three offsets.
    /// </summary>
    public static TheoryData<double, double, Quick, int> QuickPresses()
    {
        var data = new TheoryData<double, double, Quick, int>();
        foreach (var (a, b) in new[] { (1.0 / 144, 1.0 / 144), (0.005, 0.028), (0.028, 0.005) })
        {
            foreach (var quick in Enum.GetValues<Quick>())
            {
                for (var start = 0; start < 3; start++)
                {
                    data.Add(a, b, quick, start);
                }
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(QuickPresses))]
    public void Two_presses_in_back_to_back_frames_reach_two_steps_whatever_the_frames_bring(double a, double b, Quick quick, int start)
    {
        var driver = new FrameDriver { Clock = new RepeatingClock(a, b) };
        var held = new InputSnapshot { PointerPosition = s_aboveBanner, PointerHeld = true };
        var tap = new InputSnapshot { PointerPosition = s_aboveBanner, PointerPressed = true, PointerReleased = true };
        var backspace = new InputSnapshot { PointerPosition = s_aboveBanner };
        backspace.SetKeyDown(Key.Backspace);
        InputSnapshot[] quickFrames = quick switch
        {
            Quick.PressReleasePress => [Press(s_aboveBanner), new() { PointerPosition = s_aboveBanner, PointerReleased = true }, Press(s_aboveBanner)],
            Quick.TapTap => [tap, tap],
            _ => [backspace, backspace],
        };
        // Only PressReleasePress ends with the pointer down, so its later frames report Held;
        // without this the final check on Held would fail.
        var after = quick == Quick.PressReleasePress ? held : default;
        for (var i = 0; i < 16; i++)
        {
            // Negative before the gesture begins, then the index into its frames, then past its
            // end.
            var f = i - start;
            driver.Frame(_h.World, f < 0 ? default : f < quickFrames.Length ? quickFrames[f] : after);
        }

        // Both branches give indexes into the recorded steps. Two entries mean that the presses
        // were neither merged into one step nor repeated.
        var pressed = quick == Quick.BackspaceBackspace
            ? _seen.backspaces
            : Enumerable.Range(0, _seen.frames.Count).Where(i => _seen.frames[i].Pressed).ToList();
        Assert.Equal(2, pressed.Count);
        Assert.Equal(quick == Quick.PressReleasePress, _seen.frames[^1].Held);
        if (quick == Quick.PressReleasePress)
        {
            // The first press is let go before the second: the world sees the release with it, after it or with the second.
            Assert.Contains(_seen.releases, r => r >= pressed[0] && r <= pressed[1]);
        }
    }

    public enum Ad
    {
        None,
        Banner,
        FullScreen,
    }

    [Theory]
    [InlineData(Ad.None, true, false, true)]
    [InlineData(Ad.Banner, true, false, false)] // the ads lie over the game, for the bot as for a player
    [InlineData(Ad.Banner, true, true, true)] // the play keys press at the centre, never on the banner
    [InlineData(Ad.Banner, false, false, true)]
    [InlineData(Ad.FullScreen, false, false, false)]
    [InlineData(Ad.FullScreen, false, true, false)]
    public void The_hooks_presses_go_through_the_ads_filter_as_a_players_would(Ad ad, bool onBanner, bool keyboard, bool reachesWorld)
    {
        var ads = Ads();
        if (ad == Ad.Banner)
        {
            var banner = ads.Banners.Create(Unit, 320, 50, BannerPosition.Bottom);
            ads.Banners.Load(banner);
            ads.Banners.Show(banner);
        }
        else if (ad == Ad.FullScreen)
        {
            // The ad must be initialised and its ready time must pass before Show; the assertion
            // below stops the case from passing with no ad on screen.
            ads.FullScreen.Initialize("1234567", false);
            _now += HouseFullScreenAds.ReadyAfter;
            ads.FullScreen.Show();
            Assert.True(ads.FullScreen.Showing);
        }
        var hook = new ScriptedHook(_calls) { press = Press(onBanner ? s_onBanner : s_aboveBanner, keyboard) };
        var driver = new FrameDriver(ads, hook);

        // The player's own input is nothing at all: only the hook presses.
        driver.Frame(_h.World, default);
        // One call to Frame without a clock set brings exactly one step, even under a full-screen
        // ad: the ad withholds the press but does not stop the world.
        var frame = Assert.Single(_seen.frames);
        Assert.Equal(reachesWorld, frame.Pressed);
        Assert.Equal(reachesWorld, frame.Held);
    }

    [Fact]
    public void The_hooks_escape_closes_a_full_screen_ad_after_its_countdown_and_never_reaches_the_world()
    {
        var ads = Ads();
        ads.FullScreen.Initialize("1234567", false);
        _now += HouseFullScreenAds.ReadyAfter;
        ads.FullScreen.Show();
        var escape = new InputSnapshot();
        escape.SetKeyDown(Key.Escape);
        var driver = new FrameDriver(ads, new ScriptedHook(_calls) { press = escape });

        driver.Frame(_h.World, default);
        Assert.True(ads.FullScreen.Showing, "closed during the countdown");
        _now += HouseFullScreenAds.Countdown;
        driver.Frame(_h.World, default);
        Assert.False(ads.FullScreen.Showing);
        driver.Frame(_h.World, default);
        // The ad swallows the first escape during its countdown and the second as it closes. By
        // the third frame it is gone, so the same key reaches the world.
        Assert.Equal([false, false, true], _seen.frames.Select(f => f.Escape));
    }

    /// <summary>
    /// Held frames return their real time and are counted in Times, but their 2 s are not added to
    /// what is owed. The next 0.05 s therefore brings just its own three steps.
    /// </summary>
    [Fact]
    public void A_held_frame_reads_the_clock_steps_nothing_and_is_not_caught_up_later()
    {
        var hook = new ScriptedHook(_calls);
        var driver = new FrameDriver(null, hook) { Clock = new RepeatingClock(0.5, 1.5, 0.05) };

        Assert.Equal(0.5, driver.Frame(_h.World, Press(s_aboveBanner), hold: true));
        Assert.Equal(1.5, driver.Frame(_h.World, default, hold: true));
        Assert.Empty(_calls);
        Assert.Equal(0, _h.World.Time.FrameCount);

        driver.Frame(_h.World, default);
        Assert.Equal(3, _h.World.Time.FrameCount);
        Assert.Equal(0.05, _h.World.Time.TimeSinceStartPrecise, 6);
        Assert.Equal(3, driver.Times.Count);
    }

    /// <summary>
    /// Whichever limit comes first ends the run: frames 4 with finishAfter 9 stops at 4, and with
    /// no frame limit the hook stops it at 3. Run returns the number of frames, which here equals
    /// the number of steps.
    /// </summary>
    [Theory]
    [InlineData(5L, null, 5L)]
    [InlineData(null, 3, 3L)] // a hook that is done ends the run, as an autoplayed level does
    [InlineData(4L, 9, 4L)]
    public void The_headless_loop_is_the_driver_at_fixed_sixtieths_until_its_limit_or_the_hook_ends(long? frames, int? finishAfter, long ran)
    {
        var hook = new ScriptedHook(_calls) { finishAfter = finishAfter };
        var driver = new FrameDriver(Ads(), hook);
        using var quit = new QuitSignal();
        using var loop = new HeadlessLoop(new HostOptions { Headless = true, Frames = frames }, new RecordingLog(), driver);

        Assert.Equal(ran, loop.Run(_h.World, quit));
        Assert.Equal(ran, _h.World.Time.FrameCount);
        Assert.All(_seen.frames, f => Assert.Equal(HeadlessLoop.FrameTime, f.Dt));
        Assert.Equal(ran, loop.Times.Count);
        Assert.Equal(ran, _calls.Count(c => c == "after"));
    }
}
