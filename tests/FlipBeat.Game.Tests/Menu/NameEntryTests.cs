/*
 * Types names into the menu's entry field, calls EnteredName and checks the message, the store,
 * the leaderboard and whether the menu was opened again. Length is the only test a name has to
 * pass here.
 */
namespace FlipBeat.Game.Tests;

public class NameEntryTests
{
    [Theory]
    [InlineData(4, "Name is too short")]
    [InlineData(5, null)]
    [InlineData(20, null)]
    [InlineData(21, "Name is too long")]
    public void Names_of_5_to_20_code_units_are_accepted(int length, string? message)
    {
        using var f = new MenuFixture().Open();
        var name = new string('a', length);
        f.Menu.enterName!.Text = name;
        f.Menu.EnteredName();
        f.H.Step();

        // A refused name leaves no trace: nothing is stored or sent, and the setup panel stays up
        // in the same opening of the menu.
        if (message is not null)
        {
            Assert.Equal(message, f.Menu.commentText!.Value);
            Assert.Equal("", f.H.Store.GetString("SavedName"));
            Assert.Empty(f.H.Leaderboard.Added);
            Assert.Equal(1, f.Openings);
            Assert.True(f.Setup.ActiveSelf);
            return;
        }
        Assert.Equal(name, f.H.Store.GetString("SavedName"));
        // An accepted name joins the leaderboard with score 0, and the menu opens a second time to
        // show it.
        Assert.Equal([(name, 0)], f.H.Leaderboard.Added);
        Assert.Equal(2, f.Openings);
        Assert.Equal(name, f.Menu.nameText!.Value);
        Assert.False(f.Setup.ActiveSelf);
        Assert.False(f.Intro.ActiveSelf);
    }

    /// <summary>
    /// These names are five code units long with their spaces, so trimming would make the first two
    /// too short.
    /// </summary>
    [Theory]
    [InlineData("     ")]
    [InlineData("  ab ")]
    [InlineData("Ünïcø")]
    public void Spaces_and_letters_count_alike_and_are_kept_untrimmed(string name)
    {
        using var f = new MenuFixture().Open();
        f.Menu.enterName!.Text = name;
        f.Menu.EnteredName();
        Assert.Equal(name, f.H.Store.GetString("SavedName"));
    }

    [Fact]
    public void A_name_counts_code_units_so_four_emoji_are_long_enough()
    {
        using var f = new MenuFixture().Open();
        // Three emoji make six UTF-16 code units, which passes the minimum of five.
        f.Menu.enterName!.Text = "\U0001F600\U0001F600\U0001F600";
        f.Menu.EnteredName();
        Assert.Equal("\U0001F600\U0001F600\U0001F600", f.H.Store.GetString("SavedName"));
    }

    [Fact]
    public void After_the_name_the_defaults_stop_and_earned_coins_stay()
    {
        using var f = new MenuFixture().Open();
        f.Menu.enterName!.Text = "Player";
        f.Menu.EnteredName();
        f.H.Step();
        // Reopening with a saved name must not write the starting coins over this value.
        f.H.Store.SetInt("Coins", 777);
        f.Reopen();
        Assert.Equal(777, f.H.Store.GetInt("Coins"));
        Assert.Equal(777, f.Menu.coins);
    }
}
