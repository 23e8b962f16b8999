namespace FlipBeat.Game.Editor;

/// <summary>The level's times that are not chart entries.</summary>
public enum EditorMarker
{
    DropStart,
    DropEnd,
    LevelEnd,
}
