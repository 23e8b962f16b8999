namespace FlipBeat.Game.Editor;

/// <summary>
/// One cue on the timeline: when it fires and the values it fires with. The record keeps a cue's values on the
/// entry after it; the editor keeps them together so moving a cue moves what it does.
/// </summary>
public sealed class EditorEntry
{
    public EditorLane Lane { get; internal set; }

    public float Time { get; internal set; }

    public float I1 { get; internal set; }

    public float I2 { get; internal set; }

    /// <summary>The cue entry's name in the record, kept so an unchanged chart writes back the same.</summary>
    public string Name { get; internal set; } = "Cue";

    public bool IsObstacle => Lane is EditorLane.UpperWalls or EditorLane.LowerWalls or EditorLane.Smashers;

    internal EditorEntry Clone() => new() { Lane = Lane, Time = Time, I1 = I1, I2 = I2, Name = Name };

    public static EditorLane LaneOf(Obstacle obstacle) =>
        obstacle.Kind == ObstacleKind.Smasher ? EditorLane.Smashers : obstacle.Edge == ObstacleEdge.Upper ? EditorLane.UpperWalls : EditorLane.LowerWalls;

    public static Obstacle ObstacleOf(EditorLane lane) => lane switch
    {
        EditorLane.UpperWalls => Obstacle.UpperWall,
        EditorLane.LowerWalls => Obstacle.LowerWall,
        _ => Obstacle.RandomSmasher,
    };
}
