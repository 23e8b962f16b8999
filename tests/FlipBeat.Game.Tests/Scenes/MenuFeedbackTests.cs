/*
 * Opens the real menu scene on a prepared save, clicks through its pages and reads back the texts,
 * marks and stored values a player would end up with. Menu has to run first in each test, because
 * the other helpers read the static MenuScene.Last for the scene's parts. Coins, stars, records
 * and leaderboard entries are put in before the scene opens, and purchases and equips are checked
 * in the store as well as on the tiles.
 */
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Game.Scenes;

namespace FlipBeat.Game.Tests;

/// <summary>What the menu tells the player: the worn skin, a purchase out of reach, the name page and challenge progress.</summary>
public class MenuFeedbackTests
{
    /// <summary>
    /// A null savedName leaves the store untouched, as on a first launch, and coins is then
    /// ignored.
    /// </summary>
    private static Harness Menu(string? savedName = "Feedback", int coins = 123, Action<Harness>? before = null)
    {
        var scenes = new SceneRegistry().Add(MenuScene.SceneName, MenuScene.Build);
        var h = new Harness(scenes, MenuAssets.Create());
        if (savedName is not null)
        {
            h.Store.SetString("SavedName", savedName);
            h.Store.SetInt("Coins", coins);
        }
        // Runs after the name and coins are saved, so a test can overwrite them, and before the
        // scene opens, so the menu starts with its values.
        before?.Invoke(h);
        h.Open(0);
        h.Step();
        return h;
    }

    private static MenuScene.Parts Parts => MenuScene.Last!;

    private static void Click(Harness h, string button) => h.Click(Parts.Buttons[button].GameObject);

    /// <summary>
    /// Looks up by the title on the tile, which can differ from what is saved: Classic is stored as
    /// Regular when worn.
    /// </summary>
    private static StoreItem Tile(string title) => Parts.Tiles.Single(t => t.Title == title);

    /// <summary>
    /// Reads the mark's own switch, so it doesn't depend on the shop page being open, unlike
    /// Badges, which asks what is active in the hierarchy.
    /// </summary>
    private static bool Marked(StoreItem tile) => tile.GetComponent<EquippedMark>()!.mark!.ActiveSelf;

    /// <summary>
    /// Searches direct children only, and throws if the name is missing or there twice.
    /// </summary>
    private static Transform Child(Transform t, string name) => t.Children.Single(c => c.GameObject.Name == name);

    // The badges a player sees on each tile that shows one.
    private static string[] Badges()
    {
        var seen = new List<string>();
        foreach (var tile in Parts.Tiles)
        {
            var t = tile.Transform;
            var equipped = Child(t, "Equipped").GameObject.ActiveInHierarchy;
            var owned = Child(Child(t, "Owned"), "OwnedBadge").GameObject.ActiveInHierarchy;
            if (equipped || owned)
            {
                // A tile showing both badges would read "Classic EQUIPPED OWNED", so the exact
                // comparisons in the test catch an owned badge that wasn't hidden.
                seen.Add(tile.Title + (equipped ? " EQUIPPED" : "") + (owned ? " OWNED" : ""));
            }
        }
        return seen.ToArray();
    }

    [Fact]
    public void The_worn_runner_and_airplane_tiles_are_marked_and_the_mark_moves_with_equip()
    {
        using var h = Menu(coins: 400);
        Click(h, "ShopButton");
        h.Step();
        Assert.Equal(["Classic", "Jet"], Parts.Tiles.Where(Marked).Select(t => t.Title));
        // A worn tile reads EQUIPPED alone, its owned badge hidden meanwhile.
        Assert.Equal(["Classic EQUIPPED", "Jet EQUIPPED"], Badges());

        h.Click(Tile("Ember").GameObject);
        Click(h, "BuyButton");
        Click(h, "EquipButton");
        h.Step();
        Assert.Equal(["Ember", "Jet"], Parts.Tiles.Where(Marked).Select(t => t.Title));
        // Classic falls back to OWNED once Ember is worn. Jet keeps its badge, since runner and
        // airplane are equipped separately.
        Assert.Equal(["Classic OWNED", "Ember EQUIPPED", "Jet EQUIPPED"], Badges());
    }

    /// <summary>
    /// The last value is what the store must hold once the starting item is worn again.
    /// </summary>
    [Theory]
    [InlineData("Classic", "EquipedSkin", "Ember", "Regular")]
    [InlineData("Jet", "EquipedAirplane", "Paper Plane", "Jet")]
    public void The_skins_a_player_starts_with_are_owned_and_can_be_worn_again_after_another(
        string title, string key, string other, string sprite)
    {
        using var h = Menu(coins: 200);
        Click(h, "ShopButton");
        h.Click(Tile(title).GameObject);
        Assert.Equal(title, Parts.Shop.itemName!.Value);
        // Nothing has been bought yet, so a starting item must already refuse Buy and allow Equip.
        Assert.Equal((false, true), (Parts.Buttons["BuyButton"].Interactable, Parts.Buttons["EquipButton"].Interactable));

        h.Click(Tile(other).GameObject);
        Click(h, "BuyButton");
        Click(h, "EquipButton");
        h.Click(Tile(title).GameObject);
        Click(h, "EquipButton");
        Assert.Equal(sprite, h.Store.GetString(key));
        // Each entry ends in a comma and a space, so buying Ember gives "Defaulty, Ember, ".
        // Wearing the starting item again must add nothing.
        Assert.Equal("Defaulty, " + Tile(other).itemName + ", ", h.Store.GetString("PurchasedItems"));
    }

