namespace FlipBeat.Game;

/// <summary>
/// What the values of a spawnPipes entry make; the one place that reads or writes a spawn entry's i1 and i2.
/// An i2 other than 0 is a smasher on a random edge; otherwise a wall, on the upper edge when i1 is exactly 1.
/// </summary>
public readonly record struct Obstacle(ObstacleKind Kind, ObstacleEdge Edge)
{
    public static readonly Obstacle UpperWall = new(ObstacleKind.Wall, ObstacleEdge.Upper);
    public static readonly Obstacle LowerWall = new(ObstacleKind.Wall, ObstacleEdge.Lower);
    public static readonly Obstacle RandomSmasher = new(ObstacleKind.Smasher, ObstacleEdge.Random);

    public static Obstacle Decode(Beat values) => values.i2 != 0f ? RandomSmasher : values.i1 == 1f ? UpperWall : LowerWall;

    /// <summary>The i1 and i2 an entry carries to make this obstacle.</summary>
    public (float I1, float I2) Values => Kind == ObstacleKind.Smasher ? (0f, 1f) : (Edge == ObstacleEdge.Upper ? 1f : 0f, 0f);

    public void WriteInto(Beat entry) => (entry.i1, entry.i2) = Values;

    public override string ToString() => Kind == ObstacleKind.Smasher ? "a smasher" : Edge == ObstacleEdge.Upper ? "an upper wall" : "a lower wall";
}
