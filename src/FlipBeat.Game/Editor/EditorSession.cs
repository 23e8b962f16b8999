using FlipBeat.Game.Content;

namespace FlipBeat.Game.Editor;

/// <summary>
/// An editor that is never lost: after every change its draft goes to the store, so a crash or a quit without
/// saving leaves a draft the next editor offers. A built-in level is always edited as a copy.
/// </summary>
public sealed class EditorSession
{
    private readonly IDraftStore _store;
    private int _keptRevision = -1;

    private EditorSession(LevelEditor editor, string origin, IDraftStore store)
    {
        (Editor, Origin, _store) = (editor, origin, store);
        editor.Changed += Keep;
        Keep();
    }

    public LevelEditor Editor { get; }

    public string Origin { get; }

    public static EditorSession Open(LevelData level, IBeatTiming timing, string origin, IDraftStore store) =>
        new(new LevelEditor(level, timing), origin, store);

    /// <summary>The draft a previous editor left, if the store has one that reads.</summary>
    public static EditorDraft? FindDraft(IDraftStore store, List<string> errors)
    {
        var text = store.Find();
        return text is null ? null : EditorDraft.Read(text, errors);
    }

    public static EditorSession Resume(EditorDraft draft, IBeatTiming timing, IDraftStore store) =>
        new(new LevelEditor(draft.Level, timing, WithHeardBeats(draft, timing)), draft.Origin, store);

    // A draft keeps only the tempo and first beat: while its tempo is still the song's own, the beats heard are its grid again.
    private static EditorGrid WithHeardBeats(EditorDraft draft, IBeatTiming timing)
    {
        var own = EditorGrid.For(draft.Level, timing);
        return own.Beats is not null && MathF.Abs(draft.Grid.Bpm - own.Bpm) < 1e-3f ? draft.Grid with { Beats = own.Beats } : draft.Grid;
    }

    /// <summary>Keeps the draft if anything changed since it was last kept; called after every change.</summary>
    public void Keep()
    {
        if (Editor.Revision == _keptRevision)
        {
            return;
        }
        _keptRevision = Editor.Revision;
        _store.Keep(EditorDraft.Write(Editor, Origin));
    }

    /// <summary>Drops the draft: the changes are thrown away.</summary>
    public void Discard()
    {
        _store.Discard();
        _keptRevision = Editor.Revision;
    }

    /// <summary>The level file as saved; the draft is no longer needed once the host has stored it.</summary>
    public string Save()
    {
        var text = LevelWriter.Write(Editor.Level);
        _store.Discard();
        _keptRevision = Editor.Revision;
        return text;
    }
}
