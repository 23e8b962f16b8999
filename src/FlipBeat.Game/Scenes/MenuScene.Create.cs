/*
 * Builds the hidden Create page and the main page button that opens it, with each choice leading
 * to a call on EditorOpener. The built-in levels, the draft button and the shared files are laid
 * out once, while the list of songs and saved levels is rebuilt by a delegate that the opening
 * button runs first. Buttons are registered in the shared Parts, so rows that are destroyed must
 * also take their names out of it.
 */
using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Game.Editor;
using FlipBeat.Game.Menu;
using static FlipBeat.Game.Content.Palette;
using static FlipBeat.Game.Scenes.MenuWidgets;

namespace FlipBeat.Game.Scenes;

// The Create page: a built-in level to edit as a copy, a level of one of My songs or a new chart for it, a level
// saved before, the draft left last time, or a shared level file.
public static partial class MenuScene
{
    /// <summary>
    /// Tiles are 570 wide and start 590 apart from x 80, so three sit at 80, 670 and 1260 and end
    /// at 1830. Further files get no tile.
    /// </summary>
    private const int CreateFilesShown = 3;

    public const string NoSongsLine =
        "No songs of your own yet. Three ways in: edit a game level on the left (always as a copy); import a song, by dropping its file "
        + "on the window or with IMPORT A SONG in My songs, then chart it here; or open a shared level file below.";

    /// <summary>
    /// Needs parts.MainPage, parts.BrowserPage and parts.ImportPage to be built already, since it
    /// reads them; it sets parts.CreatePage itself.
    /// </summary>
    private static void BuildCreatePage(World w, Transform ui, Parts parts)
    {
        var shelf = w.Services.Get<EditorShelf>();
        var page = Page(w, "CreatePage", ui);
        var t = page.Transform;
        Label(w, "Title", t, Top, new Vector2(0f, 100f), new Vector2(1000f, 100f), "CREATE", 72f, Cyan, bold: true);
        // A placeholder, because the button below is made before the list exists. Its handler
        // captures the variable and not the value, so it runs the real fill assigned further down.
        Action fill = static () => { };
        Remember(parts, Button(w, "CreateButton", parts.MainPage.Transform, BottomLeft, new Vector2(40f, -250f), new Vector2(300f, 90f), "CREATE", () =>
        {
            // Filled before the page is shown, so the rows of the last visit are never seen.
            fill();
            page.SetActive(true);
        }, Lime, 40f));
        Remember(parts, Button(w, "CreateBackButton", t, TopLeft, new Vector2(40f, 110f), new Vector2(200f, 80f), "BACK", () => page.SetActive(false), Dim, 34f));
        // Checked once, while the scene is built: a draft that appears or goes later does not
        // change the button until the scene is built again.
        if (EditorSession.FindDraft(w.Services.Get<EditorDrafts>().Store, []) is not null)
        {
            Remember(parts, Button(w, "ResumeDraftButton", t, TopRight, new Vector2(-40f, 110f), new Vector2(380f, 80f), "RESUME DRAFT", () => EditorOpener.ResumeDraft(w), Lime, 34f));
        }

        Label(w, "BuiltInHeading", t, TopLeft, new Vector2(80f, 240f), new Vector2(560f, 50f), "GAME LEVELS (EDITED AS A COPY)", 28f, Soft, TextAlign.Left, true);
        // Six at most: the last starts at 300 + 5 * 100 = 800 and ends at 884, just above the
        // shared files heading at 890.
        for (var i = 0; i < shelf.BuiltIn.Count && i < 6; i++)
        {
            // A local of the loop body, so each button's handler keeps its own level; capturing i
            // would leave them all with its final value.
            var level = shelf.BuiltIn[i];
            Remember(parts, Button(w, "Edit " + level.sceneName, t, TopLeft, new Vector2(80f, 300f + i * 100f), new Vector2(520f, 84f),
                level.sceneName.ToUpperInvariant(), () => EditorOpener.OpenCopy(w, level), Cyan, 32f));
        }

        Label(w, "SongsHeading", t, TopLeft, new Vector2(680f, 240f), new Vector2(1160f, 50f), "MY SONGS AND MY LEVELS", 28f, Soft, TextAlign.Left, true);
        fill = BuildCreateList(w, t, parts, shelf);
        BuildImportRows(w, t, parts, shelf);
        parts.CreatePage = page;
        page.SetActive(false);
    }

