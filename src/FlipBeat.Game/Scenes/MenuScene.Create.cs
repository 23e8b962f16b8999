using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Game.Editor;
using static FlipBeat.Game.Content.Palette;
using static FlipBeat.Game.Scenes.MenuWidgets;

namespace FlipBeat.Game.Scenes;

// The Create page: a built-in level to edit as a copy, a level of one of My songs or a new chart for it, the
// draft left last time, or a shared level file.
public static partial class MenuScene
{
    private const int CreateSongsShown = 5;
    private const int CreateFilesShown = 3;

    public const string NoSongsLine =
        "No songs of your own yet. Three ways in: edit a game level on the left (always as a copy); import a song, by dropping its file "
        + "on the window or with IMPORT A SONG in My songs, then chart it here; or open a shared level file below.";

    private static void BuildCreatePage(World w, Transform ui, Parts parts)
    {
        var shelf = w.Services.Get<EditorShelf>();
        var page = Page(w, "CreatePage", ui);
        var t = page.Transform;
        Label(w, "Title", t, Top, new Vector2(0f, 100f), new Vector2(1000f, 100f), "CREATE", 72f, Cyan, bold: true);
        Remember(parts, Button(w, "CreateBackButton", t, TopLeft, new Vector2(40f, 110f), new Vector2(200f, 80f), "BACK", () => page.SetActive(false), Dim, 34f));
        Remember(parts, Button(w, "CreateButton", parts.MainPage.Transform, BottomLeft, new Vector2(40f, -250f), new Vector2(300f, 90f), "CREATE", () => page.SetActive(true), Lime, 40f));
        if (EditorSession.FindDraft(w.Services.Get<EditorDrafts>().Store, []) is not null)
        {
            Remember(parts, Button(w, "ResumeDraftButton", t, TopRight, new Vector2(-40f, 110f), new Vector2(380f, 80f), "RESUME DRAFT", () => EditorOpener.ResumeDraft(w), Lime, 34f));
        }

        Label(w, "BuiltInHeading", t, TopLeft, new Vector2(80f, 240f), new Vector2(560f, 50f), "GAME LEVELS (EDITED AS A COPY)", 28f, Soft, TextAlign.Left, true);
        for (var i = 0; i < shelf.BuiltIn.Count && i < 6; i++)
        {
            var level = shelf.BuiltIn[i];
            Remember(parts, Button(w, "Edit " + level.sceneName, t, TopLeft, new Vector2(80f, 300f + i * 100f), new Vector2(520f, 84f),
                level.sceneName.ToUpperInvariant(), () => EditorOpener.OpenCopy(w, level), Cyan, 32f));
        }

        Label(w, "SongsHeading", t, TopLeft, new Vector2(680f, 240f), new Vector2(1160f, 50f), "MY SONGS", 28f, Soft, TextAlign.Left, true);
        if (shelf.Songs.Count == 0)
        {
            Label(w, "NoSongs", t, TopLeft, new Vector2(680f, 300f), new Vector2(1160f, 180f), NoSongsLine, 30f, Dim, TextAlign.Left).Wrap = true;
        }
        for (var i = 0; i < shelf.Songs.Count && i < CreateSongsShown; i++)
        {
            BuildCreateSongRow(w, t, parts, shelf.Songs[i], i);
        }
        BuildImportRows(w, t, parts, shelf);
        parts.CreatePage = page;
        page.SetActive(false);
    }

    private static void BuildCreateSongRow(World w, Transform page, Parts parts, EditableSong song, int row)
    {
        var y = 300f + row * 100f;
        Label(w, "CreateSong " + song.Title, page, TopLeft, new Vector2(680f, y), new Vector2(380f, 84f), song.Title, 30f, Color.White, TextAlign.Left, true);
        var x = 1070f;
        for (var d = 0; d < song.Levels.Count && d < 3; d++)
        {
            var level = song.Levels[d];
            Remember(parts, Button(w, $"Edit {song.Title} {level.difficulty}", page, TopLeft, new Vector2(x, y), new Vector2(180f, 84f),
                level.difficulty.ToUpperInvariant(), () => EditorOpener.OpenSongLevel(w, song, level), Magenta, 28f));
            x += 190f;
        }
        Remember(parts, Button(w, $"New chart {song.Title}", page, TopLeft, new Vector2(1640f, y), new Vector2(200f, 84f), "NEW CHART",
            () => EditorOpener.OpenEmpty(w, song), Lime, 28f));
    }

    // Shared level files the host found: one for a song the player has opens in the editor; one for a song they
    // lack says which song it wants and offers to pick that song's file.
    private static void BuildImportRows(World w, Transform page, Parts parts, EditorShelf shelf)
    {
        var files = shelf.Files?.Importable() ?? [];
        Label(w, "ImportHeading", page, TopLeft, new Vector2(80f, 890f), new Vector2(500f, 50f), "SHARED LEVEL FILES", 28f, Soft, TextAlign.Left, true);
        var note = Label(w, "ImportNote", page, TopLeft, new Vector2(80f, 1014f), new Vector2(1300f, 62f),
            files.Count == 0 ? "Put .flipbeat-level files in the data folder's levels/ to import them." : "", 24f, Dim, TextAlign.Left);
        note.Wrap = true;
        // On the canvas: it watches while the Create page is hidden for the browser.
        var pick = page.Parent!.GameObject.AddComponent<SharedSongPick>();
        (pick.createPage, pick.browserPage, pick.importPage, pick.note) = (page.GameObject, parts.BrowserPage, parts.ImportPage, note);
        pick.openBrowser = () => OpenBrowser(w, parts);
        foreach (var child in parts.BrowserPage.Transform.Children)
        {
            if (child.GameObject.Name == "Title")
            {
                pick.browserTitle = child.GameObject.GetComponent<Text>();
            }
        }
        LevelExchange.Found? missing = null;
        var pickButton = Remember(parts, Button(w, "PickSongButton", page, TopLeft, new Vector2(1400f, 1014f), new Vector2(440f, 60f), "PICK THE SONG FILE",
            () => pick.Begin(missing!), Magenta, 28f));
        pickButton.GameObject.SetActive(false);
        for (var i = 0; i < files.Count && i < CreateFilesShown; i++)
        {
            var (name, text) = files[i];
            Remember(parts, Button(w, "Import " + name, page, TopLeft, new Vector2(80f + i * 590f, 940f), new Vector2(570f, 66f), Clip(name, 34), () =>
            {
                var errors = new List<string>();
                var found = LevelExchange.Read(name, text, shelf, errors);
                pickButton.GameObject.SetActive(false);
                if (found is null)
                {
                    note.Value = errors.Count > 0 ? errors[0] : name + " could not be read";
                }
                else if (!EditorOpener.OpenShared(w, found))
                {
                    note.Value = EditorOpener.MissingSongLine(found);
                    missing = found;
                    pickButton.GameObject.SetActive(found.SongSha.Length > 0);
                }
            }, Gold, 26f));
        }
    }
}
