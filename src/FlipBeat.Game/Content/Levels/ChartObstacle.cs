namespace FlipBeat.Game.Content;

/// <summary>Which edge the runner must be on to pass an obstacle.</summary>
public enum ClearEdge
{
    Top,
    Bottom,

    /// <summary>A smasher picks its edge when it is made, so the runner may have to be on either.</summary>
    Either,
}

/// <summary>One obstacle of a chart, where it is made and where it sits along the run.</summary>
/// <param name="Cue">Index of the spawnPipes entry whose cue makes it.</param>
/// <param name="Distance">World units run from the level's start to the moment it is made; obstacles keep these gaps as they move.</param>
public sealed record ChartObstacle(int Cue, float Time, float Distance, Obstacle What, bool InDrop, float Speed)
{
    public bool Smasher => What.Kind == ObstacleKind.Smasher;

    public ClearEdge Clear => What.Edge switch
    {
        ObstacleEdge.Upper => ClearEdge.Bottom,
        ObstacleEdge.Lower => ClearEdge.Top,
        _ => ClearEdge.Either,
    };
}
