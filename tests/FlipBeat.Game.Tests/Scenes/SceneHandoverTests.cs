/*
 * Follows the save, the banners and the kept challenge manager from one scene into the next, using
 * a registry of the menu and one test level. Game() prepares the store but opens nothing, so each
 * test decides which scene comes first and can still change the save before it. From there the
 * tests let time run, leave a level through GameManager and compare the store with what the open
 * scene shows.
 */
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Game.Scenes;

namespace FlipBeat.Game.Tests;

/// <summary>What one scene leaves to the next: the balance after a payout, banners, and a level opened first.</summary>
public class SceneHandoverTests
{
    /// <summary>
    /// With savedName null the store is left empty, as on a fresh install.
    /// </summary>
    private static Harness Game(string? savedName = "Handover")
    {
        var levels = new[] { new MenuLevel("Test Level", TestLevel.Name, TestLevel.HighscoreKey, TestLevel.Setup().end, "easy") };
        var scenes = new SceneRegistry()
            .Add(MenuScene.SceneName, w => MenuScene.Build(w, levels))
            .Add(TestLevel.Name, w => GameScenes.BuildLevel(w, TestLevel.Setup()));
        var h = new Harness(scenes, MenuAssets.Create());
        if (savedName is not null)
        {
            h.Store.SetString("SavedName", savedName);
            h.Store.SetString("Music", "On");
            h.Store.SetString("SFX", "On");
        }
        return h;
    }

    private static MenuScene.Parts Menu => MenuScene.Last!;

    private static void Click(Harness h, string button) => h.Click(Menu.Buttons[button].GameObject);

    [Fact]
    public void A_challenge_payout_in_the_menu_becomes_the_balance_the_shop_shows_and_spends()
    {
        using var h = Game();
        h.Store.SetInt("Coins", 50);
        h.Open(0);
        h.Step();
        Assert.Equal(50, Menu.Menu.coins);

        // Ten stars reach "Stargazer", which pays 200 at the manager's next pass.
        h.Store.SetInt("Stars", 10);
        h.RunSeconds(2.5f);
        Assert.Contains("Stargazer, ", h.Store.GetString("CompletedChallenges"));
        Assert.Equal(250, h.Store.GetInt("Coins"));
        Assert.Equal(250, Menu.Menu.coins);

        Click(h, "ShopButton");
        // Stays in the shop for a while first, so an old balance of 50 written back later would be
        // caught.
        h.RunSeconds(10.5f);
        Assert.Equal("250", Menu.Shop.coinText!.Value);
        h.Click(Menu.Tiles.Single(t => t.itemName == "Ember").GameObject);
        Click(h, "BuyButton");
        Assert.Contains("Ember, ", h.Store.GetString("PurchasedItems"));
        // Ember costs 150, and the remaining 100 must stand both in the store and in the menu.
        Assert.Equal((100, 100), (h.Store.GetInt("Coins"), Menu.Menu.coins));
    }

    [Fact]
    public void Opening_the_menu_hides_every_death_banner_also_those_of_replayed_runs()
    {
        using var h = Game();
        h.Open(TestLevel.Name);
        for (var death = 0; death < 2; death++)
        {
            // Nobody taps, so the first wall on the runner's edge ends the run; then the results' Replay.
            Assert.True(h.RunUntil(() => PlayerController.instance is { dead: true }, 20f));
            h.RunSeconds(6f);
            if (death == 0)
            {
                GameManager.instance!.PlayAgain();
                // Lets the new run replace the old one; otherwise the wait at the top of the loop
                // could be met by the runner that is already dead.
                h.Step(2);
            }
        }
        // Two banners shown together prove that a replay leaves the earlier one up, which is the
        // case the menu has to clear.
        Assert.True(h.Ads.Banners.Count(b => b.Shown) >= 2);

        GameManager.instance!.LoadMenu();
        Assert.True(h.RunUntil(() => h.World.ActiveSceneName == MenuScene.SceneName, 1f));
        h.Step();
        Assert.DoesNotContain(h.Ads.Banners, b => b.Shown);
    }

    [Fact]
    public void A_level_opened_first_on_a_fresh_save_plays_its_song_and_checks_challenges()
    {
        using var h = Game(savedName: null);
        h.Open(TestLevel.Name);
        h.Step();
        // Nothing was stored before, so the level itself must have written both settings.
        Assert.Equal(("On", "On"), (h.Store.GetString("Music"), h.Store.GetString("SFX")));
        Assert.True(h.RunUntil(() => GameManager.instance!.audioA!.IsPlaying, 10f));

        // The coins the save holds meet "Piggy Bank" at the manager's next pass, in the level.
        h.Store.SetInt("Coins", 600);
        h.RunSeconds(2.5f);
        Assert.Contains("Piggy Bank, ", h.Store.GetString("CompletedChallenges"));
        Assert.Equal(750, h.Store.GetInt("Coins"));

        // The menu opened later lists its rows with the same manager, once each.
        var manager = AcheivmentManager.instance;
        GameManager.instance!.LoadMenu();
        Assert.True(h.RunUntil(() => h.World.ActiveSceneName == MenuScene.SceneName, 1f));
        h.Step();
        Assert.Same(manager, Menu.Challenges);
        var content = Menu.ChallengePage.Transform.Children.Single(c => c.GameObject.Name == "List").Children.Single();
        // Listing the goals a second time would double the rows, so an exact count shows that it
        // happened once.
        Assert.Equal(MenuContent.Goals.Length, content.Children.Count);
    }

    [Fact]
    public void A_stored_choice_of_silence_is_kept_by_a_level_opened_first()
    {
        using var h = Game();
        // Only the music is switched off; the effects must keep their "On", so neither setting may
        // overwrite the other.
        h.Store.SetString("Music", "Off");
        h.Open(TestLevel.Name);
        h.RunSeconds(3f);
        Assert.Equal(("Off", "On"), (h.Store.GetString("Music"), h.Store.GetString("SFX")));
    }
}
