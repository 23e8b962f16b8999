/*
 * Records bot runs, writes each replay to bytes, reads it back and has the simulator play it, then
 * compares score, distance and outcome with the live run. The live runs differ in level, in how
 * the level is entered and in the frame clock, none of which may change the result. A second test
 * alters a good replay's frame times and expects a refusal.
 */
using FlipBeat.Game.Scenes;
using FlipBeat.Host.Driver;
using FlipBeat.Host.Replays;
using FlipBeat.Host.Testing;

namespace FlipBeat.Host.Tests.Replays;

/// <summary>A recorded run played again headless reaches what the run reached.</summary>
[Collection("Game worlds")]
public class ReplayRunTests(GameContent content) : IClassFixture<GameContent>
{
    public enum Start
    {
        Directly,
        FromTheMenu,
    }

    public enum Frames
    {
        Fixed,
        Jittery,
        JitteryWithStalls,
        At144Hz,
        Uneven,
    }

    /// <summary>
    /// A null second value lets the bot play on to victory; a number is the dieAt passed to the
    /// run, which then has to end in death.
    /// </summary>
    public static TheoryData<string, float?, Start, Frames> Runs => new()
    {
        { "Neon Drive", null, Start.Directly, Frames.Fixed },
        { "Midnight Circuit", null, Start.Directly, Frames.Fixed },
        { "Overdrive", null, Start.Directly, Frames.Fixed },
        { "Neon Drive", 30f, Start.Directly, Frames.Fixed },
        { "Overdrive", 12f, Start.FromTheMenu, Frames.Fixed },
        { "Neon Drive", null, Start.FromTheMenu, Frames.Jittery },
        { "Midnight Circuit", 40f, Start.FromTheMenu, Frames.JitteryWithStalls },
        { "Overdrive", null, Start.Directly, Frames.JitteryWithStalls },
        { "Neon Drive", null, Start.Directly, Frames.At144Hz },
        { "Midnight Circuit", 25f, Start.FromTheMenu, Frames.Uneven },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_bot_run_played_back_reaches_the_same_distance_and_outcome(string level, float? dieAt, Start start, Frames frames)
    {
        // Fixed gives null, which leaves the choice of clock to RecordedRun.
        IFrameClock? clock = frames switch
        {
            Frames.Jittery => new JitteryClock(11),
            Frames.JitteryWithStalls => new JitteryClock(12, stallEvery: 97),
            Frames.At144Hz => new FixedFrameClock(1.0 / 144),
            Frames.Uneven => new RepeatingClock(0.028, 0.005),
            _ => null,
        };
        using var run = new RecordedRun(content.Game, clock: clock, dieAt: dieAt);
        if (start == Start.FromTheMenu)
        {
            run.World.OpenSceneNow(MenuScene.SceneName);
            // Menu frames before the level give the world a past, so a replay that counted on a
            // freshly opened world would drift from the run.
            for (var i = 0; i < 137; i++)
            {
                run.Driver.Frame(run.World, default);
            }
            run.World.LoadScene(level);
        }
        else
        {
            run.World.OpenSceneNow(level);
        }
        var replay = run.PlayUntilScored();
        // Single also fails if the run sent its score twice.
        var sent = run.Board.Added.Single();
        // Written before the run goes on to its results, so nothing after the scoring can get into
        // the bytes.
        var bytes = ReplayCodec.Write(replay);
        run.PlayToResults();

        var read = ReplayCodec.Read(bytes);
        var result = content.Simulator.Run(read, RecordedRun.Player);

        Assert.True(result.Accepted, result.Refusal);
        Assert.Equal(sent.Score, result.Score);
        Assert.Equal(run.Distance, result.Distance);
        Assert.Equal(run.Outcome, result.Outcome);
        // The world steps 60 times a second whatever the display, so the bot wins (or dies) on every clock.
        Assert.Equal(dieAt is null ? RunOutcome.Victory : RunOutcome.Death, result.Outcome);
        // 3600 frames are one minute at 60 steps a second.
        var minutes = replay.Frames / 3600.0;
        // Runs under ten seconds get the allowance of ten, about 1365 bytes, as fixed parts weigh
        // more in a short replay.
        Assert.True(bytes.Length <= 8 * 1024 * Math.Max(minutes, 1.0 / 6), $"{bytes.Length} bytes for {minutes:0.00} min");
        // Every frame of the replay is one step, so the frame times cost nothing: the input is the replay.
        Assert.True(ReplaySimulator.InSteps(replay));
        // A tighter limit of 1 KiB a minute plus 4 bytes per input change: two minutes with 300
        // changes may take 2048 + 1200 = 3248 bytes.
        Assert.True(bytes.Length <= 1024 * Math.Max(minutes, 1.0 / 6) + (replay.Inputs.Length * 4), $"{bytes.Length} bytes for {replay.Inputs.Length} input changes");
    }

    [Theory]
    [InlineData(0.0, 9, 2_000L)] // one frame longer than a step: an older game's frame, or a forged one
    [InlineData(1.0 / 120, 0, 0L)] // every frame half a step: the lift would be added twice as often
    public void A_replay_whose_frames_are_not_the_games_steps_is_refused(double gridBase, int frame, long ticks)
    {
        using var run = new RecordedRun(content.Game, dieAt: 5f);
        run.World.OpenSceneNow("Neon Drive");
        var replay = run.PlayUntilScored();
        // A copy, so the genuine replay stays intact for the comparison below.
        var changed = replay.FrameTicks.ToArray();
        // The first case lengthens only frame 9; the second adds 0 here and changes the grid base
        // instead, where 0 stands for keeping the recorded one.
        changed[frame] += ticks;
        var forged = new Replay
        {
            GameVersion = replay.GameVersion,
            LevelName = replay.LevelName,
            LevelHash = replay.LevelHash,
            Seed = replay.Seed,
            Clocks = replay.Clocks,
            GridBase = gridBase == 0 ? replay.GridBase : gridBase,
            FrameTicks = changed,
            Inputs = replay.Inputs,
        };

        // The unchanged replay goes through the same codec and is accepted, so the refusal that
        // follows can only come from the altered times.
        Assert.True(content.Simulator.Run(ReplayCodec.Read(ReplayCodec.Write(replay)), RecordedRun.Player).Accepted);
        var result = content.Simulator.Run(ReplayCodec.Read(ReplayCodec.Write(forged)), RecordedRun.Player);
        Assert.False(result.Accepted);
        Assert.Contains("1/60 s steps", result.Refusal);
    }
}
