using FlipBeat.Game.Content;
using FlipBeat.Game.Scenes;
using FlipBeat.Host.Replays;
using FlipBeat.Host.Testing;

namespace FlipBeat.Leaderboard.Tests.Runs;

/// <summary>
/// Honest runs of levels the server does not ship: the game's longest level under another name (so its record,
/// the largest there is, hashes differently), played by the bot; each replay carries the level's record.
/// </summary>
public sealed class CarriedRuns
{
    public const string LevelName = "Carried Overdrive";

    public CarriedRuns()
    {
        var shipped = LevelLoader.LoadEmbedded().Levels;
        var longest = shipped.MaxBy(l => LevelWriter.Write(l).Length)!;
        var level = LevelParser.Parse("carried", LevelWriter.Write(longest), [])!;
        level.sceneName = LevelName;
        Level = LevelIdentity.Of(level, shipped: false);
        var game = GameScenes.Create(new LevelSet([level], []));
        using var run = new RecordedRun(game, carried: true);
        run.World.OpenSceneNow(LevelName);
        Replay = run.PlayUntilScored();
        Score = run.Board.Added.Single().Score;
    }

    public LevelIdentity Level { get; }

    public Replay Replay { get; }

    public int Score { get; }

    public byte[] Bytes => ReplayCodec.Write(Replay);
}
