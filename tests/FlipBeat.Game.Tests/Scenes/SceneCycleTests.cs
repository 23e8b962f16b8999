using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Game.Scenes;

namespace FlipBeat.Game.Tests;

public class SceneCycleTests
{
    // Menu, a level, back to the menu through the pause screen's menu button; true once the menu is open again.
    private static bool Cycle(Harness h, string level)
    {
        h.World.LoadScene(level);
        if (!h.RunUntil(() => h.World.ActiveSceneName == level && GameManager.instance.IsAlive(), 2f))
        {
            return false;
        }
        h.RunSeconds(1f);
        GameManager.instance!.LoadMenu();
        return h.RunUntil(() => h.World.ActiveSceneName == MenuScene.SceneName, 2f);
    }

    [Fact]
    public void A_second_menu_level_menu_cycle_leaves_as_many_objects_as_the_first_and_one_of_each_kept_manager()
    {
        var game = GameScenes.Create();
        var level = game.Levels.Levels[0].sceneName;
        using var h = new Harness(game.Registry, game.Assets, seed: 4);
        h.Store.SetString(SaveKeys.SavedName, "Player One");
        h.Open(MenuScene.SceneName);
        h.Step();

        Assert.True(Cycle(h, level));
        var afterFirst = h.World.Objects.Count;
        var holder = Skins.instance;
        var challenges = AcheivmentManager.instance;
        Assert.True(Cycle(h, level));

        Assert.Equal(afterFirst, h.World.Objects.Count);
        Assert.Same(holder, Skins.instance);
        Assert.Same(challenges, AcheivmentManager.instance);
        Assert.Single(h.World.Objects, o => o.GetComponent<AcheivmentManager>() is not null);
        // The kept manager lists its challenges in the menu that is open now.
        Assert.Equal(challenges!.achievments.Count, MenuScene.Last!.Challenges.challengeParent!.Children.Count);
    }
}
