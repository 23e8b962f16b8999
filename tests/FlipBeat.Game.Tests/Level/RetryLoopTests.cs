/*
 * Checks the loop of playing, dying and trying again: the attempt counter, the progress percent,
 * the run time, the replay keys and the victory card. Percent and Clock are tested directly as
 * plain functions. The other tests run a level in LevelFixture and read the labels by object name.
 * After a replay f.Gm gives the new run's manager, so a test that compares runs has to keep the
 * old one in a variable.
 */
using FlipBeat.Engine;
using FlipBeat.Game.Scenes;
using FlipBeat.Game.Tests.Fixtures;

namespace FlipBeat.Game.Tests;

public class RetryLoopTests
{
    private static string AttemptsKey => SaveKeys.AttemptsOf(TestLevel.HighscoreKey);

    private static Text Label(LevelFixture f, string name) => f.World.Find(name)!.GetComponent<Text>()!;

    /// <summary>
    /// The percent is cut, not rounded: 25.9 of 26 is 99.6 and gives 99, so 100 means the end was
    /// reached. Results stay within 0 to 100, and a level of length 0 gives 0 instead of dividing
    /// by it.
    /// </summary>
    [Theory]
    [InlineData(0f, 26, 0)]
    [InlineData(13f, 26, 50)]
    [InlineData(25.9f, 26, 99)]
    [InlineData(26f, 26, 100)]
    [InlineData(40f, 26, 100)]
    [InlineData(-1f, 26, 0)]
    [InlineData(5f, 0, 0)]
    public void Progress_is_a_whole_percent_of_the_level(float distance, int end, int percent) =>
        Assert.Equal(percent, RetryLoop.Percent(distance, end));

    /// <summary>
    /// Fractions of a second are dropped, so 179.5 reads 2:59, and a negative time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(5.9f, "0:05")]
    [InlineData(65f, "1:05")]
    [InlineData(179.5f, "2:59")]
    [InlineData(1500f, "25:00")] // past the texts kept, made anew
    [InlineData(-3f, "0:00")]
    public void The_run_time_reads_as_minutes_and_seconds_the_same_every_time(float seconds, string text)
    {
        Assert.Equal(text, RetryLoop.Clock(seconds));
        // The second call must give the same text, whether it was kept from the first or made
        // anew.
        Assert.Equal(text, RetryLoop.Clock(seconds));
    }

    [Fact]
    public void Each_run_counts_an_attempt_shown_in_the_run_and_on_the_results_with_the_percent()
    {
        using var f = new LevelFixture();
        f.H.Step();
        Assert.Equal(1, f.H.Store.GetInt(AttemptsKey));
        Assert.Equal("ATTEMPT 1", Label(f, "Attempt").Value);

        f.H.RunSeconds(3f);
        Assert.Equal(RetryLoop.Percent(f.Gm.score, f.Gm.end) + "%", Label(f, "Progress").Value);
        // Guards the check above, which would also pass if both sides still stood at 0%.
        Assert.NotEqual("0%", Label(f, "Progress").Value);

        f.Gm.PlayAgain();
        f.H.Step(2);
        Assert.Equal(2, f.H.Store.GetInt(AttemptsKey));
        Assert.Equal("ATTEMPT 2", Label(f, "Attempt").Value);
        f.PastStart();
        // The level is 26 long, so dying at 13 is exactly half and the results must say 50%.
        f.Kill(atDistance: 13f);
        Assert.True(f.H.RunUntil(() => f.Gm.deathGO!.ActiveSelf, 6f));
        f.H.Step();
        Assert.Equal("ATTEMPT 2   50%", Label(f, "DeathAttempt").Value);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.R)]
    [InlineData(Key.Enter)]
    public void On_the_results_the_key_plays_again_at_once(Key key)
    {
        using var f = new LevelFixture();
        f.PastStart();
        var first = f.Gm;
        f.Kill();
        Assert.True(f.H.RunUntil(() => f.Gm.deathGO!.ActiveSelf, 6f));
        f.H.PressKey(key);
        f.H.Step(2);
        // A different manager proves that the level was really started anew, not just that the
        // results were hidden.
        Assert.NotSame(first, f.Gm);
        Assert.False(f.Gm.deathGO!.ActiveSelf);
        Assert.Equal(2, f.H.Store.GetInt(AttemptsKey));
    }

    [Fact]
    public void During_the_run_the_replay_keys_do_not_restart_it()
    {
        using var f = new LevelFixture();
        f.PastStart();
        var gm = f.Gm;
        f.H.PressKey(Key.R);
        f.H.Step();
        f.H.PressKey(Key.Enter);
        f.H.Step(2);
        // The same manager and an attempt count still at 1 show that neither key restarted the
        // run.
        Assert.Same(gm, f.Gm);
        Assert.Equal(1, f.H.Store.GetInt(AttemptsKey));
    }

    [Fact]
    public void The_victory_card_shows_distance_stars_coins_attempts_and_time_and_marks_the_level_won()
    {
        // Six attempts are already stored, and opening the level counts this run as the seventh,
        // which the card shows.
        using var f = new LevelFixture(beforeOpen: h => h.Store.SetInt(SaveKeys.AttemptsOf(TestLevel.HighscoreKey), 6));
        // This is 65 frames, or about 1.08 seconds, which the clock cuts to 0:01.
        f.H.RunSeconds(65f / 60f);
        f.Player.coins = 3;
        f.Player.stars = 2;
        f.Gm.Victory();
        f.H.Step();
        var shown = new[] { "VictoryDistance", "VictoryStars", "VictoryCoins", "VictoryAttempts", "VictoryTime" }.Select(n => Label(f, n).Value);
        Assert.Equal(new[] { "26m", "2", "3", "7", "0:01" }, shown);
        Assert.Equal(TestLevel.Name, f.World.Services.Get<LevelSelectFocus>().Won);
        // Nothing is pressed, so the card has to return to the menu by itself within three
        // seconds.
        f.H.RunSeconds(3f);
        Assert.Equal(TestLevel.MenuName, f.World.ActiveSceneName);
    }
}
