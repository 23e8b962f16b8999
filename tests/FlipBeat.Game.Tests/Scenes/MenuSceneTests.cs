/*
 * Clicks through the menu's pages and checks what they show against what ends up in the store.
 * Menu() writes a save, opens the menu on a Harness and registers a bare scene as the level to go
 * to; Parts and Click then reach the texts and buttons of the menu built last. Totals stored after
 * the menu is open are followed by a new load of scene 0 before the tests read them from the page.
 * Two tests build their own Harness, one with the game's full registry and one with the real art
 * loaded.
 */
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Game.Content;
using FlipBeat.Game.Scenes;

namespace FlipBeat.Game.Tests;

public class MenuSceneTests
{
    /// <summary>
    /// Has to match the scene name behind the menu's "Play Neon Drive" button. As the second scene
    /// added it is also index 1, the one quick play opens.
    /// </summary>
    private const string LevelScene = "Neon Drive";

    /// <summary>
    /// With savedName null nothing at all is stored, so coins is ignored and the menu meets an
    /// empty save.
    /// </summary>
    private static Harness Menu(string? savedName = "Player One", int coins = 0)
    {
        var scenes = new SceneRegistry()
            .Add(MenuScene.SceneName, MenuScene.Build)
            .Add(LevelScene, w => w.CreateObject("Level stage"));
        var h = new Harness(scenes, MenuAssets.Create());
        if (savedName is not null)
        {
            h.Store.SetString("SavedName", savedName);
            h.Store.SetString("Music", "On");
            h.Store.SetString("SFX", "On");
            h.Store.SetInt("Coins", coins);
        }
        h.Open(0);
        h.Step();
        return h;
    }

    private static MenuScene.Parts Parts => MenuScene.Last!;

    private static void Click(Harness h, string button) => h.Click(Parts.Buttons[button].GameObject);

    [Fact]
    public void First_launch_shows_the_introduction_then_the_name_page_and_a_name_reopens_the_menu()
    {
        using var h = Menu(savedName: null);
        // Both pages are active together from the start; closing the introduction leaves the name
        // page to be used.
        Assert.True(Parts.Intro.ActiveInHierarchy);
        Assert.True(Parts.NamePage.ActiveInHierarchy);
        Click(h, "IntroNext");
        Assert.False(Parts.Intro.ActiveSelf);

        var field = Parts.Menu.enterName!;
        h.Click(field.GameObject);
        Assert.True(field.Focused);
        h.Type("Abc");
        h.Step();
        Assert.Equal("Abc", field.Text);
        Click(h, "ConfirmName");
        // Three letters are refused, and the refusal keeps the text, so typing "Dee" next gives
        // "AbcDee" and not "Dee".
        Assert.Equal("Name is too short", Parts.Menu.commentText!.Value);

        h.Click(field.GameObject);
        h.Type("Dee");
        h.Step();
        // Confirms with Enter, where the refused try used the button, so both ways are covered.
        h.PressKey(Key.Enter);
        h.Step(2);
        Assert.Equal("AbcDee", h.Store.GetString("SavedName"));
        // The new name is entered exactly once, with a score of 0.
        Assert.Equal([("AbcDee", 0)], h.Leaderboard.Added);
        Assert.False(Parts.NamePage.ActiveSelf);
        Assert.False(Parts.Intro.ActiveSelf);
        Assert.Equal("AbcDee", Parts.Menu.nameText!.Value);
        // No totals were stored, so 123 coins and 1 star are what a new player is given.
        Assert.Equal("123", Parts.Shop.coinText!.Value);
        Assert.Equal("1", Parts.Menu.starText!.Value);
    }

