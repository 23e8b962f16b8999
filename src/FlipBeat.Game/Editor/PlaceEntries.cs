namespace FlipBeat.Game.Editor;

/// <summary>Adds entries to the timeline (one placed, or a pasted group).</summary>
internal sealed class PlaceEntries(List<EditorEntry> entries) : IEditCommand
{
    public void Apply(LevelEditor editor) => editor.EntryList.AddRange(entries);

    public void Revert(LevelEditor editor)
    {
        foreach (var e in entries)
        {
            editor.EntryList.Remove(e);
        }
    }
}
