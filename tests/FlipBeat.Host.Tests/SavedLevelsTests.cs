/*
 * Follows a player's saved level through the menu: saved from the editor, listed on the Create
 * page, reopened, played from My songs and removed. xUnit makes a new instance of the class for
 * each test, so the constructor gives each its own catalog and harness with the menu already open.
 * The tests press buttons by name as a player would, and the Saved hook publishes each editor save
 * into _catalog. They then compare what the menu shows with the catalog and the files under _data,
 * which have to agree.
 */
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Game;
using FlipBeat.Game.Content;
using FlipBeat.Game.Editor;
using FlipBeat.Game.Scenes;
using FlipBeat.Host.Content;
using FlipBeat.Host.Editor;
using FlipBeat.Host.Import;

namespace FlipBeat.Host.Tests;

/// <summary>
/// The player's saved levels on the Create page: reopened on their own record and saved over their own file,
/// listed when their song is gone, and once removed from My songs reachable from nowhere.
/// </summary>
public sealed class SavedLevelsTests : IDisposable
{
    /// <summary>
    /// The title and scene name of the copy. Its file and its highscore key use the plain level
    /// name, without the suffix.
    /// </summary>
    private const string Mine = "First Flight (mine)";
    private readonly string _data = TestDirectory.Make("saved-levels");
    private readonly RecordingLog _log = new();
    private readonly SceneCatalog _catalog = SceneCatalog.Create();
    /// <summary>
    /// Made in the constructor and not here, because it takes the catalog's scenes and assets after
    /// the shelf has been added.
    /// </summary>
    private readonly Harness _h;

    public SavedLevelsTests()
    {
        ShelfCatalog.AddTo(_catalog, Songs, _log, Levels);
        _h = new Harness(_catalog.Scenes, _catalog.Assets);
        _h.Store.SetString(SaveKeys.SavedName, "Player One");
        // Set before any test opens the editor. Without the hook a save would not be published
        // into _catalog, and My songs would not show it.
        _h.Services.Get<EditorShelf>().Files = new EditorFiles(_data, Songs) { Saved = (path, text) => _catalog.SavedCharts.Publish(_catalog, path, text, _log) };
        _h.Open(0);
        _h.Step();
    }

    private string Songs => Path.Combine(_data, "songs");

    private string Levels => Path.Combine(_data, "levels");

    /// <summary>
    /// Looked up on each use and not kept, since coming back from the editor loads the menu scene
    /// again.
    /// </summary>
    private static MenuScene.Parts Parts => MenuScene.Last!;

    public void Dispose() => _h.Dispose();

    [Fact]
    public void A_saved_level_reopens_from_create_in_place_and_my_songs_plays_the_changed_chart()
    {
        var record = _catalog.Levels.First(l => l.sceneName == "First Flight");
        SaveCopyOfFirstFlight(30f);
        Click("CreateButton");
        var row = Row("SavedLevel First Flight");
        Assert.Contains(Mine, Texts(row));
        Assert.Contains("my level, on " + SongLibrary.Find(record.song)!.Name, Texts(row));

        Click("Edit saved First Flight");
        Assert.Equal(EditorScene.SceneName, _h.World.ActiveSceneName);
        var editor = EditorScene.Last!.Editor;
        Assert.Equal(Mine, editor.Level.sceneName);
        // One smasher more than the game's level proves that the saved chart was opened and not
        // the game's own. The one placed next makes it two, the count expected in play and after
        // the restart.
        Assert.Equal(record.spawnPipes.Count + 1, editor.Level.spawnPipes.Count);
        editor.Place(EditorLane.Smashers, 45f, free: true);
        Click(EditorScene.Buttons["Save"]);
        BackToMenu();

        // The same file written again, the same line: not a copy beside it.
        Assert.Equal(["First Flight.level"], Directory.GetFiles(Levels).Select(Path.GetFileName));
        var line = Assert.Single(_catalog.MySongs);
        Assert.Equal(Mine, line.Title);
        Click("PlayButton");
        Click("MySongsButton");
        Click("Play " + Mine + " beginner");
        Assert.True(_h.RunUntil(() => _h.World.ActiveSceneName == Mine, 2f));
        Assert.Equal(record.spawnPipes.Count + 2, GameManager.instance!.spawnPipes.Count);
        Assert.Equal(SavedCharts.HighscorePrefix + "First Flight", GameManager.instance.highscoreString);

        var restarted = SceneCatalog.Create();
        ShelfCatalog.AddTo(restarted, Songs, _log, Levels);
        var again = Assert.Single(restarted.Shelf.Saved);
        Assert.Equal((Mine, record.spawnPipes.Count + 2), (again.Level.sceneName, again.Level.spawnPipes.Count));
    }