    [Fact]
    public void A_name_refused_by_the_button_leaves_the_field_taking_keys_so_the_player_types_on()
    {
        using var h = Menu(savedName: null);
        Click(h, "IntroNext");
        h.Step();
        var field = Parts.Menu.enterName!;
        h.Click(field.GameObject);
        h.Type("Abc");
        h.Step();
        // The click lands outside the field, yet the field must go on taking keys afterwards.
        Click(h, "ConfirmName");
        h.Step();
        Assert.Equal("Name is too short", Parts.Menu.commentText!.Value);

        // No click back into the field: the keys go on where they went.
        h.PressKey(Key.Backspace);
        h.Step();
        h.Type("Dee");
        h.Step();
        // Backspace turns "Abc" into "Ab", and "Dee" follows at the end; five letters are enough
        // to be accepted.
        Assert.Equal("AbDee", field.Text);
        h.PressKey(Key.Enter);
        h.Step(2);
        Assert.Equal("AbDee", h.Store.GetString("SavedName"));
    }

    [Fact]
    public void The_main_page_shows_totals_footer_and_frame_rate_and_its_toggles_store_settings()
    {
        using var h = Menu(coins: 420);
        h.Store.SetInt("Stars", 7);
        // The stars were stored after the menu had opened, so it is loaded again to show them.
        h.World.LoadScene(0);
        h.Step(2);
        Assert.Equal("420", Parts.Shop.coinText!.Value);
        Assert.Equal("7", Parts.Menu.starText!.Value);
        Assert.Equal("© 2026 FlipBeat", Parts.Menu.copyrightText!.Value);
        Assert.Equal("FPS: 60", Parts.Menu.fpsText!.Value);
        Assert.True(Parts.Menu.musicToggle!.IsOn);

        // One click turns the music off, and both the store and the player follow at once, without
        // a frame in between.
        h.Click(Parts.Menu.musicToggle.GameObject);
        Assert.Equal("Off", h.Store.GetString("Music"));
        Assert.False(Parts.Menu.menuMusic!.IsPlaying);
        h.Click(Parts.Menu.SFXToggle!.GameObject);
        Assert.Equal("Off", h.Store.GetString("SFX"));

        Click(h, "LinkButton");
        // The Harness records the address it is asked to open, so the list must hold just this
        // one.
        Assert.Equal([MenuScene.DefaultLink], h.Browser.Opened);
    }

    [Fact]
    public void The_level_select_lists_the_levels_and_its_play_button_opens_the_level_a_second_later()
    {
        using var h = Menu();
        // The key is the level's name without its space. The row shows the stored 64 as "64m"
        // beside the level's own 176m.
        h.Store.SetInt("HighscoreNeonDrive", 64);
        h.World.LoadScene(0);
        h.Step();
        Click(h, "PlayButton");
        Assert.False(Parts.MainPage.ActiveSelf);
        Assert.True(Parts.LevelSelect.ActiveSelf);
        Assert.Equal(4, Parts.Levels.Count);
        var level = Parts.Levels[1];
        Assert.Equal(("64m", "176m"), (level.value!.Value, level.mxvalue!.Value));
        Assert.Equal("115m", Parts.Levels[0].mxvalue!.Value);

        Click(h, "LevelBackButton");
        Assert.True(Parts.MainPage.ActiveSelf);
        Click(h, "PlayButton");
        Click(h, "Play Neon Drive");
        // Still the menu after 0.9 s and the level within 0.3 s more, which places the change
        // between 0.9 and 1.2 s after the click.
        h.RunSeconds(0.9f);
        Assert.Equal(MenuScene.SceneName, h.World.ActiveSceneName);
        Assert.True(h.RunUntil(() => h.World.ActiveSceneName == LevelScene, 0.3f));
    }

