using FlipBeat.Host.Replays;
using FlipBeat.Host.Testing;

namespace FlipBeat.Host.Tests.Replays;

/// <summary>
/// A server's worker plays replay after replay with one simulator: nothing a replay leaves behind (a run won, lost,
/// refused, or stopped part way by its time limit) may change what the next one proves.
/// </summary>
[Collection("Game worlds")]
public class WorkerSequenceTests(GameContent content) : IClassFixture<GameContent>
{
    [Fact]
    public void Replays_played_in_a_row_on_one_worker_prove_what_each_proves_on_a_fresh_one()
    {
        var recorded = content.LevelNames.Select(level => Record(level, null)).Append(Record("Neon Drive", 20f)).ToList();
        var cases = new List<byte[]> { new byte[] { 1, 2, 3 } };
        foreach (var replay in recorded)
        {
            cases.Add(ReplayCodec.Write(replay));
            cases.Add(ReplayCodec.Write(Cut(replay, replay.Frames / 2)));
            cases.Add(ReplayCodec.Write(WithoutInput(replay, replay.Inputs.Length / 2)));
        }
        var random = new Random(7);
        var order = cases.OrderBy(_ => random.Next()).ToList();
        var worker = new ReplayVerification(content.Simulator.Copy());
        var accepted = 0;
        var stopped = 0;
        for (var i = 0; i < order.Count; i++)
        {
            if (i % 3 == 1)
            {
                // Stopped part way, as the server's time limit stops a replay: its world is left mid-run.
                // A whole level takes far longer than the limit; only a timer held up past its end lets one finish.
                using var limit = new CancellationTokenSource(TimeSpan.FromMilliseconds(3));
                var whole = ReplayCodec.Write(recorded[i % (recorded.Count - 1)]);
                try
                {
                    worker.Verify(whole, RecordedRun.Player, limit.Token);
                }
                catch (OperationCanceledException)
                {
                    stopped++;
                }
            }
            var fresh = new ReplayVerification(content.Simulator.Copy()).Verify(order[i], RecordedRun.Player, CancellationToken.None);
            Assert.Equal(fresh, worker.Verify(order[i], RecordedRun.Player, CancellationToken.None));
            accepted += fresh.Accepted ? 1 : 0;
        }
        // The mix holds runs that are kept and runs that are refused.
        Assert.InRange(accepted, recorded.Count, order.Count - recorded.Count - 1);
        Assert.True(stopped > 0, "no replay was stopped part way");
    }

    private Replay Record(string level, float? dieAt)
    {
        using var run = new RecordedRun(content.Game, dieAt: dieAt);
        run.World.OpenSceneNow(level);
        return run.PlayUntilScored();
    }

    private static Replay Cut(Replay replay, int frames) => Changed(replay, replay.FrameTicks[..frames], replay.Inputs.Where(i => i.Step < frames).ToArray());

    private static Replay WithoutInput(Replay replay, int index) => Changed(replay, replay.FrameTicks, replay.Inputs.Where((_, i) => i != index).ToArray());

    private static Replay Changed(Replay replay, long[] ticks, ReplayInput[] inputs) => new()
    {
        GameVersion = replay.GameVersion,
        LevelName = replay.LevelName,
        LevelHash = replay.LevelHash,
        Seed = replay.Seed,
        Clocks = replay.Clocks,
        GridBase = replay.GridBase,
        FrameTicks = ticks,
        Inputs = inputs,
    };
}
