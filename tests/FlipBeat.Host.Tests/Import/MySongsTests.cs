using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Game;
using FlipBeat.Game.Content;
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
        for (var frame = 0; frame < 60 * 90 && outcome == RunOutcome.None; frame++)
        {
            h.Step(pilot.Drive);
            outcome = RunOutcome.Current() ?? RunOutcome.None;
        }
        Assert.Equal(RunOutcome.Victory, outcome);
        Assert.True(h.Store.GetInt(key) > 12, "the best distance of the song's easy level was not kept under its own key");

        // What a run of a built-in level leaves, the imported one leaves too: its coins banked, its stars
        // counted, the distance on the local leaderboard and the distance challenges it reached completed.
        var player = PlayerController.instance!;
        var (coins, stars, end) = (player.coins, player.stars, GameManager.instance!.end);
        Assert.True(coins > 0 && stars > 0, $"the chart gave {coins} coins and {stars} stars");
        Assert.True(h.RunUntil(() => h.World.ActiveSceneName == MenuScene.SceneName, 10f));
        Assert.Contains(("Player One", end), h.Leaderboard.Added);
        var completed = h.Store.GetString(SaveKeys.CompletedChallenges);
        var reached = MenuContent.Goals.Where(g => g.Type == AchievementType.Score && g.What <= end).ToList();
        Assert.NotEmpty(reached);
        Assert.All(reached, g => Assert.Contains(g.Name + SaveKeys.ListSeparator, completed));
        var prizes = MenuContent.Goals.Where(g => completed.Contains(g.Name + SaveKeys.ListSeparator, StringComparison.Ordinal)).Sum(g => g.Coins);
        Assert.Equal(coins + prizes, h.Store.GetInt(SaveKeys.Coins));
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
        Assert.Empty(Directory.GetFiles(songs));
    }
}