    [Fact]
    public void The_game_level_select_tags_each_level_with_its_difficulty_in_play_order()
    {
        // Uses the game's own registry and assets, so the tags checked are those of the real level
        // list.
        var game = GameScenes.Create();
        using var h = new Harness(game.Registry, game.Assets);
        h.Store.SetString("SavedName", "Player One");
        h.Open(0);
        h.Step();

        var tags = new List<string>();
        foreach (var level in Parts.Levels)
        {
            // Looks at direct children only, so a label placed deeper in the row would be missed.
            // The tags are gathered in the order of Parts.Levels, and the comparison below
            // therefore checks the order as well.
            foreach (var child in level.Transform.Children)
            {
                if (child.GameObject.Name == "Difficulty")
                {
                    tags.Add(child.GameObject.GetComponent<Text>()!.Value);
                }
            }
        }
        Assert.Equal(["BEGINNER", "EASY", "MEDIUM", "HARD"], tags);
    }

    [Fact]
    public void Quick_play_shows_the_loading_screen_which_opens_scene_1()
    {
        using var h = Menu();
        Assert.False(Parts.LoadingScreen.ActiveSelf);
        Click(h, "QuickPlayButton");
        Assert.True(Parts.LoadingScreen.ActiveSelf);
        // The loading screen changes scene by itself, so the test only waits, for 2.5 s at most.
        Assert.True(h.RunUntil(() => h.World.ActiveSceneIndex == 1, 2.5f));
    }

    [Fact]
    public void The_daily_gift_credits_through_the_purchased_panel_once_a_day()
    {
        using var h = Menu(coins: 123);
        Click(h, "GiftButton");
        Assert.True(Parts.PurchasedPanel.ActiveSelf);
        Assert.Equal("Daily gift: 100 coins", Parts.Menu.purchasedText!.Value);
        // 123 + 100 = 223, and the store and the menu's own count must agree.
        Assert.Equal(223, h.Store.GetInt("Coins"));
        Assert.Equal(223, Parts.Menu.coins);
        Assert.False(Parts.Buttons["GiftButton"].Interactable);
        // A second click on the same day meets a button that is not interactable, and the balance
        // stays at 223.
        Click(h, "GiftButton");
        Assert.Equal(223, h.Store.GetInt("Coins"));
        Click(h, "PurchasedClose");
        Assert.False(Parts.PurchasedPanel.ActiveSelf);

        // Moves the Harness clock a day on and loads the menu again before looking at the button.
        h.Now = h.Now.AddDays(1);
        h.World.LoadScene(0);
        h.Step(2);
        Assert.True(Parts.Buttons["GiftButton"].Interactable);
    }

    [Fact]
    public void The_shops_detail_panel_keeps_every_line_it_writes_clear_of_its_buttons_for_every_item()
    {
        // 100 coins do not pay for every item, so the shortfall line has text to be measured.
        using var h = Menu(coins: 100);
        Click(h, "ShopButton");
        var shop = Parts.Shop;
        Button[] buttons = [shop.purchaseButton!, shop.equipButton!, Parts.Buttons["DetailClose"]];
        foreach (var tile in Parts.Tiles)
        {
            // Each tile writes its own texts into the panel; the frame after it lets the drawn
            // boxes follow before they are compared.
            h.Click(tile.GameObject);
            h.Step();
            foreach (var line in new[] { shop.itemName!, shop.itemDescription!, shop.itemCost!, shop.shortfallText! })
            {
                var box = line.GameObject.GetComponent<UIRect>()!.DrawnRect;
                foreach (var button in buttons)
                {
                    var overlap = box.Intersect(button.GameObject.GetComponent<UIRect>()!.DrawnRect);
                    // Two boxes overlap only if their intersection has both width and height, so
                    // boxes that just touch at an edge pass.
                    Assert.True(overlap.Width <= 0f || overlap.Height <= 0f, $"{tile.itemName}: \"{line.Value}\" lies on {button.GameObject.Name}");
                }
            }
        }
        // Read after the last tile, this proves that the shortfall line was really in use and not
        // checked while blank.
        Assert.StartsWith("Not enough coins", shop.shortfallText!.Value);
    }

