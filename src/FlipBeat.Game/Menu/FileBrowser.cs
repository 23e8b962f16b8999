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

    protected override void Update()
    {
        var desk = Services.Get<SongDesk>().Desk;
        if (desk is null)
        {
            return;
        }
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

    private void Show(FolderView folder)
    {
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
