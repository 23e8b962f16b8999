namespace FlipBeat.Game.Editor;

/// <summary>Moves entries or changes their values: each entry's state before and after.</summary>
internal sealed class ChangeEntries(List<(EditorEntry Entry, EntryState Before, EntryState After)> changes) : IEditCommand
{
    public void Apply(LevelEditor editor)
    {
        foreach (var (entry, _, after) in changes)
        {
            after.Into(entry);
        }
    }

    public void Revert(LevelEditor editor)
    {
        foreach (var (entry, before, _) in changes)
        {
            before.Into(entry);
        }
    }
}
