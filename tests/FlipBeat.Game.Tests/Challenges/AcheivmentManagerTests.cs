/*
 * Checks how the challenge manager judges goals against saved progress, pays and announces them,
 * and lists them on a page. ChallengeFixture seeds the store, then Build creates the manager,
 * whose first pass is over by the time Build returns, so saved values must be in place before that
 * call. Results are read back from the CompletedChallenges, Coins and PurchasedItems keys, the
 * popup and the recorded sounds. GameManager.instance is static, so the tests that set it clear it
 * again in a finally block.
 */
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;

namespace FlipBeat.Game.Tests;

public class AcheivmentManagerTests
{
    /// <summary>
    /// For stars and coins MoreThan means at least and LessThan at most: 100 against 100 passes
    /// both. None passes coins on equality, as 500 against 500 does. Places and finished games
    /// follow other rules: a stored place of 4 fails MoreThan 3, and a stored CompletedGame of 1
    /// passes where 2 fails.
    /// </summary>
    [Theory]
    [InlineData(AchievementType.Stars, Operation.MoreThan, 100, 100, true)]
    [InlineData(AchievementType.Stars, Operation.MoreThan, 100, 99, false)]
    [InlineData(AchievementType.Stars, Operation.LessThan, 100, 100, true)]
    [InlineData(AchievementType.Stars, Operation.LessThan, 100, 101, false)]
    [InlineData(AchievementType.Stars, Operation.None, 100, 500, false)]
    [InlineData(AchievementType.Coins, Operation.MoreThan, 500, 500, true)]
    [InlineData(AchievementType.Coins, Operation.MoreThan, 500, 499, false)]
    [InlineData(AchievementType.Coins, Operation.LessThan, 500, 500, true)]
    [InlineData(AchievementType.Coins, Operation.LessThan, 500, 501, false)]
    [InlineData(AchievementType.Coins, Operation.None, 500, 500, true)]
    [InlineData(AchievementType.Coins, Operation.None, 500, 499, false)]
    [InlineData(AchievementType.HighscorePlace, Operation.LessThan, 3, 3, true)]
    [InlineData(AchievementType.HighscorePlace, Operation.MoreThan, 3, 4, false)]
    [InlineData(AchievementType.HighscorePlace, Operation.MoreThan, 0, 0, true)]
    [InlineData(AchievementType.CompletedGame, Operation.LessThan, 7, 1, true)]
    [InlineData(AchievementType.CompletedGame, Operation.MoreThan, 0, 2, false)]
    public void Saved_progress_is_compared_with_equality_included(AchievementType type, Operation op, int what, int stored, bool met)
    {
        using var f = new ChallengeFixture();
        // The leaderboard place is saved under a key that differs from its enum name, so the key
        // is mapped by hand.
        var key = type switch
        {
            AchievementType.Stars => "Stars",
            AchievementType.Coins => "Coins",
            AchievementType.HighscorePlace => "LeaderboardPlace",
            _ => "CompletedGame",
        };
        // A zero is not written, so the row that stores 0 runs against a missing key.
        if (stored != 0)
        {
            f.H.Store.SetInt(key, stored);
        }
        f.Build(ChallengeFixture.Make("Goal", type, op, what, Prize.None));
        // Each completed name is saved with a comma and a space after it, hence the trailing
        // separator in the expected text.
        Assert.Equal(met ? "Goal, " : "", f.H.Store.GetString("CompletedChallenges"));
    }

    /// <summary>
    /// The boundary rows show equality counting both ways for a float score: 50 passes MoreThan 50
    /// and LessThan 50, while 49.9 and 50.1 fail. With None, even 100 against 50 is not met.
    /// </summary>
    [Theory]
    [InlineData(Operation.MoreThan, 50, 50f, true)]
    [InlineData(Operation.MoreThan, 50, 49.9f, false)]
    [InlineData(Operation.LessThan, 50, 50f, true)]
    [InlineData(Operation.LessThan, 50, 50.1f, false)]
    [InlineData(Operation.None, 50, 100f, false)]
    public void A_distance_challenge_reads_the_live_director(Operation op, int what, float score, bool met)
    {
        using var f = new ChallengeFixture();
        f.Build(ChallengeFixture.Make("Run", AchievementType.Score, op, what, Prize.None));
        // The first pass ran without a director, so nothing may be recorded yet, not even for the
        // LessThan rows.
        Assert.Equal("", f.H.Store.GetString("CompletedChallenges"));

        GameManager? director = null;
        f.H.Build(w => director = w.CreateObject("Director").AddComponent<GameManager>());
        director!.score = score;
        GameManager.instance = director;
        try
        {
            // The pass is called directly, so the test need not wait for the check interval.
            f.Manager.CheckChallenge();
            Assert.Equal(met ? "Run, " : "", f.H.Store.GetString("CompletedChallenges"));
        }
        finally
        {
            // The static field would outlive this test and hand its director to the next one.
            GameManager.instance = null;
        }
    }

