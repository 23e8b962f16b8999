/*
 * Plays the test level from start to finish twice, once with an autopilot that wins and once with
 * no input, and checks what each ending saves. The store and leaderboard start with known values,
 * so the expected totals are those values plus what the run earned. The manager and player are
 * fetched before the run and still read after it.
 */
using FlipBeat.Engine;
using FlipBeat.Game.Scenes;
using FlipBeat.Game.Tests.Fixtures;

namespace FlipBeat.Game.Tests;

/// <summary>The test level played through from its creation, as a player would.</summary>
public class WholeRunTests
{
    [Fact]
    public void A_careful_player_reaches_the_portal_and_the_menu_opens()
    {
        using var f = new LevelFixture();
        f.H.Store.SetInt(SaveKeys.Coins, 100);
        f.H.Store.SetInt(SaveKeys.Stars, 3);
        f.H.Store.SetInt(SaveKeys.LeaderboardPlace, 4);
        var pilot = new RunnerAutopilot();
        var gm = f.Gm;
        var player = f.Player;
        var sawDrop = false;
        var coins = 0;
        // The loop ends when the scene changes or after 60 seconds of world time, so a stuck run
        // fails on the scene name instead of hanging.
        while (f.World.ActiveSceneName == TestLevel.Name && f.World.Time.TimeSinceStart < 60f)
        {
            f.H.Step(pilot.Drive);
            sawDrop |= player.flying;
            // Copied after every step, so the last count is at hand once the level's scene has
            // been left.
            coins = player.coins;
            Assert.False(player.dead, $"died at {gm.score:F1} m");
        }

        Assert.Equal(TestLevel.MenuName, f.World.ActiveSceneName);
        Assert.True(sawDrop);
        Assert.True(gm.wallControllers.Count >= 8);
        Assert.True(coins > 0, "the run should have picked up coins");
        Assert.Equal(100 + coins, f.H.Store.GetInt(SaveKeys.Coins));
        Assert.Equal(3, f.H.Store.GetInt(SaveKeys.Stars));
        Assert.Equal(26, f.H.Store.GetInt(TestLevel.HighscoreKey));
        // The score was sent to the leaderboard, but the saved place keeps its starting value of
        // 4.
        Assert.Equal(4, f.H.Store.GetInt(SaveKeys.LeaderboardPlace));
        Assert.Equal(("Tester", 26), Assert.Single(f.H.Leaderboard.Added));
    }

    [Fact]
    public void A_runner_that_never_flips_dies_at_the_first_low_wall_and_the_results_are_stored()
    {
        // Tester's old record is 2 and the run ends between 5 and 7, so it is a new record that
        // still lies below Ace's 100 and above Slow's 1. That gives place 2.
        using var f = new LevelFixture(beforeOpen: h =>
        {
            h.Leaderboard.ApplyAdds = true;
            h.Leaderboard.Records.Add(new LeaderboardRecord("Ace", 100));
            h.Leaderboard.Records.Add(new LeaderboardRecord("Tester", 2));
            h.Leaderboard.Records.Add(new LeaderboardRecord("Slow", 1));
            h.Store.SetInt(SaveKeys.Coins, 50);
            h.Store.SetInt(SaveKeys.Stars, 2);
        });
        var gm = f.Gm;
        var player = f.Player;
        Assert.True(f.H.RunUntil(() => player.dead, 20f));
        // The first low wall is cued at 3.5 s and takes about four seconds to reach the runner.
        Assert.InRange(gm.score, 5f, 7f);
        // Taken at the moment of death, this is the distance that the stored highscore and the
        // results text must match after rounding.
        var distance = gm.score;
        Assert.True(f.H.RunUntil(() => gm.deathGO!.ActiveSelf, 5f));
        f.H.RunSeconds(4f);

        var rounded = Maths.RoundToInt(distance);
        Assert.Equal(rounded, f.H.Store.GetInt(TestLevel.HighscoreKey));
        // A death still banks the run: the 50 starting coins, the coins picked up and the star
        // score rounded to a whole number.
        Assert.Equal(50 + player.coins + Maths.RoundToInt(gm.starScore), f.H.Store.GetInt(SaveKeys.Coins));
        Assert.Equal(2 + player.stars, f.H.Store.GetInt(SaveKeys.Stars));
        Assert.Equal(2, f.H.Store.GetInt(SaveKeys.LeaderboardPlace));
        Assert.Equal(NumberText.Metres(rounded), gm.deathScoreText!.Value);
        Assert.True(gm.newRecordGO!.ActiveSelf);
        Assert.Equal(TestLevel.Name, f.World.ActiveSceneName);
    }
}
