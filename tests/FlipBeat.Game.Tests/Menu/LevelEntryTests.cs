/*
 * Checks that a level entry copies its stored best and its full length into the slider and the two
 * labels when it is built.
 */
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;

namespace FlipBeat.Game.Tests;

public class LevelEntryTests
{
    [Theory]
    [InlineData(0, "0m")]
    [InlineData(93, "93m")]
    [InlineData(170, "170m")]
    public void An_entry_shows_the_stored_best_against_the_full_distance(int best, string label)
    {
        using var h = new Harness();
        // For 0 the key is left out of the store, so this case covers a level that was never
        // played.
        if (best > 0)
        {
            h.Store.SetInt("BestNeon", best);
        }
        Level? level = null;
        h.Build(w =>
        {
            var o = w.CreateObject("Entry");
            level = o.AddComponent<Level>();
            // The key, the length and the widgets are assigned inside the build callback, before
            // the entry fills them in.
            level.HighscoreString = "BestNeon";
            level.seconds = 170;
            level.highscoreSlider = w.CreateObject("Bar", o.Transform).AddComponent<Slider>();
            level.value = w.CreateObject("Best", o.Transform).AddComponent<Text>();
            level.mxvalue = w.CreateObject("Full", o.Transform).AddComponent<Text>();
        });
        Assert.Equal((170f, (float)best), (level!.highscoreSlider!.MaxValue, level.highscoreSlider.Value));
        Assert.Equal(label, level.value!.Value);
        Assert.Equal("170m", level.mxvalue!.Value);
    }
}
