/*
 * Checks that a level's simulation depends on its fixed steps alone, and not on frame length or
 * audio offset. Bot runs are played on different clocks and compared step by step through a trace
 * attached to the driver's audio slot. The offset test uses a pretend sound device to measure when
 * walls arrive against the heard song. The tap tests switch the bot off and feed pointer input by
 * hand, since a short tap may fall in a frame that runs no step.
 */
using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Game;
using FlipBeat.Game.Scenes;
using FlipBeat.Host.Driver;
using FlipBeat.Host.Testing;
using FlipBeat.Host.Tests.Replays;

namespace FlipBeat.Host.Tests.Driver;

/// <summary>A level driven through the frame driver plays the same whatever the display's rate and the player's offset.</summary>
[Collection("Game worlds")]
public class LevelAtAnyRateTests(GameContent content) : IClassFixture<GameContent>
{
    public enum Display
    {
        At60,
        At144,
        Uneven,
    }

    /// <summary>
    /// The uneven clock gets frames of 5 and 28 ms. Their mean of 16.5 ms is close to a 60 Hz
    /// frame, but single frames are far shorter or longer.
    /// </summary>
    private static IFrameClock Clock(Display display) => display switch
    {
        Display.At144 => new FixedFrameClock(1.0 / 144),
        Display.Uneven => new RepeatingClock(0.005, 0.028),
        _ => new FixedFrameClock(1.0 / 60),
    };

    private sealed record Run(string? Outcome, int Distance, int Steps, List<(int Part, long Step, double Heard)> Meetings, List<float> Flight);

    /// <summary>
    /// The trace is attached before the scene opens, so it misses no step of the level. Steps are
    /// counted up to the sending of the score, and the run then goes on to the results, where
    /// outcome and distance are read.
    /// </summary>
    private Run Play(string level, Display display, float? dieAt = null)
    {
        using var run = new RecordedRun(content.Game, clock: Clock(display), dieAt: dieAt);
        var trace = new RunTrace();
        run.Driver.Audio = trace;
        run.World.OpenSceneNow(level);
        // The replay's frames are the steps up to the one that sent the score.
        var steps = run.PlayUntilScored(most: 60_000).Frames;
        run.PlayToResults();
        return new Run(run.Outcome, run.Distance, steps, trace.Meetings, trace.FlightHeights);
    }

    [Theory]
    [InlineData("Neon Drive", null)]
    [InlineData("Overdrive", null)]
    [InlineData("Midnight Circuit", 40f)]
    public void A_bot_run_is_the_same_at_60_hz_144_hz_and_on_uneven_frames(string level, float? dieAt)
    {
        var at60 = Play(level, Display.At60, dieAt);
        Assert.Equal(dieAt is null ? RunOutcome.Victory : RunOutcome.Death, at60.Outcome);
        // Two empty traces would compare as equal, so the run must first show that it recorded
        // enough meetings. The flight check below does the same, but only for runs that are not
        // cut short by dieAt.
        Assert.True(at60.Meetings.Count > 20, $"{at60.Meetings.Count} meetings");
        if (dieAt is null)
        {
            Assert.True(at60.Flight.Count > 600, $"{at60.Flight.Count} steps of flight");
        }
        foreach (var display in new[] { Display.At144, Display.Uneven })
        {
            var other = Play(level, display, dieAt);
            Assert.Equal((at60.Outcome, at60.Distance, at60.Steps), (other.Outcome, other.Distance, other.Steps));
            // The heard time is left out of the comparison, because no song device drives these
            // runs.
            Assert.Equal(at60.Meetings.Select(m => (m.Part, m.Step)), other.Meetings.Select(m => (m.Part, m.Step)));
            Assert.Equal(at60.Flight, other.Flight);
        }
    }

    [Theory]
    [InlineData(1.0 / 144)]
    [InlineData(1.0 / 60)]
    public void An_offset_of_50_ms_moves_every_wall_50_ms_later_against_the_heard_song(double frame)
    {
        var plain = Heard(0, frame);
        var late = Heard(50, frame);

        // The world itself runs the same: the same parts meet the runner at the same steps.
        Assert.Equal(plain.Select(m => (m.Part, m.Step)), late.Select(m => (m.Part, m.Step)));
        // Pairing by position is valid only because the parts and steps were just shown to be
        // equal. A wall heard at 10.00 s without the offset and at 10.05 s with it gives a shift
        // of 0.05. Meetings in the first second of the plain run are dropped, as the song may not
        // be playing yet.
        var shifts = plain.Zip(late, (a, b) => b.Heard - a.Heard).Where((_, i) => plain[i].Heard > 1).ToList();
        Assert.True(shifts.Count > 20, $"{shifts.Count} meetings while the song played");
        // Each meeting is seen in a whole step, so one may be off by a step; on average the shift is the offset.
        Assert.All(shifts, s => Assert.InRange(s, 0.050 - StepAccumulator.Step, 0.050 + StepAccumulator.Step));
        Assert.InRange(shifts.Average(), 0.047, 0.053);
    }