    [Fact]
    public void A_saved_level_whose_song_is_gone_is_listed_on_create_as_missing_with_nothing_to_open()
    {
        // Changed on a copy, so the game's own level in the catalog stays as it is. The song name
        // is built like that of an imported song, but nothing was imported into Songs, so the song
        // cannot be found.
        var level = LevelCopy.Of(_catalog.Levels[0]);
        (level.song, level.sceneName) = (ImportedSongName.Of(new string('a', 64)), "Lost Song Chart");
        // Nothing has been saved in this test, so the folder may not exist yet; the call does
        // nothing if it does.
        Directory.CreateDirectory(Levels);
        File.WriteAllText(Path.Combine(Levels, "Lost Song Chart.level"), LevelWriter.Write(level));
        // The file was written past the editor, so no hook has told the catalog. Adding the shelf
        // again reads it, and loading the menu again builds the Create page from the result.
        ShelfCatalog.AddTo(_catalog, Songs, _log, Levels);
        _h.World.LoadScene(0);
        _h.Step();

        Click("CreateButton");
        var row = Row("SavedLevel Lost Song Chart");
        // The whole list is compared, so the row may show nothing besides its title and the
        // notice.
        Assert.Equal(["Lost Song Chart", "SONG MISSING: its file is gone"], Texts(row));
        Assert.DoesNotContain("Edit saved Lost Song Chart", Parts.Buttons.Keys);
        // My songs keeps the line and marks it missing, so the player can still see that the level
        // exists.
        Assert.True(Assert.Single(_catalog.MySongs).Missing);
    }

    [Fact]
    public void A_saved_level_removed_in_my_songs_is_unregistered_at_once_and_gone_from_create_and_the_boards()
    {
        SaveCopyOfFirstFlight(30f);
        // Taken after the save, which ends in a newly loaded menu, and kept to the end: the
        // removal has to reach this live leaderboard, not just one built later.
        var leaderboard = Parts.Leaderboard;
        Assert.Contains(Mine, leaderboard.levelScenes);
        Click("CreateButton");
        Assert.Contains("Edit saved First Flight", Parts.Buttons.Keys);
        Click("CreateBackButton");

        Click("PlayButton");
        Click("MySongsButton");
        Click("Remove " + Mine);
        // Remove only asks; the file and the line go once this is pressed.
        Click("RemoveYes");

        Assert.Empty(Directory.GetFiles(Levels));
        Assert.Empty(_catalog.MySongs);
        Assert.True(_catalog.Scenes.IndexOf(Mine) < 0);
        // Called directly, since no button for the level is left. The five steps give a wrongly
        // started load time to show before the scene is checked.
        Parts.Menu.PlayLevel(Mine);
        _h.Step(5);
        Assert.Equal(MenuScene.SceneName, _h.World.ActiveSceneName);

        Click("MySongsBackButton");
        Click("LevelBackButton");
        Click("CreateButton");
        Assert.DoesNotContain("Edit saved First Flight", Parts.Buttons.Keys);
        Assert.DoesNotContain(Mine, Texts(Parts.CreatePage));
        Assert.DoesNotContain(Mine, leaderboard.levelScenes);
        // The two lists are read side by side, so a removal that touched just one would put the
        // later titles against the wrong scenes.
        Assert.Equal(leaderboard.levelScenes.Count, leaderboard.levelTitles.Count);

        // A level saved again under the same name is a scene again.
        SaveCopyOfFirstFlight(35f);
        Assert.True(_catalog.Scenes.IndexOf(Mine) >= 0);
        // Exactly one, so the removed entry has not stayed behind beside the new one.
        Assert.Single(_catalog.Shelf.Saved);
    }

    /// <summary>
    /// Adds a single smasher to the game's chart and saves it as the player's copy. It ends in the
    /// menu scene, so callers can go on with Parts straight away.
    /// </summary>
    private void SaveCopyOfFirstFlight(float smasherAt)
    {
        Click("CreateButton");
        Click("Edit First Flight");
        EditorScene.Last!.Editor.Place(EditorLane.Smashers, smasherAt, free: true);
        Click(EditorScene.Buttons["Save"]);
        BackToMenu();
    }

    /// <summary>
    /// The scene change may take more than one step, so it is waited for; the last step lets the
    /// new menu run a frame before its buttons are used.
    /// </summary>
    private void BackToMenu()
    {
        Click(EditorScene.Buttons["Back"]);
        Assert.True(_h.RunUntil(() => _h.World.ActiveSceneName == MenuScene.SceneName, 2f));
        _h.Step();
    }

    /// <summary>
    /// Single throws on no match and on two, so a row listed twice fails the test as well.
    /// </summary>
    private static GameObject Row(string name) => Below(Parts.CreatePage).Single(o => o.Name == name);

    // What a page or row shows: the texts of everything alive under it.
    private static List<string> Texts(GameObject root) =>
        Below(root).Select(o => o.GetComponent<Text>()).OfType<Text>().Where(t => t.Value.Length > 0).Select(t => t.Value).ToList();

    /// <summary>
    /// Walks the tree depth first, each parent before its children, and leaves out the root itself.
    /// The exact text lists compared above depend on this order. A destroyed object is skipped with
    /// all that is under it, while an inactive one is still returned, so texts on hidden objects
    /// count too.
    /// </summary>
    private static IEnumerable<GameObject> Below(GameObject root)
    {
        foreach (var child in root.Transform.Children)
        {
            if (child.GameObject.IsDestroyed)
            {
                continue;
            }
            yield return child.GameObject;
            foreach (var o in Below(child.GameObject))
            {
                yield return o;
            }
        }
    }

    /// <summary>
    /// A name with no button throws here, so a missing button fails the test at the click.
    /// </summary>
    private void Click(string button) => Click(Parts.Buttons[button]);

    private void Click(Button button)
    {
        _h.Click(button.GameObject);
        _h.Step();
    }
}
