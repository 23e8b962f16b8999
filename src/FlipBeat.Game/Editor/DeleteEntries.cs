namespace FlipBeat.Game.Editor;

/// <summary>Takes entries off the timeline; undone, each goes back where it stood, so entries on the same time keep their order.</summary>
internal sealed class DeleteEntries(List<EditorEntry> entries) : IEditCommand
{
    private readonly List<(int Index, EditorEntry Entry)> _removed = new();

    public void Apply(LevelEditor editor)
    {
        _removed.Clear();
        var list = editor.EntryList;
        for (var i = 0; i < list.Count; i++)
        {
            if (entries.Contains(list[i]))
            {
                _removed.Add((i, list[i]));
            }
        }
        list.RemoveAll(entries.Contains);
    }

    public void Revert(LevelEditor editor)
    {
        foreach (var (index, entry) in _removed)
        {
            editor.EntryList.Insert(index, entry);
        }
    }
}
