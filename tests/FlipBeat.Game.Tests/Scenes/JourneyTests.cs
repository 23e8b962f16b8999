using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Game.Scenes;

namespace FlipBeat.Game.Tests;

/// <summary>A player's first session, headless, through the real menu and a real level.</summary>
public class JourneyTests
{
    private static Harness Game()
    {
        var levels = new[] { new MenuLevel("Test Level", TestLevel.Name, TestLevel.HighscoreKey, TestLevel.Setup().end, "easy") };
        var scenes = new SceneRegistry()
            .Add(MenuScene.SceneName, w => MenuScene.Build(w, levels))
            .Add(TestLevel.Name, w => LevelScene.Build(w, TestLevel.Setup()));
        return new Harness(scenes, MenuAssets.Create());
    }

    private static MenuScene.Parts Menu => MenuScene.Last!;

    private static void Click(Harness h, string button) => h.Click(Menu.Buttons[button].GameObject);

    private static void PlayTestLevel(Harness h)
    {
        Click(h, "PlayButton");
        Click(h, "Play Test Level");
        Assert.True(h.RunUntil(() => h.World.ActiveSceneName == TestLevel.Name, 2f));
    }

    [Fact]
    public void First_launch_to_a_bought_skin_on_the_level_runner_and_a_paid_challenge()
    {
        using var h = Game();
        var store = h.Store;

        // First launch: defaults written, the name page up.
        h.Open(0);
        h.Step();
        Assert.Equal(("On", "On", 123, 1), (store.GetString("SFX"), store.GetString("Music"), store.GetInt("Coins"), store.GetInt("Stars")));
        Assert.Equal(("Regular", "Jet"), (store.GetString("EquipedSkin"), store.GetString("EquipedAirplane")));
        Assert.True(Menu.NamePage.ActiveInHierarchy);

        // The name.
        Click(h, "IntroNext");
        h.Click(Menu.Menu.enterName!.GameObject);
        h.Type("Journey");
        h.Step();
        Click(h, "ConfirmName");
        h.Step();
        Assert.Equal("Journey", store.GetString("SavedName"));
        Assert.False(Menu.NamePage.ActiveSelf);

        // A level played to death: nobody taps, so the first wall on the runner's edge ends the run.
        PlayTestLevel(h);
        Assert.Equal(0, store.GetInt(TestLevel.HighscoreKey));
        Assert.True(h.RunUntil(() => PlayerController.instance is { dead: true }, 20f));
        h.RunSeconds(6f);
        var banked = store.GetInt("Coins");
        Assert.True(banked >= 123);
        Assert.True(store.GetInt(TestLevel.HighscoreKey) > 0);

        // Back to the menu: the banked coins are the balance and the label.
        GameManager.instance!.LoadMenu();
        Assert.True(h.RunUntil(() => h.World.ActiveSceneName == MenuScene.SceneName, 1f));
        h.Step();
        Assert.Equal(banked, Menu.Menu.coins);
        Assert.Equal(banked.ToString(), Menu.Shop.coinText!.Value);

        // The daily gift makes up the price of the Ember runner, which is bought and equipped.
        Click(h, "GiftButton");
        Click(h, "PurchasedClose");
        Assert.Equal(banked + 100, store.GetInt("Coins"));
        Click(h, "ShopButton");
        h.RunSeconds(10.5f);
        h.Click(Menu.Tiles.Single(t => t.itemName == "Ember").GameObject);
        Click(h, "BuyButton");
        Click(h, "EquipButton");
        var left = banked + 100 - 150;
        Assert.Equal(left, Menu.Menu.coins);
        Assert.Equal("Ember", store.GetString("EquipedSkin"));
        Assert.Contains("Ember, ", store.GetString("PurchasedItems"));
        Assert.Equal("Ember", Menu.Runner.sprite!.Sprite!.Name);

        // The "New Look" challenge sees the skin at its next pass and pays its coins into the store.
        h.RunSeconds(2.5f);
        Assert.Contains("New Look, ", store.GetString("CompletedChallenges"));
        Assert.Equal(left + 150, store.GetInt("Coins"));

        // The level select shows the best distance; the level's runner wears the skin.
        Click(h, "ShopBackButton");
        Click(h, "PlayButton");
        Assert.Equal(store.GetInt(TestLevel.HighscoreKey) + "m", Menu.Levels[0].value!.Value);
        Click(h, "Play Test Level");
        Assert.True(h.RunUntil(() => h.World.ActiveSceneName == TestLevel.Name, 2f));
        h.Step();
        Assert.Equal("Ember", PlayerController.instance!.sprite!.Sprite!.Name);
    }
}
