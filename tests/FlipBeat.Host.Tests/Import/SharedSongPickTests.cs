/*
 * Follows a shared level whose song the player does not have, from the create page through the
 * file browser to the editor. The test writes the level with the hash of one file, offers that
 * file and a slightly longer one, and picks the wrong one first. The refusal must leave the shelf
 * empty and lead back to the create page; the right file must be imported and open the level.
 * Click and StepUntil keep the desk and the world in step while the worker hashes and imports.
 */
using System.Diagnostics;
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Game.Content;
using FlipBeat.Game.Editor;
using FlipBeat.Game.Menu;
using FlipBeat.Game.Scenes;
using FlipBeat.Host.App;
using FlipBeat.Host.Content;
using FlipBeat.Host.Editor;
using FlipBeat.Host.Import;

namespace FlipBeat.Host.Tests.Import;

/// <summary>A shared level for a song the player lacks: its song file picked in the browser, checked by its SHA-256 before anything is kept.</summary>
public class SharedSongPickTests(SongFiles files) : IClassFixture<SongFiles>
{
    private static MenuScene.Parts Parts => MenuScene.Last!;

    [Fact]
    public void The_wrong_file_is_refused_with_nothing_kept_and_the_right_one_is_imported_and_opens_the_level_on_it()
    {
        var data = TestDirectory.Make("shared-pick");
        var (songs, music) = (Path.Combine(data, "songs"), Path.Combine(data, "music"));
        Directory.CreateDirectory(music);
        File.Copy(files.Wav, Path.Combine(music, "right.wav"));
        File.Copy(files.Wav, Path.Combine(music, "wrong.wav"));
        // One more sample: the same sound to the ear, another file to the hash.
        File.AppendAllText(Path.Combine(music, "wrong.wav"), "\0\0");
        // The hash is taken from the file itself and written into the shared level, which is the
        // only tie between the two.
        var sha = SongImporter.Sha256Of(Path.Combine(music, "right.wav"));
        var catalog = SceneCatalog.Create();
        var shared = LevelCopy.Of(catalog.Levels[0]);
        shared.sceneName = "Night Bus run";
        Directory.CreateDirectory(Path.Combine(data, "levels"));
        // Written before the scene opens, so the create page can offer the level by its file name.
        File.WriteAllText(Path.Combine(data, "levels", "Night Bus" + LevelExchange.Extension), LevelExchange.Write(shared, "Night Bus", sha));
        var desk = new HostSongDesk(songs, catalog, new PlayerNotice(), new RecordingLog(), music);
        using var h = new Harness(catalog.Scenes, catalog.Assets);
        h.Store.SetString("SavedName", "Player One");
        h.Services.Get<SongDesk>().Desk = desk;
        // Both the desk and the editor's files are set before the scene opens; the editor's files
        // share the song folder with the desk, so an import is found by both.
        h.Services.Get<EditorShelf>().Files = new EditorFiles(data, songs);
        h.Open(0);
        h.Step();

        Click(h, desk, "CreateButton");
        Click(h, desk, "Import Night Bus" + LevelExchange.Extension);
        var note = Parts.CreatePage.Transform.Children.Select(c => c.GameObject).First(o => o.Name == "ImportNote").GetComponent<Text>()!;
        // The note shows the start of the hash, so the player can tell which song is wanted.
        Assert.Contains(sha[..12], note.Value);
        Assert.True(Parts.Buttons["PickSongButton"].GameObject.ActiveSelf);

        Click(h, desk, "PickSongButton");
        Assert.False(Parts.CreatePage.ActiveSelf);
        StepUntil(h, desk, () => Parts.Buttons.ContainsKey("Entry 1"));
        // Rows are sorted by name: Entry 0 is right.wav and Entry 1 is wrong.wav.
        Click(h, desk, "Entry 1");
        StepUntil(h, desk, () => desk.Phase == ImportPhase.Failed);
        Assert.Contains("Not the level's song", desk.Message);
        // The folder need not exist; if the desk made it, nothing may be left inside.
        Assert.False(Directory.Exists(songs) && Directory.EnumerateFileSystemEntries(songs).Any(), "something of the wrong file was kept");
        Assert.Empty(catalog.MySongs);
        // Back leads to the create page that asked for the song, and its note now carries the
        // reason for the refusal.
        Click(h, desk, "ImportBackButton");
        Assert.True(Parts.CreatePage.ActiveSelf);
        Assert.Contains("Not the level's song", note.Value);

        Click(h, desk, "PickSongButton");
        // Buttons of the first visit can still be in the map, so the page has to be active too.
        StepUntil(h, desk, () => Parts.Buttons.ContainsKey("Entry 0") && Parts.BrowserPage.ActiveSelf);
        Click(h, desk, "Entry 0");
        // There is no keep button to press here: a file with the right hash goes on into the
        // editor by itself.
        StepUntil(h, desk, () => h.World.ActiveSceneName == EditorScene.SceneName);

        var song = Assert.Single(SongShelf.List(songs)).Song;
        Assert.Equal(sha, song.Sha);
        var editor = EditorScene.Last!.Editor;
        Assert.Equal(ImportedSongName.Of(sha), editor.Level.song);
        // As many pipes as in the shared level: the editor holds that level and not one charted by
        // the import.
        Assert.Equal(shared.spawnPipes.Count, editor.Level.spawnPipes.Count);
        Assert.Contains("(shared)", EditorScene.Last.titleText!.Value);
    }

    /// <summary>
    /// Applies the desk and steps once after the click, so the page it leads to can be checked on
    /// the next line.
    /// </summary>
    private static void Click(Harness h, HostSongDesk desk, string button)
    {
        h.Click(Parts.Buttons[button].GameObject);
        desk.Apply();
        h.Step();
    }

    /// <summary>
    /// Alternates desk and world until the condition holds, for at most 300 s of real time, then
    /// does one more pass so that the screen shows the state reached.
    /// </summary>
    private static void StepUntil(Harness h, HostSongDesk desk, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed.TotalSeconds < 300, $"the import is still {desk.Phase} ({desk.Stage}, {desk.Message})");
            desk.Apply();
            h.Step();
            Thread.Sleep(5);
        }
        desk.Apply();
        h.Step();
    }
}
