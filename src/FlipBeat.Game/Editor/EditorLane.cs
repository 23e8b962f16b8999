namespace FlipBeat.Game.Editor;

/// <summary>The rows of the timeline; the obstacle lanes and speed-ups are entries, colour changes follow the speed-ups, markers are the level's times.</summary>
public enum EditorLane
{
    UpperWalls,
    LowerWalls,
    Smashers,
    SpeedUps,
    ColourChanges,
    Markers,
}
