/*
 * Checks the path from an editor save to a playable level: EditorFiles passes the saved path and
 * text to its Saved hook, and the hook calls SavedCharts.Publish, which updates the running
 * catalog without a restart. One test saves over a level of an imported song, which keeps its
 * scene, line and best. The other saves a copy of a game level, which gets a scene, line and best
 * key of its own. The hook and the Harness must be given the same catalog, or the world would not
 * see the published chart.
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
using FlipBeat.Host.Replays;

namespace FlipBeat.Host.Tests;

/// <summary>A level saved from the editor is one of My songs at once, plays from there with a best of its own, and is still there next time.</summary>
public class SavedChartsTests(Import.SongFiles files) : IClassFixture<Import.SongFiles>
{
    [Fact]
    public void A_save_over_an_imported_songs_own_level_plays_the_new_chart_at_once_under_the_same_line_and_best()
    {
        var data = TestDirectory.Make("saved-song-level");
        var (songs, levels) = (Path.Combine(data, "songs"), Path.Combine(data, "levels"));
        // Imported before the shelf is added to the catalog, because AddTo is what brings the
        // songs in this folder onto the shelf.
        var song = new SongImporter(songs).Import(files.Wav);
        var log = new RecordingLog();
        var catalog = SceneCatalog.Create();
        ShelfCatalog.AddTo(catalog, songs, log, levels);
        var saves = new EditorFiles(data, songs) { Saved = (path, text) => catalog.SavedCharts.Publish(catalog, path, text, log) };
        var shelved = catalog.Shelf.FindSong(song.Sha)!;
        var easy = shelved.Levels.First(l => l.difficulty == "easy");
        // Noted before the edit, since the assertions after the save read the same easy object
        // again and need the old values to compare with.
        var (scene, key, before) = (easy.sceneName, easy.highscoreString, easy.spawnPipes.Count);
        // Built once, before the save, and asked again after it: the answer for one of the
        // player's levels has to follow the chart as it is now, not as it was when this was made.
        var identities = Identities(catalog);
        var unedited = identities.ByScene(catalog.Scenes.IndexOf(scene))!;
        var editor = new LevelEditor(easy, SongTiming.For(shelved, easy));
        editor.Place(EditorLane.Smashers, easy.waitSongTime + 20.05f, free: true);

        // The origin names what is being edited, here the easy level of this song, and so decides
        // that the save replaces that level and does not add a line.
        saves.Save(EditorOpener.SongOrigin + song.Sha + ":easy", editor.Level.sceneName, LevelWriter.Write(editor.Level));

        Assert.Single(catalog.MySongs);
        Assert.Equal((scene, key), (easy.sceneName, easy.highscoreString));
        Assert.Equal(before + 1, easy.spawnPipes.Count);
        using var h = new Harness(catalog.Scenes, catalog.Assets);
        h.Open(scene);
        h.Step();
        Assert.Equal(before + 1, GameManager.instance!.spawnPipes.Count);
        Assert.Equal(key, GameManager.instance.highscoreString);
        // A run of it opened now is recorded as the new chart: its replay carries the record that is played.
        var edited = identities.ByScene(catalog.Scenes.IndexOf(scene))!;
        Assert.Equal((false, LevelWriter.Write(easy)), (edited.Shipped, edited.Record));
        Assert.NotEqual(unedited.HashText, edited.HashText);
        // Looking the level up by name must give the same identity as by scene index, or a run
        // could be recorded under one chart and checked against another.
        Assert.Equal(edited.HashText, identities.ByName(scene)!.Value.Identity.HashText);
    }

    // The levels replays name, as the host makes them.
    private static LevelIdentities Identities(SceneCatalog catalog) =>
        new(catalog.Levels.Select(l => LevelIdentity.Of(l)).ToArray(), catalog.Scenes, catalog.MyLevels);

    [Fact]
    public void A_saved_copy_of_a_game_level_plays_from_my_songs_at_once_with_its_own_best_and_is_there_after_a_restart()
    {
        var data = TestDirectory.Make("saved-charts");
        var (songs, levels) = (Path.Combine(data, "songs"), Path.Combine(data, "levels"));
        var log = new RecordingLog();
        var catalog = SceneCatalog.Create();
        ShelfCatalog.AddTo(catalog, songs, log, levels);
        using var h = new Harness(catalog.Scenes, catalog.Assets);
        h.Store.SetString(SaveKeys.SavedName, "Player One");
        h.Store.SetString(SaveKeys.Music, SaveKeys.On);
        h.Store.SetString(SaveKeys.SFX, SaveKeys.On);
        // The editor's Save button reaches the disk and the catalog through these files, so they
        // have to be set before the first save.
        h.Services.Get<EditorShelf>().Files = new EditorFiles(data, songs) { Saved = (path, text) => catalog.SavedCharts.Publish(catalog, path, text, log) };
        h.Open(0);
        h.Step();
        // The game's own level, kept as the measure: the copy must have its spawn count plus one
        // for each smasher placed.
        var record = catalog.Levels.First(l => l.sceneName == "First Flight");

        Click(h, MenuScene.Last!.Buttons["CreateButton"]);
        Click(h, MenuScene.Last!.Buttons["Edit First Flight"]);
        Assert.Equal(EditorScene.SceneName, h.World.ActiveSceneName);
        var editor = EditorScene.Last!.Editor;
        editor.Place(EditorLane.Smashers, 30f, free: true);
        Click(h, EditorScene.Buttons["Save"]);
        // Saved again after another change: the same line, playing the newer chart.
        editor.Place(EditorLane.Smashers, 40f, free: true);
        Click(h, EditorScene.Buttons["Save"]);

        // Two saves went to one file, so they must leave one line with one level, not two.
        var line = Assert.Single(catalog.MySongs);
        var level = Assert.Single(line.Levels);
        Assert.Equal("First Flight (mine)", line.Title);
        Assert.Equal(SongLibrary.Find(record.song)!.Bpm, line.Bpm);
        Assert.Equal("beginner", level.Difficulty);
        Assert.Equal(SavedCharts.HighscorePrefix + "First Flight", level.HighscoreKey);
        // With a key of its own, a best on the copy cannot overwrite the best on the game's level.
        Assert.NotEqual(record.highscoreString, level.HighscoreKey);

        Click(h, EditorScene.Buttons["Back"]);
        Assert.True(h.RunUntil(() => h.World.ActiveSceneName == MenuScene.SceneName, 2f));
        // The best is put straight into the store, then the menu is loaded again so that its
        // button is built with the new value and reads 7m.
        h.Store.SetInt(level.HighscoreKey, 7);
        h.World.LoadScene(0);
        h.Step();
        Click(h, MenuScene.Last!.Buttons["PlayButton"]);
        Click(h, MenuScene.Last!.Buttons["MySongsButton"]);
        var play = MenuScene.Last!.Buttons["Play First Flight (mine) beginner"];
        Assert.Equal("BEGINNER 7m", play.GameObject.GetComponentInChildren<Text>()!.Value);
        Click(h, play);
        Assert.True(h.RunUntil(() => h.World.ActiveSceneName == "First Flight (mine)", 2f));
        var playing = GameManager.instance!;
        // The smashers at 30 and 40 were placed in the same open editor, so the second save holds
        // both.
        Assert.Equal(record.spawnPipes.Count + 2, playing.spawnPipes.Count);
        Assert.Equal(level.HighscoreKey, playing.highscoreString);
        // Its runs are recorded, carrying its record: the server does not ship it.
        var mine = Identities(catalog).ByScene(catalog.Scenes.IndexOf("First Flight (mine)"))!;
        Assert.False(mine.Shipped);
        // Parsed back from the text a replay would carry, to prove that both added smashers are in
        // it.
        Assert.Equal(record.spawnPipes.Count + 2, LevelParser.Parse("mine", mine.Record, [])!.spawnPipes.Count);

        // A restart is a new catalog filled from the same folders, so whatever it knows of the
        // level came from the files on disk.
        var restarted = SceneCatalog.Create();
        ShelfCatalog.AddTo(restarted, songs, log, levels);
        var again = Assert.Single(restarted.MySongs);
        Assert.Equal(line.Title, again.Title);
        Assert.Equal(level.HighscoreKey, Assert.Single(again.Levels).HighscoreKey);
        // IndexOf gives a negative number for a scene it does not know, so zero or more means
        // registered.
        Assert.True(restarted.Scenes.IndexOf("First Flight (mine)") >= 0);
    }

    /// <summary>
    /// Steps once after the click so that its effect, such as a new scene or page, is there before
    /// the next lookup. Leaving the editor or starting a level can take longer, and the callers
    /// wait for those with RunUntil.
    /// </summary>
    private static void Click(Harness h, Button button)
    {
        h.Click(button.GameObject);
        h.Step();
    }
}
