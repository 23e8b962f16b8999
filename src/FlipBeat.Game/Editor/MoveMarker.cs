namespace FlipBeat.Game.Editor;

/// <summary>Moves the drop's start or end or the level's end.</summary>
internal sealed class MoveMarker(EditorMarker marker, float before, float after) : IEditCommand
{
    public void Apply(LevelEditor editor) => editor.SetMarker(marker, after);

    public void Revert(LevelEditor editor) => editor.SetMarker(marker, before);
}