    // The imported songs, then the levels saved from the editor, in a scrolling list taken again from the shelf
    // each time the page opens, so a song or level removed in My songs is gone from it.
    private static Action BuildCreateList(World w, Transform page, Parts parts, EditorShelf shelf)
    {
        // Shares its top left corner with the list, so it may be active only while the list has no
        // rows.
        var empty = Label(w, "NoSongs", page, TopLeft, new Vector2(680f, 300f), new Vector2(1160f, 180f), NoSongsLine, 30f, Dim, TextAlign.Left);
        empty.Wrap = true;
        var view = Rect(w, "CreateList", page, TopLeft, new Vector2(680f, 300f), new Vector2(1160f, 570f));
        var scroll = view.AddComponent<ScrollView>();
        var content = w.CreateObject("Content", view.Transform);
        // Starts with no height; ContentHeight.Fit sets it after each fill, once the rows are
        // there to measure.
        var contentRect = content.AddComponent<UIRect>().Place(Top, Vector2.Zero, new Vector2(1160f, 0f));
        scroll.Content = contentRect;
        content.AddComponent<VerticalList>().Spacing = 16f;
        // These two lists outlive a single fill: they tell the next one which objects to destroy
        // and which button names to forget.
        var rows = new List<GameObject>();
        var names = new List<string>();
        void Fill()
        {
            foreach (var row in rows)
            {
                w.Destroy(row);
            }
            foreach (var name in names)
            {
                // Without this, parts.Buttons would keep entries for buttons destroyed with their
                // rows.
                parts.Buttons.Remove(name);
            }
            rows.Clear();
            names.Clear();
            scroll.Offset = 0f;
            // The shelf is read again before its songs and saved levels are walked, so the rows
            // match what it holds now.
            shelf.Refresh();
            foreach (var song in shelf.Songs)
            {
                rows.Add(BuildCreateSongRow(w, content.Transform, parts, song, names));
            }
            foreach (var saved in shelf.Saved)
            {
                rows.Add(BuildSavedLevelRow(w, content.Transform, parts, saved, names));
            }
            ContentHeight.Fit(contentRect);
            // Saved levels whose song is missing count as rows too, so even one of those hides the
            // hint.
            empty.GameObject.SetActive(rows.Count == 0);
        }
        // Fills once during the build, so the rows exist before the page is first opened; the
        // returned delegate repeats it at each opening.
        Fill();
        return Fill;
    }

    private static GameObject BuildCreateSongRow(World w, Transform content, Parts parts, EditableSong song, List<string> names)
    {
        var row = Rect(w, "CreateSong " + song.Title, content, Top, Vector2.Zero, new Vector2(1160f, 84f));
        var r = row.Transform;
        Label(w, "Title", r, TopLeft, Vector2.Zero, new Vector2(380f, 84f), Clip(song.Title, 22), 30f, Color.White, TextAlign.Left, true);
        var x = 390f;
        // Three levels at most: the buttons start at 390, 580 and 770, and the last ends at 950,
        // leaving 10 before NEW CHART at 960. A song without levels still gets NEW CHART.
        for (var d = 0; d < song.Levels.Count && d < 3; d++)
        {
            var level = song.Levels[d];
            RowButton(w, parts, names, $"Edit {song.Title} {level.difficulty}", r, x, 180f, level.difficulty.ToUpperInvariant(),
                () => EditorOpener.OpenSongLevel(w, song, level), Magenta);
            x += 190f;
        }
        RowButton(w, parts, names, $"New chart {song.Title}", r, 960f, 200f, "NEW CHART", () => EditorOpener.OpenEmpty(w, song), Lime);
        return row;
    }

