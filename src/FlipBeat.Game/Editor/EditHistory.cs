namespace FlipBeat.Game.Editor;

/// <summary>Every change made while the editor is open, to undo and redo without a limit; a new change drops what was undone.</summary>
internal sealed class EditHistory
{
    private readonly List<IEditCommand> _done = new();
    private readonly List<IEditCommand> _undone = new();

    public bool CanUndo => _done.Count > 0;

    public bool CanRedo => _undone.Count > 0;

    public void Do(IEditCommand command, LevelEditor editor)
    {
        command.Apply(editor);
        _done.Add(command);
        _undone.Clear();
    }

    public bool Undo(LevelEditor editor) => Move(_done, _undone, editor, undo: true);

    public bool Redo(LevelEditor editor) => Move(_undone, _done, editor, undo: false);

    private static bool Move(List<IEditCommand> from, List<IEditCommand> to, LevelEditor editor, bool undo)
    {
        if (from.Count == 0)
        {
            return false;
        }
        var command = from[^1];
        from.RemoveAt(from.Count - 1);
        if (undo)
        {
            command.Revert(editor);
        }
        else
        {
            command.Apply(editor);
        }
        to.Add(command);
        return true;
    }
}