    [Fact]
    public void A_skin_is_bought_and_equipped_in_the_shop_and_worn_by_the_demo_runner()
    {
        using var h = Menu(coins: 400);
        Click(h, "ShopButton");
        Assert.True(Parts.ShopPage.ActiveSelf);
        // The default skin is owned without a purchase, and its sprite has another name than the
        // item.
        Assert.Contains(Parts.Tiles, t => t.itemName == "Defaulty" && t.itemSprite!.Name == "Regular" && t.bought);
        var ember = Parts.Tiles.Single(t => t.itemName == "Ember");
        h.Click(ember.GameObject);
        Assert.True(Parts.Shop.see!.ActiveSelf);
        Assert.Equal("Ember", Parts.Shop.itemName!.Value);
        Click(h, "BuyButton");
        // Ember costs 150, so 400 leaves 250.
        Assert.Equal(250, h.Store.GetInt("Coins"));
        // Each name is followed by a comma and a space, the last one too, and the default skin
        // heads the list.
        Assert.Equal("Defaulty, Ember, ", h.Store.GetString("PurchasedItems"));
        Click(h, "EquipButton");
        Assert.Equal("Ember", h.Store.GetString("EquipedSkin"));
        // The runner changes with the click itself; no reload is needed.
        Assert.Equal("Ember", Parts.Runner.sprite!.Sprite!.Name);

        var rocket = Parts.Tiles.Single(t => t.itemName == "Rocket");
        h.Click(rocket.GameObject);
        Assert.False(Parts.Shop.purchaseButton!.Interactable);
        Click(h, "DetailClose");
        Click(h, "ShopBackButton");
        Assert.False(Parts.ShopPage.ActiveSelf);
    }

    [Fact]
    public void Only_an_item_for_sale_shows_a_price_and_an_owned_one_says_owned_or_equipped_in_its_place()
    {
        using var h = Menu(coins: 400);
        Click(h, "ShopButton");
        h.Step();
        // Asks for the whole hierarchy, so the shop page must be open first, or each price would
        // read as hidden.
        bool PriceShown(string item) => Parts.Tiles.Single(t => t.itemName == item).costText!.GameObject.ActiveInHierarchy;
        Assert.False(PriceShown("Defaulty"));
        Assert.True(PriceShown("Ember"));

        var shop = Parts.Shop;
        var note = shop.see!.GetComponent<PriceTag>()!.ownedNote!;
        void Open(string item)
        {
            h.Click(Parts.Tiles.Single(t => t.itemName == item).GameObject);
            h.Step();
        }
        Open("Ember");
        Assert.True(shop.itemCost!.GameObject.ActiveInHierarchy);
        Assert.False(note.GameObject.ActiveInHierarchy);

        Click(h, "BuyButton");
        h.Step();
        Assert.False(PriceShown("Ember"));
        Assert.False(shop.itemCost.GameObject.ActiveInHierarchy);
        Assert.Equal((true, "OWNED"), (note.GameObject.ActiveInHierarchy, note.Value));
        // The price is hidden and not cleared: its text still reads 150.
        Assert.Equal("150", shop.itemCost.Value);

        Click(h, "EquipButton");
        h.Step();
        Assert.Equal("EQUIPPED", note.Value);
        // Going from an owned item to one for sale must bring the price back and take the note
        // away, as both share one card.
        Open("Rocket");
        Assert.Equal((true, false), (shop.itemCost.GameObject.ActiveInHierarchy, note.GameObject.ActiveInHierarchy));
    }