    [Fact]
    public void Without_a_live_director_a_distance_challenge_is_never_met()
    {
        using var f = new ChallengeFixture();
        // LessThan is chosen because a missing distance read as 0 would pass 0 against 50; only a
        // check for a live director keeps this goal open.
        f.Build(ChallengeFixture.Make("Run", AchievementType.Score, Operation.LessThan, 50, Prize.None));
        GameManager? director = null;
        f.H.Build(w => director = w.CreateObject("Director").AddComponent<GameManager>());
        GameManager.instance = director;
        try
        {
            // The director's object is destroyed before the pass, so the goal must stay open
            // although a director once existed.
            f.H.World.Destroy(director!.GameObject);
            f.Manager.CheckChallenge();
            Assert.Equal("", f.H.Store.GetString("CompletedChallenges"));
        }
        finally
        {
            GameManager.instance = null;
        }
    }

    [Fact]
    public void An_owned_skin_is_found_as_a_substring()
    {
        using var f = new ChallengeFixture();
        f.H.Store.SetString("PurchasedItems", "Defaulty, Blazer, ");
        var owns = ChallengeFixture.Make("Owner", AchievementType.BoughtSkin, prize: Prize.None);
        // Blaze is no entry of its own but lies inside Blazer, so it counts as owned. The
        // lower-case blaze below does not, because the search respects case.
        owns.needSkinBought = "Blaze";
        var missing = ChallengeFixture.Make("Collector", AchievementType.BoughtSkin, prize: Prize.None);
        missing.needSkinBought = "blaze";
        f.Build(owns, missing);
        Assert.Equal("Owner, ", f.H.Store.GetString("CompletedChallenges"));
    }

    [Fact]
    public void A_completion_is_recorded_announced_and_paid_exactly_1000_coins_once()
    {
        using var f = new ChallengeFixture();
        f.H.Store.SetInt("Stars", 10);
        f.H.Store.SetInt("Coins", 5);
        // Ten saved stars against a goal of ten meet it on equality, so Build already completes
        // and pays it.
        var goal = ChallengeFixture.Make("Ten stars", AchievementType.Stars, Operation.MoreThan, 10, Prize.Coin);
        f.Build(goal);

        // The 5 saved coins plus the prize of 1000 make 1005.
        Assert.Equal(1005, f.H.Store.GetInt("Coins"));
        Assert.Equal("Ten stars, ", f.H.Store.GetString("CompletedChallenges"));
        Assert.True(f.Popup.ActiveSelf);
        Assert.Equal("Achievment Unlocked!", f.Manager.titleText!.Value);
        Assert.Equal("Do Ten stars", f.Manager.bodyText!.Value);
        Assert.Equal("Prize of Ten stars", f.Manager.wonText!.Value);
        Assert.Same(goal.wonImage, f.Manager.wonImage!.Sprite);
        // The log line joins its parts with a bar, and its first part is empty here.
        Assert.Equal(" | Achievment Unlocked! | Do Ten stars", Assert.Single(f.H.Log.Lines));
        f.H.Step();
        Assert.Equal([("cheer", 0.8f)], f.H.OneShots);

        // Neither another full pass nor a direct check of the first goal may pay again, since the
        // name is already in CompletedChallenges. A pass with nothing new also hides the popup.
        f.Manager.CheckChallenge();
        f.Manager.Check(0);
        f.H.Step();
        Assert.Equal(1005, f.H.Store.GetInt("Coins"));
        Assert.Equal("Ten stars, ", f.H.Store.GetString("CompletedChallenges"));
        Assert.False(f.Popup.ActiveSelf);
        Assert.Single(f.H.OneShots);
    }

    [Fact]
    public void A_skin_prize_is_appended_without_a_separator()
    {
        using var f = new ChallengeFixture();
        f.H.Store.SetString("PurchasedItems", "Defaulty, ");
        var goal = ChallengeFixture.Make("Owner", AchievementType.BoughtSkin, prize: Prize.Skin);
        var plain = ChallengeFixture.Make("Default prize", AchievementType.BoughtSkin, prize: Prize.Skin);
        // Only the first goal names its skin; the second keeps the default text of WonThisSkin,
        // which is then saved like a skin name.
        goal.WonThisSkin = "Golden";
        f.Build(goal, plain);
        // Both prizes land behind the saved list with no comma between or after them, unlike the
        // entry that was there before.
        Assert.Equal("Defaulty, Golden Won This Skin!", f.H.Store.GetString("PurchasedItems"));
        // A skin prize pays no coins.
        Assert.Equal(0, f.H.Store.GetInt("Coins"));
    }

    [Theory]
    [InlineData("On", "Off", true)]
    [InlineData("Off", "On", false)]
    public void The_completion_sound_follows_the_music_setting(string music, string sfx, bool heard)
    {
        // The two settings are opposed in each row, so the outcome shows which of them decides:
        // with Music on and SFX off the sound is still heard.
        using var f = new ChallengeFixture(music, sfx);
        f.H.Store.SetInt("Stars", 1);
        f.Build(ChallengeFixture.Make("Star", AchievementType.Stars, Operation.MoreThan, 1));
        f.H.Step();
        Assert.Equal(heard ? 1 : 0, f.H.OneShots.Count);
        // The prize is paid whether or not the sound plays.
        Assert.Equal(1000, f.H.Store.GetInt("Coins"));
    }

