using FlipBeat.Engine;

namespace FlipBeat.Host.Online;

/// <summary>Where the boards per level come from: the server, or the player's own runs when there is none.</summary>
public interface ILevelBoardSource
{
    /// <summary>The board of the level with this record hash, with the player's own place; null when it cannot be reached.</summary>
    Task<LevelBoardView?> BoardAsync(string levelHash, string playerName, CancellationToken cancel);

    /// <summary>The replay of the run at <paramref name="place"/> on the level's board.</summary>
    Task<FetchedRun> RunAsync(string levelHash, int place, CancellationToken cancel);
}

/// <summary>A fetched run's bytes, or why there are none: out of reach, or not kept.</summary>
public readonly record struct FetchedRun(byte[]? Bytes, bool Offline)
{
    public static FetchedRun Unreachable => new(null, true);

    public static FetchedRun Gone => new(null, false);
}
