/*
 * Checks how MenuText.LevelName shortens names to 36 characters, the ellipsis included.
 */
using FlipBeat.Game.Menu;

namespace FlipBeat.Game.Tests;

public class MenuTextTests
{
    /// <summary>
    /// In the Medium row the ending takes 9 characters with its space, leaving 26 for the title and
    /// one for the ellipsis. An ending too long to keep is cut like plain text.
    /// </summary>
    [Theory]
    [InlineData("Neon Drive", "Neon Drive")]
    [InlineData("Exactly Thirty-Six Characters (Easy)", "Exactly Thirty-Six Characters (Easy)")]
    [InlineData("A Very Long Title That Goes On And On (Medium)", "A Very Long Title That Goe… (Medium)")]
    [InlineData("A Very Long Title That Goes On And On Without End", "A Very Long Title That Goes On And…")]
    [InlineData("Remix (Extended Club Version Of The Song) (Hard)", "Remix (Extended Club Version… (Hard)")]
    [InlineData("Short (A Difficulty Name Far Too Long To Keep Whole)", "Short (A Difficulty Name Far Too Lo…")]
    public void A_level_name_is_cut_to_its_length_keeping_the_difficulty_at_its_end(string name, string shown)
    {
        var cut = MenuText.LevelName(name, 36);
        Assert.Equal(shown, cut);
        Assert.True(cut.Length <= 36);
    }
}
