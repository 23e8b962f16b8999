using FlipBeat.Host.Replays;

namespace FlipBeat.Leaderboard.Verification;

/// <summary>
/// Runs of every shipped level with no input (each ends where its runner first falls) played a few times as the
/// server starts, so the frame path is compiled for speed before a player's run waits on it: left to itself, the
/// runtime compiles it while the first runs play, which on a loaded machine keeps them slow for many seconds.
/// </summary>
public static class WarmUpRuns
{
    private const int Rounds = 8;
    private const int MostFrames = 60 * 30;

    public static void Play(ReplaySimulator game)
    {
        var verification = new ReplayVerification(game.Copy());
        var runs = game.Shipped.Values.Select(level => ReplayCodec.Write(Untouched(level))).ToList();
        for (var round = 0; round < Rounds; round++)
        {
            foreach (var run in runs)
            {
                verification.Verify(run, "Warm Up", CancellationToken.None);
            }
        }
    }

    private static Replay Untouched(FlipBeat.Game.Content.LevelData level) => new()
    {
        GameVersion = GameVersion.Current,
        LevelName = level.sceneName,
        LevelHash = LevelIdentity.Of(level).Hash,
        Seed = 1,
        Clocks = default,
        GridBase = FlipBeat.Host.Driver.StepAccumulator.Step,
        FrameTicks = new long[MostFrames],
        Inputs = [],
    };
}