    /// <summary>
    /// The offset is saved before the scene opens. The device needs the run's world, so it replaces
    /// the driver's clock after the run is made, and the trace reads the heard time from it at each
    /// meeting. Victory is required so that both traces cover the whole level.
    /// </summary>
    private List<(int Part, long Step, double Heard)> Heard(int offsetMs, double frame)
    {
        using var run = new RecordedRun(content.Game);
        run.Store.SetInt(SaveKeys.AudioOffsetMs, offsetMs);
        var device = new FakeSongDevice(run.World, frame);
        run.Driver.Clock = device;
        var trace = new RunTrace(() => device.Heard);
        run.Driver.Audio = trace;
        run.World.OpenSceneNow("Neon Drive");
        run.PlayUntilScored(most: 60_000);
        run.PlayToResults();
        Assert.Equal(RunOutcome.Victory, run.Outcome);
        return trace.Meetings;
    }

    [Theory]
    [InlineData(1.0 / 144)]
    [InlineData(1.0 / 60)]
    public void A_tap_with_no_hold_inside_one_frame_flips_the_runner(double frame)
    {
        using var run = new RecordedRun(content.Game, clock: new FixedFrameClock(frame), autoplay: false);
        run.World.OpenSceneNow("Neon Drive");
        var centre = new InputSnapshot { PointerPosition = new Vector2(Canvas.Width / 2f, Canvas.Height / 2f) };
        while (run.World.Time.TimeSinceStart < 2.5f)
        {
            run.Driver.Frame(run.World, centre);
        }
        // Press and release share one snapshot and PointerHeld stays false, so code that looks
        // only at the held state would miss this tap.
        var tap = centre with { PointerPressed = true, PointerReleased = true };
        for (var flip = 0; flip < 4; flip++)
        {
            var runner = PlayerController.instance!;
            var onTop = runner.Transform.Position.Y > 0f;
            // At 144 Hz the tap falls in a frame that brings no step, so a later frame's step must see it.
            while (frame < StepAccumulator.Step / 2 && BringsAStep(run.Driver, frame))
            {
                // Idle frames pass until the next one is due to bring no step, and the tap is put
                // there. The loop ends only for short frames: a frame as long as a step would
                // bring one each time, hence the length test in the condition.
                run.Driver.Frame(run.World, centre);
            }
            run.Driver.Frame(run.World, tap);
            // These frames give the flip a step to happen in if the tap's own frame had none.
            for (var i = 0; i < 3; i++)
            {
                run.Driver.Frame(run.World, centre);
            }
            Assert.NotEqual(onTop, runner.Transform.Position.Y > 0f);
            Assert.False(runner.dead);
        }
    }

    [Theory]
    [InlineData(Display.At144)]
    [InlineData(Display.Uneven)]
    public void Two_taps_in_back_to_back_frames_flip_the_runner_twice(Display display)
    {
        using var run = new RecordedRun(content.Game, clock: Clock(display), autoplay: false);
        // Two flips bring the runner back to the side it started on, so comparing sides would show
        // nothing; the changes are counted instead.
        var sides = new SideTrace();
        run.Driver.Audio = sides;
        run.World.OpenSceneNow("Neon Drive");
        var centre = new InputSnapshot { PointerPosition = new Vector2(Canvas.Width / 2f, Canvas.Height / 2f) };
        while (run.World.Time.TimeSinceStart < 2.5f)
        {
            run.Driver.Frame(run.World, centre);
        }
        var press = centre with { PointerPressed = true, PointerHeld = true };
        var release = centre with { PointerReleased = true };
        var tap = centre with { PointerPressed = true, PointerReleased = true };
        // The three patterns are two taps spread over four frames, two whole taps in successive
        // frames, and a release that shares its frame with the next press.
        InputSnapshot[][] twice = [[press, release, press, release], [tap, tap], [press, release with { PointerPressed = true, PointerHeld = true }, release]];
        // Nine rounds use each pattern three times. The idle wait cycles through 4, 5, 6 and 7
        // frames, so the first pattern, in rounds 0, 3 and 6, is followed by waits of 4, 7 and 6.
        for (var round = 0; round < 9; round++)
        {
            var flips = sides.Flips;
            foreach (var frame in twice[round % twice.Length])
            {
                run.Driver.Frame(run.World, frame);
            }
            // A different place against the steps each round.
            for (var i = 0; i < 4 + (round % 4); i++)
            {
                run.Driver.Frame(run.World, centre);
            }
            // The round is in both tuples only so that a failure message tells which round, and so
            // which pattern, went wrong.
            Assert.Equal((round, flips + 2), (round, sides.Flips));
            Assert.False(PlayerController.instance!.dead);
        }
    }

    /// <summary>Counts the runner's changes of edge, step by step.</summary>
    private sealed class SideTrace : IAudioClock
    {
        /// <summary>
        /// Null until a runner has been seen, so its first position is not counted as a flip.
        /// </summary>
        private bool? _onTop;

        public int Flips { get; private set; }

        public void AfterStep(World world)
        {
            // The level may have no living runner at this step; the last known side is then kept.
            if (PlayerController.instance is not { } runner || !runner.IsAlive())
            {
                return;
            }
            var onTop = runner.Transform.Position.Y > 0f;
            if (_onTop is { } was && was != onTop)
            {
                Flips++;
            }
            _onTop = onTop;
        }
    }

    /// <summary>
    /// Predicts whether the next frame will run a step: one is due once the time owed plus the
    /// frame reaches half a step. With 0.2 of a step owed, a frame of 0.4 makes 0.6 and brings a
    /// step; with nothing owed it makes 0.4 and does not.
    /// </summary>
    private static bool BringsAStep(FrameDriver driver, double frame) => driver.Steps.Owed + frame >= StepAccumulator.Step / 2;
}
