using FlipBeat.Engine;

namespace FlipBeat.Game.Menu;

/// <summary>
/// The file browser's list: the folder the song desk listed last, a row per folder and song file; a folder
/// opens, a file is imported, Backspace and PARENT go up. The listing itself is the host's, on its worker.
/// </summary>
public sealed class FileBrowser : Behaviour
{
    public Text? PathText { get; set; }
    public Text? Note { get; set; }
    public ScrollView? Scroll { get; set; }
    public Func<FolderEntry, int, GameObject>? Row { get; set; }

    private readonly List<GameObject> _rows = [];
    private FolderView? _shown;
    private Selectable? _focusNext;

    protected override void Update()
    {
        var desk = Services.Get<SongDesk>().Desk;
        if (desk is null)
        {
            return;
        }
        // New rows are placed by the layout at the end of the frame they are made in; the focus scrolls to them after it.
        if (_focusNext is { IsDestroyed: false } next)
        {
            World.UI.FocusControl(next);
        }
        _focusNext = null;
        if (Input.KeyDown(Key.Backspace))
        {
            Up();
        }
        if (desk.Folder is { } folder && !ReferenceEquals(folder, _shown))
        {
            Show(folder);
        }
    }

    public void Up()
    {
        if (_shown?.Parent is { } parent)
        {
            Services.Get<SongDesk>().Desk?.Browse(parent);
        }
    }

    public void Pick(FolderEntry entry, Action imported)
    {
        var desk = Services.Get<SongDesk>().Desk;
        if (desk is null)
        {
            return;
        }
        if (entry.IsFolder)
        {
            desk.Browse(entry.Path);
            return;
        }
        desk.Start(entry.Path);
        imported();
    }

    // A player going by keys stays in the list: on the folder just left when going up, else on the first row.
    private void FocusRow(FolderView folder, string? left)
    {
        var at = 0;
        for (var i = 0; i < folder.Entries.Count && i < _rows.Count; i++)
        {
            if (string.Equals(folder.Entries[i].Path, left, StringComparison.Ordinal))
            {
                at = i;
            }
        }
        if (at < _rows.Count)
        {
            _focusNext = _rows[at].GetComponent<Selectable>();
        }
    }

    private void Show(FolderView folder)
    {
        var left = _shown?.Path;
        var byKeys = World.UI.FocusedControl is { } focused && _rows.Contains(focused.GameObject);
        _shown = folder;
        foreach (var row in _rows)
        {
            World.Destroy(row);
        }
        _rows.Clear();
        for (var i = 0; i < folder.Entries.Count && Row is not null; i++)
        {
            _rows.Add(Row(folder.Entries[i], i));
        }
        if (Scroll is not null)
        {
            Scroll.Offset = 0f;
            if (Scroll.Content is { } content)
            {
                ContentHeight.Fit(content);
            }
        }
        if (byKeys)
        {
            FocusRow(folder, left);
        }
        if (PathText is not null)
        {
            PathText.Value = folder.Path.Length <= 80 ? folder.Path : "…" + folder.Path[^79..];
        }
        if (Note is not null)
        {
            Note.Value = folder.Error ?? "No folders or song files (OGG, MP3, FLAC, WAV) here.";
            Note.GameObject.SetActive(folder.Error is not null || folder.Entries.Count == 0);
        }
    }
}
