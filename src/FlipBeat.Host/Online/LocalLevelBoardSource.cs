using FlipBeat.Engine;
using FlipBeat.Host.Replays;

namespace FlipBeat.Host.Online;

/// <summary>
/// The boards per level without a server: the player's own runs. Each level's board is the best run kept on
/// this machine, under the player's name, and that run is the one to watch.
/// </summary>
public sealed class LocalLevelBoardSource(BestRuns best) : ILevelBoardSource
{
    public Task<LevelBoardView?> BoardAsync(string levelHash, string playerName, CancellationToken cancel)
    {
        var board = best.Distance(levelHash) is { } distance
            ? new LevelBoardView(BoardState.Ready, [new LeaderboardRecord(playerName, distance)], 1, distance)
            : new LevelBoardView(BoardState.Ready, []);
        return Task.FromResult<LevelBoardView?>(board);
    }

    public Task<FetchedRun> RunAsync(string levelHash, int place, CancellationToken cancel)
    {
        var replay = place == 1 ? best.Load(levelHash) : null;
        return Task.FromResult(replay is null ? FetchedRun.Gone : new FetchedRun(ReplayCodec.Write(replay), false));
    }
}
