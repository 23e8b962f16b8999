using FlipBeat.Engine;
using FlipBeat.Game.Menu;

namespace FlipBeat.Game.Editor;

/// <summary>
/// A shared level whose song the player lacks: the file browser opens for its song file; the file picked is
/// imported only if its SHA-256 is the one the level names, and then the level opens in the editor on it. Any
/// other file is refused and nothing is kept; coming back without a song shows the Create page again with why.
/// </summary>
public sealed class SharedSongPick : Behaviour
{
    public GameObject? createPage;
    public GameObject? browserPage;
    public GameObject? importPage;
    public Text? note;
    public Action? openBrowser;
    public Text? browserTitle;

    private string _title = "";

    private LevelExchange.Found? _wanted;

    public LevelExchange.Found? Wanted => _wanted;

    public void Begin(LevelExchange.Found found)
    {
        if (Services.Get<SongDesk>().Desk is not { } desk || found.SongSha.Length == 0)
        {
            return;
        }
        _wanted = found;
        desk.Want(found.SongSha);
        createPage?.SetActive(false);
        if (browserTitle is not null)
        {
            _title = browserTitle.Value;
            browserTitle.Value = "PICK \"" + MenuText.Clip(found.SongTitle, 24).ToUpperInvariant() + "\"";
        }
        openBrowser?.Invoke();
    }

    protected override void Update()
    {
        if (_wanted is not { } found || Services.Get<SongDesk>().Desk is not { } desk)
        {
            return;
        }
        if (desk.Kept is { } song && song.Sha == found.SongSha)
        {
            Stop(desk);
            var shelf = Services.Get<EditorShelf>();
            if (shelf.FindSong(song.Sha) is null)
            {
                shelf.Songs.Add(song);
            }
            EditorOpener.OpenShared(World, found with { Song = song, HasSong = true });
            return;
        }
        if (Shown(browserPage) || Shown(importPage))
        {
            return;
        }
        // Back on the menu with no song: the Create page again, saying what happened.
        Stop(desk);
        createPage?.SetActive(true);
        if (note is not null)
        {
            note.Value = desk.Phase == ImportPhase.Failed && desk.Message is { } why ? why : EditorOpener.MissingSongLine(found);
        }
    }

    private void Stop(ISongDesk desk)
    {
        _wanted = null;
        desk.Want(null);
        if (browserTitle is not null)
        {
            browserTitle.Value = _title;
        }
    }

    private static bool Shown(GameObject? page) => page.IsAlive() && page.ActiveSelf;
}