    [Fact]
    public void The_challenge_list_has_a_row_per_challenge_and_a_met_challenge_pays_and_uncovers()
    {
        using var h = Menu(coins: 600);
        var goals = MenuContent.Goals;
        // Guards the content itself: at least ten goals, all six types in use, and rewards of both
        // skins and coins.
        Assert.True(goals.Length >= 10);
        Assert.Equal(6, goals.Select(g => g.Type).Distinct().Count());
        Assert.Contains(goals, g => g.SkinItem is not null);
        Assert.Contains(goals, g => g.Coins > 0);

        // 600 coins meet "Piggy Bank" at the manager's creation: it pays 150 into the store.
        Assert.Contains("Piggy Bank, ", h.Store.GetString("CompletedChallenges"));
        Assert.Equal(750, h.Store.GetInt("Coins"));
        Click(h, "ChallengesButton");
        h.Step();
        var rows = Parts.Challenges.challengeParent!.Children.Select(c => c.GameObject.GetComponent<Challenge>()!).ToList();
        Assert.Equal(goals.Length, rows.Count);
        // The list is sized by its rows, 146 units each, so ten goals would need a height of 1460.
        Assert.Equal(goals.Length * 146f, Parts.Challenges.transformParent!.Size.Y);
        var piggy = rows.Single(r => r.titleText!.Value == "Piggy Bank");
        Assert.False(piggy.cover!.ActiveSelf);
        Assert.All(rows.Where(r => r != piggy), r => Assert.True(r.cover!.ActiveSelf));
        // The completed row says so where the others say how far there is to go.
        Assert.Equal([piggy], rows.Where(r => r.done!.ActiveSelf));
        Click(h, "ChallengeBackButton");
        Assert.False(Parts.ChallengePage.ActiveSelf);
    }

    [Fact]
    public void The_leaderboard_page_fills_ten_rows_and_marks_the_player()
    {
        using var h = Menu();
        // Twelve records for ten rows, scored 200, 190 and so on down: the player at k = 2 has
        // 180, "Rival 9" takes the last row, and the final two are left out.
        for (var k = 0; k < 12; k++)
        {
            h.Leaderboard.Records.Add(new LeaderboardRecord(k == 2 ? "Player One" : "Rival " + k, 200 - k * 10));
        }
        Click(h, "LeaderboardButton");
        var names = Parts.Leaderboard.nameText;
        Assert.Equal(10, names.Count);
        // The row is marked because its name equals the saved one.
        Assert.Equal("Player One (you)", names[2].Value);
        Assert.Equal("Rival 9", names[9].Value);
        Assert.Equal("180", Parts.Leaderboard.scoreText[2].Value);
        Click(h, "LeaderboardBackButton");
        Assert.False(Parts.LeaderboardPage.ActiveSelf);
    }

    [Fact]
    public void The_demo_runner_flips_past_the_decorative_walls()
    {
        using var h = Menu();
        var runner = Parts.Runner;
        var seen = new HashSet<bool>();
        // The set gathers which side of zero the runner is on in each of 720 frames; two entries
        // mean it has been on both.
        for (var k = 0; k < 60 * 12; k++)
        {
            h.Step();
            seen.Add(runner.Transform.Position.Y > 0f);
        }
        Assert.Equal(2, seen.Count);
        Assert.Contains(h.World.Objects, o => o.IsAlive() && o.Name == "Wall(Clone)");
    }

    [Fact]
    public void With_the_game_art_loaded_the_menu_draws_no_placeholder_and_the_runner_is_one_unit_tall()
    {
        var assets = MenuAssets.Create();
        ArtLibrary.RegisterAll(assets);
        // Noted after the art is registered and before the menu is built, so a name that turns up
        // later can only be a sprite the menu had to add for itself.
        var before = assets.Sprites.Select(s => s.Name).ToHashSet();
        var scenes = new SceneRegistry().Add(MenuScene.SceneName, MenuScene.Build);
        using var h = new Harness(scenes, assets);
        h.Open(0);
        h.Step();
        Assert.Equal([], assets.Sprites.Select(s => s.Name).Where(n => !before.Contains(n)).ToArray());
        Assert.All(Parts.Tiles, t => Assert.Same(assets.LoadSprite(t.itemSprite!.Name), t.itemSprite));
        var look = Parts.Runner.sprite!;
        // The height in the world is the sprite's own height times its scale, so a sprite 2 units
        // tall would need a scale of 0.5. Compared to two decimals.
        Assert.Equal(1f, look.Sprite!.WorldSize.Y * look.Transform.LossyScale.Y, 2);
    }
}
