namespace FlipBeat.Engine;

/// <summary>Where the host keeps no boards per level: every board is out of reach, and no run can be fetched.</summary>
public sealed class NoLevelBoards : ILevelBoards
{
    public static readonly NoLevelBoards Instance = new();

    public LevelBoardView Board(string scene) => LevelBoardView.Offline;

    public void FetchTopRun(string scene, int place)
    {
    }

    public TopRunState TopRun => TopRunState.None;

    public bool WatchFetched() => false;
}