    /// <summary>
    /// Ghosty costs 300: with 123 coins 177 are missing, and with exactly 300 the message is empty.
    /// Classic and Jet are owned from the start, so even 0 coins brings no message.
    /// </summary>
    [Theory]
    [InlineData(123, "Ghosty", "Not enough coins: 177 more needed")]
    [InlineData(300, "Ghosty", "")]
    [InlineData(0, "Classic", "")]
    [InlineData(0, "Jet", "")]
    public void An_item_out_of_reach_says_how_many_coins_it_needs(int coins, string item, string said)
    {
        using var h = Menu(coins: coins);
        Click(h, "ShopButton");
        h.Click(Tile(item).GameObject);
        Assert.Equal(said, Parts.Shop.shortfallText!.Value);
    }

    [Fact]
    public void The_name_page_takes_the_typing_at_once_at_most_twenty_characters_and_drops_a_stale_complaint()
    {
        using var h = Menu(savedName: null);
        var field = Parts.Menu.enterName!;
        Click(h, "IntroNext");
        // No click on the field comes before this; leaving the intro has to focus it.
        Assert.True(field.Focused);
        h.Type("Abc");
        h.Step();
        h.PressKey(Key.Enter);
        h.Step();
        Assert.Equal("Name is too short", Parts.Menu.commentText!.Value);

        // Adds 23 letters to the three already there; of the 26 only the first twenty stay, ending
        // at t.
        h.Type("defghijklmnopqrstuvwxyz");
        h.Step(2);
        Assert.Equal("Abcdefghijklmnopqrst", field.Text);
        Assert.Equal("", Parts.Menu.commentText.Value);
    }

    [Fact]
    public void Unfinished_challenges_show_how_far_the_save_is_from_them()
    {
        using var h = Menu(coins: 123, before: h =>
        {
            h.Store.SetInt("Stars", 4);
            // Warm Up must show the better of the two distances, 31. Their sum would be 50 and
            // look like a finished challenge.
            h.Store.SetInt(MenuScene.DefaultLevels[1].HighscoreKey, 31);
            h.Store.SetInt(MenuScene.DefaultLevels[2].HighscoreKey, 19);
        });
        Click(h, "ChallengesButton");
        h.Step();
        // Rows are keyed by title, so two challenges with the same title would throw here.
        var rows = Parts.ChallengePage.Transform.Children.Single(c => c.GameObject.Name == "List").Children.Single().Children
            .Select(c => c.GameObject.GetComponent<Challenge>()!)
            .ToDictionary(c => c.titleText!.Value, c => c.progressText!.Value);
        Assert.Equal("Best 31 / 50 m", rows["Warm Up"]);
        Assert.Equal("123 / 500 coins", rows["Piggy Bank"]);
        Assert.Equal("4 / 10 stars", rows["Stargazer"]);
        // All In shows the balance still held, with no target beside it, unlike Piggy Bank, which
        // sets the same 123 against 500.
        Assert.Equal("123 coins left", rows["All In"]);
        Assert.Equal("Not bought yet", rows["New Look"]);
    }

    /// <summary>
    /// A saved place of 0 reads as no place. When the list isn't from the server the saved place is
    /// not shown, so 13 and 0 give the same text.
    /// </summary>
    [Theory]
    [InlineData(true, 0, "No place yet")]
    [InlineData(true, 13, "Now place 13, needs 1")]
    [InlineData(false, 0, "Online only")]
    [InlineData(false, 13, "Online only")]
    public void The_first_place_challenge_says_where_the_player_stands_and_that_it_needs_a_server(bool fromServer, int place, string said)
    {
        using var h = Menu(before: h =>
        {
            h.Leaderboard.ListIsFromServer = fromServer;
            h.Store.SetInt(SaveKeys.LeaderboardPlace, place);
        });
        Click(h, "ChallengesButton");
        h.Step();
        var row = Parts.ChallengePage.Transform.Children.Single(c => c.GameObject.Name == "List").Children.Single().Children
            .Select(c => c.GameObject.GetComponent<Challenge>()!)
            .Single(c => c.titleText!.Value == "Number One");
        Assert.Equal(said, row.progressText!.Value);
    }

    /// <summary>
    /// The index at counts from zero, so 13 is place 14 with 170 - 130 = 40 points. Index 9 is
    /// tenth and already in the top list, and -1 leaves the player out of the records; neither
    /// shows the extra row.
    /// </summary>
    [Theory]
    [InlineData(13, true, "14.", "Feedback (you)", "40")]
    [InlineData(10, true, "11.", "Feedback (you)", "70")]
    [InlineData(9, false, "", "", "")]
    [InlineData(-1, false, "", "", "")]
    public void The_players_own_place_below_the_top_ten_shows_under_it(int at, bool shown, string place, string name, string score)
    {
        using var h = Menu(before: h =>
        {
            for (var k = 0; k < 16; k++)
            {
                // The player's record is recognised by the saved name, Feedback, which Menu stores
                // by default.
                h.Leaderboard.Records.Add(new LeaderboardRecord(k == at ? "Feedback" : "Rival " + k, 170 - k * 10));
            }
        });
        Click(h, "LeaderboardButton");
        var board = Parts.Leaderboard;
        Assert.Equal(shown, board.ownRow!.ActiveInHierarchy);
        if (shown)
        {
            Assert.Equal((place, name, score), (board.ownPlaceText!.Value, board.ownNameText!.Value, board.ownScoreText!.Value));
        }
        // For a place past the listed rows, the name tagged "(you)" may appear only in the row
        // beneath them.
        Assert.DoesNotContain(board.nameText, t => t.Value == "Feedback (you)" && at >= board.nameText.Count);
    }
}
