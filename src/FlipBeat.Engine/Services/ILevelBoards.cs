namespace FlipBeat.Engine;

/// <summary>
/// The boards per level as the game sees them, with the top runs behind them to watch. Every call returns at
/// once: the host fetches in the background and the game reads what has arrived.
/// </summary>
public interface ILevelBoards
{
    /// <summary>The board of a level scene as the host holds it now; asks for a fresh one when it is old.</summary>
    LevelBoardView Board(string scene);

    /// <summary>Starts fetching the run at <paramref name="place"/> (1 is the best) of the scene's board.</summary>
    void FetchTopRun(string scene, int place);

    /// <summary>What became of the last fetch.</summary>
    TopRunState TopRun { get; }

    /// <summary>Plays the fetched run from the next frame on; the menu opens again when it is over. False when none is ready.</summary>
    bool WatchFetched();
}

public enum BoardState
{
    Loading,
    Ready,
    Offline,
}

public enum TopRunState
{
    None,
    Fetching,
    Ready,
    Offline,
    Gone,
}

/// <summary>A level's board: the records from the top, and the player's own place (0 when it has none) and score.</summary>
public sealed record LevelBoardView(BoardState State, IReadOnlyList<LeaderboardRecord> Records, int OwnPlace = 0, int OwnScore = 0)
{
    public static readonly LevelBoardView Loading = new(BoardState.Loading, []);
    public static readonly LevelBoardView Offline = new(BoardState.Offline, []);
}
