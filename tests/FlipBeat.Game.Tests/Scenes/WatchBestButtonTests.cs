/*
 * Tests the "watch best" buttons of the level select against a fake replay store that knows a
 * single scene. Menu hands that fake to the harness before the menu is built, and Watches then
 * gathers the buttons, hidden ones included, by their name prefix. One test checks which button
 * shows and what it asks for, the other checks its place within the level entry.
 */
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Game.Scenes;

namespace FlipBeat.Game.Tests;

/// <summary>The level select's "watch best" button: there only for a level with a kept run, clear of the entry's other parts.</summary>
public class WatchBestButtonTests
{
    /// <summary>
    /// Reports a best run only for the scene it was given and records each request, so a test can
    /// check both the choice of button and the name passed on.
    /// </summary>
    private sealed class Kept(string scene) : IRunReplays
    {
        public List<string> Watched { get; } = [];

        public bool HasBest(string s) => s == scene;

        public void WatchBest(string s) => Watched.Add(s);
    }

    [Fact]
    public void Only_a_level_with_a_kept_run_offers_it_and_the_button_asks_for_that_level()
    {
        var kept = new Kept("Neon Drive");
        using var h = Menu(kept);
        var watches = Watches(h);
        // More than one button has to exist, hidden or not, or finding a single active one would
        // prove little.
        Assert.True(watches.Count > 1);
        var shown = Assert.Single(watches, o => o.ActiveSelf);
        Assert.Equal("Watch Neon Drive", shown.Name);
        shown.GetComponent<Button>()!.Click();
        Assert.Equal(["Neon Drive"], kept.Watched);
    }

    [Fact]
    public void The_button_overlaps_nothing_else_of_its_level_entry()
    {
        using var h = Menu(new Kept("Neon Drive"));
        Parts.MainPage.SetActive(false);
        Parts.LevelSelect.SetActive(true);
        // The level after a won one wears its "NEXT" badge, and may have a kept run too.
        foreach (var badge in h.World.Objects.Where(o => o.Name == "NextBadge" && !o.IsDestroyed))
        {
            badge.SetActive(true);
        }
        h.Step();
        foreach (var watch in Watches(h).Where(o => o.ActiveSelf))
        {
            var rect = watch.GetComponent<UIRect>()!.ScreenRect;
            foreach (var other in watch.Transform.Parent!.Children)
            {
                // Siblings are compared whether active or not. Only a shared area with both width
                // and height counts, so touching edges pass.
                if (other.GameObject != watch && other.GameObject.GetComponent<UIRect>() is { } o && o.ScreenRect.Intersect(rect) is { Width: > 0, Height: > 0 })
                {
                    Assert.Fail($"{watch.Name} overlaps {other.GameObject.Name}: {rect} and {o.ScreenRect}");
                }
            }
            var entry = watch.Transform.Parent.GameObject.GetComponent<UIRect>()!.ScreenRect;
            // Intersecting leaves the button's rectangle unchanged only if it lies wholly inside
            // the entry; a part sticking out would be cut off and the two would differ.
            Assert.Equal(rect, entry.Intersect(rect));
        }
    }

    private static List<GameObject> Watches(Harness h) =>
        h.World.Objects.Where(o => o.Name.StartsWith("Watch ", StringComparison.Ordinal) && !o.IsDestroyed && !o.IsTemplate).ToList();

    private static MenuScene.Parts Parts => MenuScene.Last!;

    private static Harness Menu(IRunReplays replays)
    {
        var scenes = new SceneRegistry().Add(MenuScene.SceneName, MenuScene.Build);
        var h = new Harness(scenes, MenuAssets.Create(), replays: replays);
        h.Store.SetString("SavedName", "Player One");
        h.Open(0);
        h.Step();
        return h;
    }
}