    // A level of the player's own, opened on its own record: saving writes its file again. One whose song is gone
    // stays listed, saying so, with nothing to open.
    private static GameObject BuildSavedLevelRow(World w, Transform content, Parts parts, EditableLevel saved, List<string> names)
    {
        var row = Rect(w, "SavedLevel " + saved.FileName, content, Top, Vector2.Zero, new Vector2(1160f, 84f));
        var r = row.Transform;
        Label(w, "Title", r, TopLeft, Vector2.Zero, new Vector2(380f, 84f), Clip(EditorOpener.TitleOf(saved.Level), 22), 30f, Color.White, TextAlign.Left, true);
        var about = saved.Missing ? "SONG MISSING: its file is gone" : "my level, on " + Clip(saved.SongTitle, 24);
        Label(w, "Song", r, TopLeft, new Vector2(390f, 0f), new Vector2(560f, 84f), about, 26f, saved.Missing ? Magenta : Soft, TextAlign.Left);
        // A missing song leaves the row without a button, so it adds nothing to names.
        if (!saved.Missing)
        {
            RowButton(w, parts, names, "Edit saved " + saved.FileName, r, 960f, 200f, "EDIT", () => EditorOpener.OpenSaved(w, saved), Cyan);
        }
        return row;
    }

    /// <summary>
    /// Registers the button and notes its name together. A row button made any other way would stay
    /// in parts.Buttons after the next fill destroys its row.
    /// </summary>
    private static void RowButton(World w, Parts parts, List<string> names, string name, Transform row, float x, float width, string caption, Action click, Color colour)
    {
        Remember(parts, Button(w, name, row, TopLeft, new Vector2(x, 0f), new Vector2(width, 84f), caption, click, colour, 28f));
        names.Add(name);
    }

    // Shared level files the host found: one for a song the player has opens in the editor; one for a song they
    // lack says which song it wants and offers to pick that song's file.
    private static void BuildImportRows(World w, Transform page, Parts parts, EditorShelf shelf)
    {
        // A shelf without Files counts as having none. The files are taken once, when the page is
        // built, and not again at each opening.
        var files = shelf.Files?.Importable() ?? [];
        Label(w, "ImportHeading", page, TopLeft, new Vector2(80f, 890f), new Vector2(500f, 50f), "SHARED LEVEL FILES", 28f, Soft, TextAlign.Left, true);
        var note = Label(w, "ImportNote", page, TopLeft, new Vector2(80f, 1014f), new Vector2(1300f, 62f),
            files.Count == 0 ? "Put .flipbeat-level files in the data folder's levels/ to import them." : "", 24f, Dim, TextAlign.Left);
        note.Wrap = true;
        // On the canvas: it watches while the Create page is hidden for the browser.
        var pick = page.Parent!.GameObject.AddComponent<SharedSongPick>();
        (pick.createPage, pick.browserPage, pick.importPage, pick.note) = (page.GameObject, parts.BrowserPage, parts.ImportPage, note);
        // Passed as a delegate, so the component can open the browser without knowing about Parts.
        pick.openBrowser = () => OpenBrowser(w, parts);
        foreach (var child in parts.BrowserPage.Transform.Children)
        {
            if (child.GameObject.Name == "Title")
            {
                pick.browserTitle = child.GameObject.GetComponent<Text>();
            }
        }
        // Shared by the file tiles, which set it, and the pick button, which uses it. The button
        // stays hidden until a tile has set it, which is what makes the null-forgiving use in its
        // handler hold.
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
                // Hidden before the result is known, so a file that fails to read does not leave
                // the button offering the song of the file tried before.
                pickButton.GameObject.SetActive(false);
                if (found is null)
                {
                    // Only the first error fits the note; a failure that reports none falls back
                    // to naming the file.
                    note.Value = errors.Count > 0 ? errors[0] : name + " could not be read";
                }
                else if (!EditorOpener.OpenShared(w, found))
                {
                    note.Value = EditorOpener.MissingSongLine(found);
                    missing = found;
                    // Offered only when the file carries a song hash; with an empty one, the note
                    // alone says what is missing.
                    pickButton.GameObject.SetActive(found.SongSha.Length > 0);
                }
            }, Gold, 26f));
        }
    }
}