    [Fact]
    public void Two_completions_in_one_pass_are_both_paid_and_the_popup_shows_the_second()
    {
        using var f = new ChallengeFixture();
        // Three stars meet both goals, 1 and 2, in the same pass.
        f.H.Store.SetInt("Stars", 3);
        var first = ChallengeFixture.Make("First", AchievementType.Stars, Operation.MoreThan, 1);
        var second = ChallengeFixture.Make("Second", AchievementType.Stars, Operation.MoreThan, 2);
        f.Build(first, second);
        Assert.Equal(2000, f.H.Store.GetInt("Coins"));
        Assert.Equal("First, Second, ", f.H.Store.GetString("CompletedChallenges"));
        // Both goals write to the one popup, so the later text replaces the earlier, while the
        // sounds add up to two.
        Assert.Equal("Do Second", f.Manager.bodyText!.Value);
        f.H.Step();
        Assert.Equal(2, f.H.OneShots.Count);
    }

    [Fact]
    public void A_name_inside_a_completed_name_counts_as_completed()
    {
        using var f = new ChallengeFixture();
        // The saved text contains Star as part of Star collector. Five stars would meet the goal,
        // but the completed check finds the name first, so there is neither prize nor popup.
        f.H.Store.SetString("CompletedChallenges", "Star collector, ");
        f.H.Store.SetInt("Stars", 5);
        f.Build(ChallengeFixture.Make("Star", AchievementType.Stars, Operation.MoreThan, 1));
        Assert.Equal(0, f.H.Store.GetInt("Coins"));
        Assert.False(f.Popup.ActiveSelf);
    }

    [Fact]
    public void The_list_has_a_row_per_challenge_covered_until_completed()
    {
        using var f = new ChallengeFixture();
        f.H.Store.SetInt("Stars", 5);
        f.Build(
            ChallengeFixture.Make("Five stars", AchievementType.Stars, Operation.MoreThan, 5),
            ChallengeFixture.Make("Rich", AchievementType.Coins, Operation.MoreThan, 100000),
            ChallengeFixture.Make("Top ten", AchievementType.HighscorePlace, Operation.MoreThan, 10));
        f.H.Step();
        var rows = f.Rows;
        // Three rows of 120 give a content height of 360; the width set by the fixture stays as it
        // was.
        Assert.Equal(3 * ChallengeFixture.RowHeight, f.Content.Size.Y);
        Assert.Equal(1200f, f.Content.Size.X);
        Assert.Equal(["Five stars", "Rich", "Top ten"], rows.Select(r => r.titleText!.Value));
        Assert.Equal(["Do Five stars", "Do Rich", "Do Top ten"], rows.Select(r => r.rewardText!.Value));
        Assert.Same(f.Manager.achievments[1].wonImage, rows[1].rewardImage!.Sprite);
        // Only the first goal is met, with 5 stars against 5. The other two find no saved coins or
        // place and stay covered.
        Assert.Equal([false, true, true], rows.Select(r => r.cover!.ActiveSelf));
    }

    [Fact]
    public void Passes_run_every_check_time_and_stop_while_paused()
    {
        using var f = new ChallengeFixture(checkTime: 2f);
        f.Build(ChallengeFixture.Make("Rich", AchievementType.Coins, Operation.MoreThan, 2000, Prize.None));
        // The first pass has already seen no coins, so the 2000 saved next can only be noticed by
        // a later one.
        f.H.Step(3);
        f.H.Store.SetInt("Coins", 2000);
        // Three frames and 1.5 s stay short of the 2 s interval; the further 0.6 s carries the
        // clock past it.
        f.H.RunSeconds(1.5f);
        Assert.Equal("", f.H.Store.GetString("CompletedChallenges"));
        f.H.RunSeconds(0.6f);
        Assert.Equal("Rich, ", f.H.Store.GetString("CompletedChallenges"));
        Assert.True(f.Popup.ActiveSelf);

        // Five seconds would hold two passes, and the first would hide the popup. That it stays up
        // shows the wait follows scaled time.
        f.H.World.Time.TimeScale = 0f;
        f.H.RunSeconds(5f);
        Assert.True(f.Popup.ActiveSelf);
        f.H.World.Time.TimeScale = 1f;
        f.H.RunSeconds(2.1f);
        Assert.False(f.Popup.ActiveSelf);
    }

    [Fact]
    public void The_manager_outlives_its_scene()
    {
        var scenes = new SceneRegistry().Add("A", w => w.CreateObject("Stage")).Add("B", _ => { });
        using var h = new Harness(scenes);
        h.Open("A");
        AcheivmentManager? m = null;
        // The manager is created while scene A is open, so it would go with that scene if it did
        // not keep itself alive.
        h.Build(w => m = w.CreateObject("Challenges").AddComponent<AcheivmentManager>());
        h.World.LoadScene("B");
        h.Step();
        Assert.True(m.IsAlive());
        Assert.Same(m, AcheivmentManager.instance);
    }
}
