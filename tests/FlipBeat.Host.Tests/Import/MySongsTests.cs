/*
 * Checks what the menu does with songs and saved levels on the shelf: playing them, listing them
 * as missing and removing them. Each test imports a song into a temporary folder, lets
 * ShelfCatalog.AddTo fill a scene catalog from it, and opens the menu on that catalog. The shelf
 * must be read before Menu is called, as the harness is built from the catalog's scenes and
 * assets. Results are checked in several places at once: the catalog, the buttons, the store and
 * the files on disk.
 */
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Game;
using FlipBeat.Game.Content;
using FlipBeat.Game.Editor;
using FlipBeat.Game.Scenes;
using FlipBeat.Host.Content;
using FlipBeat.Host.Import;

namespace FlipBeat.Host.Tests.Import;

public class MySongsTests(SongFiles files) : IClassFixture<SongFiles>
{
    private static MenuScene.Parts Parts => MenuScene.Last!;

    private static Harness Menu(SceneCatalog catalog)
    {
        var h = new Harness(catalog.Scenes, catalog.Assets);
        h.Store.SetString("SavedName", "Player One");
        h.Store.SetString("Music", "On");
        h.Store.SetString("SFX", "On");
        h.Open(0);
        h.Step();
        return h;
    }

    // A button on screen now: the rows rebuilt after a change leave their old buttons destroyed.
    private static bool Live(string button) => Parts.Buttons.TryGetValue(button, out var b) && !b.GameObject.IsDestroyed;

    private static void Click(Harness h, string button) => h.Click(Parts.Buttons[button].GameObject);

    [Fact]
    public void An_imported_song_is_played_from_my_songs_with_its_own_music_and_best_distance_and_the_bot_wins_it()
    {
        var songs = TestDirectory.Make("shelf");
        var song = new SongImporter(songs).Import(files.Wav);
        var catalog = SceneCatalog.Create();
        ShelfCatalog.AddTo(catalog, songs, new RecordingLog());
        using var h = Menu(catalog);
        var key = SongImporter.BestKey(song.Sha, "easy");
        h.Store.SetInt(key, 12);
        // The scene is loaded again after the best distance is stored, so the song's button is
        // built with the 12 m in its caption.
        h.World.LoadScene(0);
        h.Step();

        Click(h, "PlayButton");
        Click(h, "MySongsButton");
        Assert.False(Parts.LevelSelect.ActiveSelf);
        Assert.Equal("EASY 12m", Parts.Buttons["Play Test Song easy"].GameObject.GetComponentInChildren<Text>()!.Value);
        Click(h, "Play Test Song easy");
        Assert.True(h.RunUntil(() => h.World.ActiveSceneName == "Test Song (easy)", 2f));

        Assert.Equal(ImportedSongName.Of(song.Sha), GameManager.instance!.song!.Name);
        Assert.Equal(files.Seconds, GameManager.instance.song.Length, 0.1f);
        var pilot = new RunnerAutopilot();
        var outcome = RunOutcome.None;
        // At most 5400 frames: a run that neither wins nor ends stops here and fails the assertion
        // below with None.
        for (var frame = 0; frame < 60 * 90 && outcome == RunOutcome.None; frame++)
        {
            h.Step(pilot.Drive);
            outcome = RunOutcome.Current() ?? RunOutcome.None;
        }
        Assert.Equal(RunOutcome.Victory, outcome);
        // The stored 12 had to be beaten, so a value above it can only come from this run.
        Assert.True(h.Store.GetInt(key) > 12, "the best distance of the song's easy level was not kept under its own key");

        // What a run of a built-in level leaves, the imported one leaves too: its coins banked, its stars
        // counted, the distance on the local leaderboard and the distance challenges it reached completed.
        var player = PlayerController.instance!;
        // Read before the wait for the menu, while the run's player and game manager are still the
        // current ones.
        var (coins, stars, end) = (player.coins, player.stars, GameManager.instance!.end);
        // With no coins or stars the checks of what is banked would pass without showing anything.
        Assert.True(coins > 0 && stars > 0, $"the chart gave {coins} coins and {stars} stars");
        Assert.True(h.RunUntil(() => h.World.ActiveSceneName == MenuScene.SceneName, 10f));
        Assert.Contains(("Player One", end), h.Leaderboard.Added);
        var completed = h.Store.GetString(SaveKeys.CompletedChallenges);
        var reached = MenuContent.Goals.Where(g => g.Type == AchievementType.Score && g.What <= end).ToList();
        Assert.NotEmpty(reached);
        // The separator is part of the search, so that a name such as "Run 10" is not found inside
        // "Run 100".
        Assert.All(reached, g => Assert.Contains(g.Name + SaveKeys.ListSeparator, completed));
        // Takes in completed goals of any type, as each adds its prize to the bank: 40 coins and
        // prizes of 100 and 50 make 190.
        var prizes = MenuContent.Goals.Where(g => completed.Contains(g.Name + SaveKeys.ListSeparator, StringComparison.Ordinal)).Sum(g => g.Coins);
        Assert.Equal(coins + prizes, h.Store.GetInt(SaveKeys.Coins));
        // The nearest distance goal still ahead, whose row shows progress; the run must end short
        // of at least one.
        var next = MenuContent.Goals.Where(g => g.Type == AchievementType.Score && g.What > end).MinBy(g => g.What)!;
        Click(h, "ChallengesButton");
        h.Step();
        var progress = Parts.ChallengePage.Transform.Children.Single(c => c.GameObject.Name == "List").Children.Single().Children
            .Select(c => c.GameObject.GetComponent<Challenge>()!).Single(c => c.titleText!.Value == next.Name).progressText!.Value;
        Assert.Equal($"Best {end} / {next.What} m", progress);
    }

