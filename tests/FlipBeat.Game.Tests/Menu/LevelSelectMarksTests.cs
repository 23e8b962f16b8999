/*
 * Checks what the level select shows around its entries: the badge on the next level after a win,
 * the best and tries, the practice switch, and that clickable parts do not overlap. `Menu`
 * prepares the store and the `LevelSelectFocus` service, then opens a menu scene built from the
 * three levels in `s_levels`. Without a win the level select starts hidden, so the other tests
 * call `GameStart` and step once before they read it. The helpers look into `MenuScene.Last` and
 * need an opened scene.
 */
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Game.Scenes;
using FlipBeat.Game.Tests.Fixtures;

namespace FlipBeat.Game.Tests;

public class LevelSelectMarksTests
{
    private static readonly MenuLevel[] s_levels =
    [
        new("One", "One", "OneBest", 100),
        new("Two", "Two", "TwoBest", 200),
        new("Three", "Three", "ThreeBest", 50),
    ];

    private static Harness Menu(string? won, Action<MemoryStore>? fill = null)
    {
        var h = new Harness(new SceneRegistry().Add(MenuScene.SceneName, w => MenuScene.Build(w, s_levels)), MenuAssets.Create());
        h.Store.SetString(SaveKeys.SavedName, "Player One");
        h.Store.SetString(SaveKeys.Music, SaveKeys.On);
        h.Store.SetString(SaveKeys.SFX, SaveKeys.On);
        fill?.Invoke(h.Store);
        // `Won` has to be set before the scene opens, because the opening reads it and leaves it
        // null.
        h.World.Services.Get<LevelSelectFocus>().Won = won;
        h.Open(0);
        h.Step(2);
        return h;
    }

    private static NextLevelFocus Focus => MenuScene.Last!.LevelSelect.World.Find("NextLevelFocus")!.GetComponent<NextLevelFocus>()!;

    private static bool BadgeShown(string level) => Focus.entries.Single(e => e.SceneName == level).Badge.ActiveSelf;

    /// <summary>
    /// The last level has no successor, and a null or unknown name has no place in the list. In
    /// those cases nothing is marked and the level select stays hidden.
    /// </summary>
    [Theory]
    [InlineData("One", "Two")]
    [InlineData("Two", "Three")]
    [InlineData("Three", null)]
    [InlineData(null, null)]
    [InlineData("Unknown", null)]
    public void After_a_win_the_level_select_opens_on_the_next_level(string? won, string? next)
    {
        using var h = Menu(won);
        Assert.Equal(next, Focus.marked);
        Assert.Equal(next is not null, MenuScene.Last!.LevelSelect.ActiveSelf);
        foreach (var level in s_levels)
        {
            Assert.Equal(level.SceneName == next, BadgeShown(level.SceneName));
        }
        // Shown once: the next time the menu opens, nothing is marked.
        Assert.Null(h.World.Services.Get<LevelSelectFocus>().Won);
    }

    [Fact]
    public void Each_entry_shows_its_best_percent_and_tries()
    {
        using var h = Menu(null, store =>
        {
            // 37 of 100 gives 37%, and 200 of 200 gives 100%. "Three" has no stored values, so it
            // shows 0% and leaves out the tries; a single try is written "1 TRY".
            store.SetInt("OneBest", 37);
            store.SetInt(SaveKeys.AttemptsOf("OneBest"), 4);
            store.SetInt("TwoBest", 200);
            store.SetInt(SaveKeys.AttemptsOf("TwoBest"), 1);
        });
        MenuScene.Last!.Menu.GameStart();
        h.Step();
        var shown = MenuScene.Last!.Levels.Select(l => l.GameObject.GetComponent<LevelBest>()!.percentText!.Value);
        Assert.Equal(new[] { "BEST 37%  ·  4 TRIES", "BEST 100%  ·  1 TRY", "BEST 0%" }, shown);
    }

    [Fact]
    public void The_practice_switch_sets_how_the_next_level_opens()
    {
        using var h = Menu(null);
        MenuScene.Last!.Menu.GameStart();
        h.Step();
        var toggle = h.World.Find("PracticeToggle")!;
        // The choice is held in a world service, not in the toggle, and is off at the start.
        Assert.False(h.World.Services.Get<LevelPlayMode>().Practice);
        h.Click(toggle);
        Assert.True(h.World.Services.Get<LevelPlayMode>().Practice);
        h.Click(toggle);
        Assert.False(h.World.Services.Get<LevelPlayMode>().Practice);
    }

    [Fact]
    public void No_two_controls_of_the_level_select_lie_on_each_other()
    {
        using var h = Menu(null);
        MenuScene.Last!.Menu.GameStart();
        h.Step();
        var controls = new List<(string Name, RectF Rect)>();
        Collect(MenuScene.Last!.LevelSelect.Transform, controls);
        Assert.Contains(controls, c => c.Name == "PracticeToggle");
        foreach (var (a, i) in controls.Select((c, i) => (c, i)))
        {
            // Starting after `i` compares each pair once and never a control with itself.
            foreach (var b in controls.Skip(i + 1))
            {
                var overlap = a.Rect.Intersect(b.Rect);
                // Rectangles that merely touch have an intersection of zero width or height and
                // are allowed.
                Assert.True(overlap.Width <= 0f || overlap.Height <= 0f, $"{a.Name} lies on {b.Name}");
            }
        }
    }

    // Every clickable part that shows: a click on one must never land on another.
    private static void Collect(Transform t, List<(string, RectF)> controls)
    {
        // An inactive object ends its whole branch, since nothing below it is shown or can be
        // clicked.
        if (!t.GameObject.ActiveInHierarchy)
        {
            return;
        }
        // A control without a `UIRect` has no area to compare and is left out, but its children
        // are still visited.
        if ((t.GameObject.GetComponent<Button>() is not null || t.GameObject.GetComponent<Toggle>() is not null) && t.GameObject.GetComponent<UIRect>() is { } rect)
        {
            controls.Add((t.GameObject.Name, rect.DrawnRect));
        }
        foreach (var child in t.Children)
        {
            Collect(child, controls);
        }
    }
}
