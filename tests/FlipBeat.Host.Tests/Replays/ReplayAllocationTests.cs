using FlipBeat.Host.Testing;

namespace FlipBeat.Host.Tests.Replays;

/// <summary>A replay played unseen makes the run's obstacles again from the ones that went, so its steps make next to no garbage.</summary>
[Collection("Game worlds")]
public class ReplayAllocationTests(GameContent content) : IClassFixture<GameContent>
{
    public static TheoryData<string> Levels => new() { "First Flight", "Neon Drive", "Midnight Circuit", "Overdrive" };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_replayed_bot_run_allocates_next_to_nothing_in_its_steady_steps(string level)
    {
        using var run = new RecordedRun(content.Game);
        run.World.OpenSceneNow(level);
        var replay = run.PlayUntilScored();
        var simulator = content.Simulator;
        // The first play warms what a process does once (compiled copiers, the texts of numbers).
        var first = simulator.Run(replay, RecordedRun.Player);
        // The best of three warm plays: what the game's steps allocate comes back in every play, while a one-off
        // of the runtime's on this thread (seen once in a while on a loaded machine) does not.
        var (bytes, steps, late, lateSteps) = (long.MaxValue, 0L, long.MaxValue, 0L);
        for (var play = 0; play < 3 && late > lateSteps; play++)
        {
            var again = simulator.Run(replay, RecordedRun.Player);
            Assert.Equal(first.Score, again.Score);
            (bytes, steps) = Min((bytes, steps), simulator.LastSteadyAllocation);
            (late, lateSteps) = Min((late, lateSteps), simulator.LastLateAllocation);
        }
        Assert.True(steps > 3000, $"{steps} steady steps");
        // Copying every obstacle anew cost about 150 B a step. What is left is growth the first time the run has
        // more of something at once than it had (sequences, lists), and none of it once the run is warm.
        Assert.True(bytes <= 8 * steps, $"{bytes} B over {steps} steady steps");
        Assert.True(late <= lateSteps, $"{late} B over the last {lateSteps} steady steps");
    }

    private static (long Bytes, long Steps) Min((long Bytes, long Steps) a, (long Bytes, long Steps) b) =>
        b.Bytes < a.Bytes ? b : a;
}
