using FlipBeat.Engine;
using FlipBeat.Game;
using FlipBeat.Game.Scenes;
using FlipBeat.Host.Testing;

namespace FlipBeat.Host.Tests.Replays;

/// <summary>"Watch your best" from the level select: the kept run plays again as it was, and earns or sends nothing.</summary>
[Collection("Game worlds")]
public class WatchBestTests(GameContent content) : IClassFixture<GameContent>
{
    [Theory]
    [InlineData("Neon Drive", 30f)]
    [InlineData("Overdrive", null)]
    public void The_best_run_watched_from_the_level_select_reaches_its_distance_and_outcome_and_changes_nothing(string level, float? dieAt)
    {
        using var run = new RecordedRun(content.Game, dieAt: dieAt, clock: new JitteryClock(3));
        run.World.OpenSceneNow(level);
        run.PlayUntilScored();
        run.PlayToResults();
        var (distance, outcome) = (run.Distance, run.Outcome);
        run.Best.Flush();
        run.World.LoadScene(MenuScene.SceneName);
        Frames(run, 3);
        var stars = run.Store.GetInt(SaveKeys.Stars);
        var coins = run.Store.GetInt(SaveKeys.Coins);

        // Only the level with a kept run offers to watch it.
        var watches = run.World.Objects.Where(o => o.Name.StartsWith("Watch ", StringComparison.Ordinal) && !o.IsDestroyed).ToList();
        Assert.Equal(["Watch " + level], watches.Where(o => o.ActiveSelf).Select(o => o.Name));
        Assert.True(watches.Count > 1);
        watches.Single(o => o.ActiveSelf).GetComponent<Button>()!.Click();
        var seen = (Distance: 0, Outcome: "");
        for (var i = 0; i < 20_000 && run.Driver.Playback is not null; i++)
        {
            run.Driver.Frame(run.World, default);
            if (RunOutcome.Current() is { } now && now != RunOutcome.None)
            {
                seen = (RunOutcome.Distance(), now);
            }
        }
        Frames(run, 3);

        Assert.Equal((distance, outcome), seen);
        Assert.Single(run.Board.Added);
        Assert.Equal((stars, coins), (run.Store.GetInt(SaveKeys.Stars), run.Store.GetInt(SaveKeys.Coins)));
        Assert.Equal(MenuScene.SceneName, run.World.ActiveSceneName);
    }

    // The replay holds the input while it plays: a full-screen ad then could not be closed until the run was over.
    [Theory]
    [InlineData("Neon Drive", 30f, true)]
    [InlineData("Overdrive", null, false)]
    public void A_watched_run_readies_counts_and_shows_no_full_screen_ad_while_the_run_it_replays_did(string level, float? dieAt, bool lost)
    {
        using var run = new RecordedRun(content.Game, dieAt: dieAt);
        run.Ads.FullScreenReady = true;
        run.World.OpenSceneNow(level);
        run.PlayUntilScored();
        run.PlayToResults();
        var adsOfTheRun = run.Ads.FullScreenShows;
        Assert.Equal(lost, adsOfTheRun > 0);
        run.Best.Flush();
        run.World.LoadScene(MenuScene.SceneName);
        Frames(run, 3);
        var callsBefore = run.Ads.Calls.Count(c => c.StartsWith("fullscreen.", StringComparison.Ordinal));

        run.Theatre.WatchBest(level);
        var ended = false;
        for (var i = 0; i < 20_000 && run.Driver.Playback is not null; i++)
        {
            run.Driver.Frame(run.World, default);
            if (!ended && RunOutcome.Current() is { } now && now != RunOutcome.None)
            {
                // The run's end on screen, its results' ad asked for as a slow frame could bring it in the tail.
                ended = true;
                GameManager.instance!.ShowAd();
            }
        }
        Frames(run, 3);

        Assert.True(ended);
        Assert.Equal(adsOfTheRun, run.Ads.FullScreenShows);
        Assert.Equal(callsBefore, run.Ads.Calls.Count(c => c.StartsWith("fullscreen.", StringComparison.Ordinal)));

        // Back from watching, the next run of the player's own meets its ad as before.
        run.World.OpenSceneNow("Neon Drive");
        Frames(run, 3);
        run.World.Services.FullScreenAds.Show();
        Assert.Equal(adsOfTheRun + 1, run.Ads.FullScreenShows);
    }

    private static void Frames(RecordedRun run, int n)
    {
        for (var i = 0; i < n; i++)
        {
            run.Driver.Frame(run.World, default);
        }
    }
}
