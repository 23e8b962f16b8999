using FlipBeat.Engine;
using FlipBeat.Game.Editor;
using FlipBeat.Game.Scenes;

namespace FlipBeat.Game.Tests.Editor;

/// <summary>A playtest is not a run: what it collects and reaches stays out of the save, and its end goes back to the editor.</summary>
public class PlaytestKeepsNothingTests
{
    [Fact]
    public void A_playtest_that_collects_coins_and_wins_keeps_nothing_and_goes_back_to_the_editor_where_it_was()
    {
        using var f = new EditorDeskFixture();
        var store = f.H.Store;
        store.SetString(SaveKeys.SavedName, "Ann");
        // Just short of the coin and star challenges, and a playtest from late in the level is past the distance ones.
        store.SetInt(SaveKeys.Coins, 490);
        store.SetInt(SaveKeys.Stars, 8);
        // The settings a level writes when it finds them unset.
        store.SetString(SaveKeys.Music, SaveKeys.On);
        store.SetString(SaveKeys.SFX, SaveKeys.On);
        var level = f.Editor.Level;
        var opening = f.H.Services.Get<EditorOpening>();
        var from = level.waitSongTime + level.end - 25f;
        opening.Playhead = from;
        f.View.ScrollTo(from - 5f);
        var viewStart = f.View.Start;
        var session = opening.Session;
        var writes = store.Writes;

        f.H.Click(EditorScene.Buttons["Playtest"].GameObject);
        f.H.Step();
        Assert.Equal(EditorScene.PlaytestSceneName, f.H.World.ActiveSceneName);
        var pilot = new RunnerAutopilot();
        var (coins, stars, won) = (0, 0, false);
        for (var frame = 0; frame < 60 * 45 && f.H.World.ActiveSceneName != EditorScene.SceneName; frame++)
        {
            f.H.Step(pilot.Drive);
            if (GameManager.instance is { } gm && PlayerController.instance is { } runner)
            {
                Assert.False(runner.dead);
                (coins, stars) = (Math.Max(coins, runner.coins), Math.Max(stars, runner.stars));
                won |= gm.victoryGO!.ActiveSelf;
            }
        }

        Assert.True(won);
        Assert.True(coins > 0, "the playtest collected no coins to bank");
        Assert.Equal(EditorScene.SceneName, f.H.World.ActiveSceneName);
        Assert.Equal(writes, store.Writes);
        Assert.Equal(490, store.GetInt(SaveKeys.Coins));
        Assert.Equal(8, store.GetInt(SaveKeys.Stars));
        Assert.Equal("", store.GetString(SaveKeys.CompletedChallenges));
        Assert.Equal(0, store.GetInt(f.Record.highscoreString));
        Assert.Empty(f.H.Leaderboard.Added);
        Assert.Same(session, opening.Session);
        Assert.Equal(from, opening.Playhead, 1e-3f);
        Assert.Equal(viewStart, f.View.Start, 1e-3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_playtest_death_shows_no_results_and_goes_back_to_the_editor_with_the_save_untouched(bool practiceOn)
    {
        using var f = new EditorDeskFixture();
        // The level select's practice switch left on: a playtest is still a playtest.
        f.H.Services.Get<LevelPlayMode>().Practice = practiceOn;
        var store = f.H.Store;
        store.SetString(SaveKeys.SavedName, "Ann");
        store.SetString(SaveKeys.Music, SaveKeys.On);
        store.SetString(SaveKeys.SFX, SaveKeys.On);
        store.SetInt(SaveKeys.Coins, 123);
        var opening = f.H.Services.Get<EditorOpening>();
        opening.Playhead = 40f;
        var writes = store.Writes;

        f.Key(Key.P);
        f.H.Step();
        Assert.False(GameManager.instance!.practice);
        Assert.Null(f.H.World.Find("PracticeTag"));
        Assert.Equal(RetryLoop.PlaytestLine, f.H.World.Find("Attempt")!.GetComponent<Text>()!.Value);
        var (died, results) = (false, false);
        // No hand on the screen: the first wall in the runner's lane ends it.
        for (var frame = 0; frame < 60 * 30 && f.H.World.ActiveSceneName != EditorScene.SceneName; frame++)
        {
            f.H.Step();
            died |= PlayerController.instance is { dead: true };
            results |= GameManager.instance is { deathGO.ActiveSelf: true };
        }

        Assert.True(died);
        Assert.False(results);
        Assert.Equal(EditorScene.SceneName, f.H.World.ActiveSceneName);
        Assert.Equal(writes, store.Writes);
        Assert.Empty(f.H.Leaderboard.Added);
        Assert.Equal(40f, opening.Playhead, 1e-3f);
    }
}
