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
    }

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
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_bot_run_played_back_reaches_the_same_distance_and_outcome(string level, float? dieAt, Start start, Frames frames)
    {
        IFrameClock? clock = frames switch
        {
            Frames.Jittery => new JitteryClock(11),
            Frames.JitteryWithStalls => new JitteryClock(12, stallEvery: 97),
            _ => null,
        };
        using var run = new RecordedRun(content.Game, clock: clock, dieAt: dieAt);
        if (start == Start.FromTheMenu)
        {
            run.World.OpenSceneNow(MenuScene.SceneName);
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
        var sent = run.Board.Added.Single();
        var bytes = ReplayCodec.Write(replay);
        run.PlayToResults();

        var read = ReplayCodec.Read(bytes);
        var result = content.Simulator.Run(read, RecordedRun.Player);

        Assert.True(result.Accepted, result.Refusal);
        Assert.Equal(sent.Score, result.Score);
        Assert.Equal(run.Distance, result.Distance);
        Assert.Equal(run.Outcome, result.Outcome);
        if (frames == Frames.Fixed)
        {
            Assert.Equal(dieAt is null ? RunOutcome.Victory : RunOutcome.Death, result.Outcome);
        }
        var minutes = replay.Frames / 3600.0;
        Assert.True(bytes.Length <= 8 * 1024 * Math.Max(minutes, 1.0 / 6), $"{bytes.Length} bytes for {minutes:0.00} min");
    }
}
