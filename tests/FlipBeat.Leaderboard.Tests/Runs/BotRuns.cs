using FlipBeat.Game.Scenes;
using FlipBeat.Host.Replays;
using FlipBeat.Host.Testing;

namespace FlipBeat.Leaderboard.Tests.Runs;

/// <summary>
/// Honest runs to send: the bot plays each level to its end, and one level until it lets go and crashes; each with
/// the score the game sent and the replay taken then. Made once, in this process (the server plays its own copies).
/// </summary>
public sealed class BotRuns
{
    public BotRuns()
    {
        var game = GameScenes.Create();
        Simulator = new ReplaySimulator(game);
        foreach (var level in game.Levels.Levels)
        {
            All.Add(Play(game, level.sceneName, null));
        }
        All.Add(Play(game, game.Levels.Levels[0].sceneName, 25f));
    }

    public sealed record Run(string Level, int Score, int Distance, string Outcome, Replay Replay)
    {
        public byte[] Bytes => ReplayCodec.Write(Replay);
    }

    public List<Run> All { get; } = [];

    /// <summary>The game's own playing of a replay, in this process, to know what a changed one makes.</summary>
    public ReplaySimulator Simulator { get; }

    public Run Won(int level = 0) => All[level];

    public Run Lost => All[^1];

    private static Run Play(GameScenes game, string level, float? dieAt)
    {
        using var run = new RecordedRun(game, dieAt: dieAt);
        run.World.OpenSceneNow(level);
        var replay = run.PlayUntilScored();
        var score = run.Board.Added.Single().Score;
        run.PlayToResults();
        return new Run(level, score, run.Distance, run.Outcome!, replay);
    }
}
