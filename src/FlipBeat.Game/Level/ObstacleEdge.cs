namespace FlipBeat.Game;

/// <summary>The edge of the corridor an obstacle stands on.</summary>
public enum ObstacleEdge
{
    Lower,
    Upper,

    /// <summary>A smasher draws its edge when it is made.</summary>
    Random,
}