    [Fact]
    public void A_song_whose_file_is_gone_is_listed_as_missing_with_nothing_to_play_and_remove_takes_it_off()
    {
        var songs = TestDirectory.Make("shelf");
        var song = new SongImporter(songs).Import(files.Wav);
        // Only the sound goes; the song's entry stays on the shelf, and that is what gets it
        // listed as missing.
        File.Delete(Path.Combine(songs, song.SongFile));
        var catalog = SceneCatalog.Create();
        ShelfCatalog.AddTo(catalog, songs, new RecordingLog());

        using var h = Menu(catalog);

        var listed = Assert.Single(catalog.MySongs);
        Assert.True(listed.Missing);
        Assert.DoesNotContain("Play Test Song easy", Parts.Buttons.Keys);
        Assert.True(catalog.Scenes.IndexOf("Test Song (easy)") < 0);
        Click(h, "PlayButton");
        Click(h, "MySongsButton");
        Click(h, "Remove Test Song");
        // The player is asked first: nothing goes until the removal is confirmed.
        Assert.Single(SongShelf.List(songs));
        Click(h, "RemoveYes");
        Assert.Empty(SongShelf.List(songs));
        Assert.Empty(catalog.MySongs);
        // The entry's own file must go as well, even though the sound it names was already gone.
        Assert.Empty(Directory.GetFiles(songs));
    }

    [Fact]
    public void Removing_a_song_leaves_the_levels_saved_on_it_listed_as_missing_at_once_with_their_files_kept()
    {
        var data = TestDirectory.Make("shelf-saved");
        var (songs, levels) = (Path.Combine(data, "songs"), Path.Combine(data, "levels"));
        var song = new SongImporter(songs).Import(files.Wav);
        // The level is changed on a copy, then tied to the song by the name made from its hash;
        // that name is how the removal finds it.
        var level = LevelCopy.Of(song.Levels[0]);
        (level.song, level.sceneName) = (ImportedSongName.Of(song.Sha), "My Remix");
        Directory.CreateDirectory(levels);
        var file = Path.Combine(levels, "My Remix.level");
        File.WriteAllText(file, LevelWriter.Write(level));
        var catalog = SceneCatalog.Create();
        ShelfCatalog.AddTo(catalog, songs, new RecordingLog(), levels);
        using var h = Menu(catalog);
        var boards = Parts.Leaderboard;
        Assert.Contains("My Remix", boards.levelScenes);
        // The starting point: the level has its song, so being missing later is the removal's
        // doing.
        Assert.False(catalog.Shelf.Saved.Single().Missing);

        Click(h, "PlayButton");
        Click(h, "MySongsButton");
        Assert.Contains("Play My Remix " + level.difficulty, Parts.Buttons.Keys);
        Click(h, "Remove Test Song");
        Click(h, "RemoveYes");
        h.Step();

        // Nothing reaches it any more: no scene, no play button, no board, nothing to edit...
        Assert.True(catalog.Scenes.IndexOf("My Remix") < 0);
        Assert.False(Live("Play My Remix " + level.difficulty));
        Assert.True(Live("Remove My Remix"));
        Assert.DoesNotContain("My Remix", boards.levelScenes);
        // Scenes and titles are read side by side, so taking a board out of one list only would
        // put the wrong title on those after it.
        Assert.Equal(boards.levelScenes.Count, boards.levelTitles.Count);
        // Asking for the level by name must do nothing now: five frames later the menu is still
        // the active scene.
        Parts.Menu.PlayLevel("My Remix");
        h.Step(5);
        Assert.Equal(MenuScene.SceneName, h.World.ActiveSceneName);
        // ...but the player's work is kept and listed as it is at the next start: missing its song.
        Assert.True(File.Exists(file));
        Assert.True(Assert.Single(catalog.MySongs).Missing);
        Assert.True(Assert.Single(catalog.Shelf.Saved).Missing);
        Click(h, "MySongsBackButton");
        Click(h, "LevelBackButton");
        Click(h, "CreateButton");
        h.Step();
        Assert.False(Live("Edit saved My Remix"));
        // A new catalog filled from the same folders is what the next start would see, and it must
        // agree with the list changed in place.
        var restarted = SceneCatalog.Create();
        ShelfCatalog.AddTo(restarted, songs, new RecordingLog(), levels);
        Assert.Equal([(true, "My Remix")], restarted.MySongs.Select(l => (l.Missing, l.Title)));

        // Its missing line can still be removed, after asking, and then its file goes.
        Click(h, "CreateBackButton");
        Click(h, "PlayButton");
        Click(h, "MySongsButton");
        Click(h, "Remove My Remix");
        Click(h, "RemoveYes");
        // With the song already gone, this was the last line, so the list ends up empty.
        Assert.Empty(catalog.MySongs);
        Assert.False(File.Exists(file));
    }
}
