/*
 * Covers the shop from the balance and owned list in the store to tiles, detail panel, purchases
 * and equipping. Tests open a ShopFixture with chosen coins and items, then call the shop's
 * methods directly instead of clicking, so a refusal has to come from the method and not from a
 * disabled button. Balances live twice, in the menu and in the store, and ownership is one string
 * of names. A tile's own flags are refreshed only now and then, and several tests depend on that
 * delay.
 */
using FlipBeat.Engine;

namespace FlipBeat.Game.Tests;

public class ShopTests
{
    [Fact]
    public void An_empty_owned_list_gets_the_default_item_at_the_first_refresh()
    {
        using var s = new ShopFixture(("Defaulty", 0, true, "Regular"), ("Blaze", 100, true, "Blaze")).Open(coins: 50);
        // Open has already refreshed the tiles when it returns, so no step is needed before these
        // checks.
        Assert.Equal("Defaulty, ", s.Menu.H.Store.GetString("PurchasedItems"));
        Assert.True(s.Tile("Defaulty").bought);
        Assert.True(s.Tile("Defaulty").boughtItem!.ActiveSelf);
        Assert.False(s.Tile("Blaze").bought);
        Assert.False(s.Tile("Blaze").boughtItem!.ActiveSelf);
        Assert.Equal("100", s.Tile("Blaze").costText!.Value);
        Assert.Equal(ShopFixture.NotEnough, s.Tile("Blaze").costText!.Color);
    }

    /// <summary>
    /// The list is "Defaulty, AB, ". "A" and "B" are found inside "AB" and "Default" inside
    /// "Defaulty", so all three count as owned; "ab" fails on case and "BA" on order. An item whose
    /// name is part of another's would therefore be taken as owned along with it.
    /// </summary>
    [Theory]
    [InlineData("A", true)]
    [InlineData("B", true)]
    [InlineData("AB", true)]
    [InlineData("ab", false)]
    [InlineData("Default", true)]
    [InlineData("BA", false)]
    public void Ownership_is_a_case_sensitive_substring_of_the_owned_list(string item, bool owned)
    {
        using var s = new ShopFixture((item, 10, true, "Sprite" + item)).Open(coins: 0, owned: "Defaulty, AB, ");
        Assert.Equal(owned, s.Tile(item).bought);
        // A list that is not empty is left as it was; the default item is added only to an empty
        // one.
        Assert.Equal("Defaulty, AB, ", s.Menu.H.Store.GetString("PurchasedItems"));
    }

    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    [InlineData(101, true)]
    public void A_balance_equal_to_the_price_allows_buying(int coins, bool canBuy)
    {
        using var s = new ShopFixture(("Blaze", 100, true, "Blaze")).Open(coins);
        var tile = s.Tile("Blaze");
        Assert.Equal(canBuy, tile.canBuy);
        Assert.Equal(canBuy ? ShopFixture.Enough : ShopFixture.NotEnough, tile.costText!.Color);
        s.Shop.SeeItem(tile);
        // SeeItem sets the button from the tile's flag, and Equip stays off because the item is
        // not owned.
        Assert.Equal(canBuy, s.Shop.purchaseButton!.Interactable);
        Assert.False(s.Shop.equipButton!.Interactable);
        s.Shop.Purchase();
        // Purchase runs even though the button may be disabled: 99 coins stay 99, while 100 drop
        // to 0 and 101 to 1.
        Assert.Equal(canBuy ? coins - 100 : coins, s.Menu.H.Store.GetInt("Coins"));
    }

    [Fact]
    public void The_detail_panel_shows_the_tapped_tile_and_buying_moves_coins_and_ownership()
    {
        using var s = new ShopFixture(("Blaze", 100, true, "Blaze")).Open(coins: 250);
        Assert.False(s.Panel.ActiveSelf);
        s.Menu.H.Step();
        // The coin label is read after a step; a purchase, further down, updates it without one.
        Assert.Equal("250", s.Shop.coinText!.Value);

        var tile = s.Tile("Blaze");
        tile.ClickOnSkin();
        Assert.True(s.Panel.ActiveSelf);
        Assert.Same(tile, s.Shop.item);
        Assert.Equal(("Blaze", "About Blaze", "100"), (s.Shop.itemName!.Value, s.Shop.itemDescription!.Value, s.Shop.itemCost!.Value));
        Assert.Equal("Blaze", s.Shop.itemSprite!.Sprite!.Name);

        s.Shop.Purchase();
        Assert.Equal(150, s.Menu.H.Store.GetInt("Coins"));
        Assert.Equal(150, s.Menu.Menu.coins);
        // The owned list started empty, so opening the shop wrote "Defaulty, " and the purchase
        // appended "Blaze, ".
        Assert.Equal("Defaulty, Blaze, ", s.Menu.H.Store.GetString("PurchasedItems"));
        Assert.True(tile.bought);
        Assert.False(s.Shop.purchaseButton!.Interactable);
        Assert.True(s.Shop.equipButton!.Interactable);
        Assert.Equal("150", s.Shop.coinText.Value);
    }

    [Fact]
    public void A_purchase_on_a_stale_flag_that_the_balance_no_longer_covers_is_refused()
    {
        using var s = new ShopFixture(("Blaze", 100, true, "Blaze"), ("Frost", 100, true, "Frost")).Open(coins: 150);
        var blaze = s.Tile("Blaze");
        var frost = s.Tile("Frost");
        s.Shop.SeeItem(blaze);
        s.Shop.Purchase();
        // 150 - 100 leaves 50, too little for the second item at the same price.
        Assert.Equal(50, s.Menu.Menu.coins);

        // The other tile refreshes only every few seconds, so its flag still says it can be bought.
        Assert.True(frost.canBuy);
        s.Shop.SeeItem(frost);
        Assert.True(s.Shop.purchaseButton!.Interactable);
        // Purchase compares the price with the current balance again: 50 is less than 100, so
        // nothing is paid. It also clears the stale flag and disables the button.
        s.Shop.Purchase();

        Assert.Equal(50, s.Menu.Menu.coins);
        Assert.Equal(50, s.Menu.H.Store.GetInt("Coins"));
        Assert.Equal("Defaulty, Blaze, ", s.Menu.H.Store.GetString("PurchasedItems"));
        Assert.False(frost.bought);
        Assert.False(frost.canBuy);
        Assert.False(s.Shop.purchaseButton.Interactable);
        Assert.False(s.Shop.equipButton!.Interactable);
    }

    [Fact]
    public void Buying_without_the_flag_does_nothing_even_when_the_balance_has_grown()
    {
        using var s = new ShopFixture(("Blaze", 100, true, "Blaze")).Open(coins: 50);
        var tile = s.Tile("Blaze");
        // The flag was set at 50 coins and no refresh has run since, so it stays false. A purchase
        // needs both the flag and a sufficient balance.
        s.Menu.Menu.coins = 500;
        s.Shop.SeeItem(tile);
        s.Shop.Purchase();
        Assert.Equal(500, s.Menu.Menu.coins);
        Assert.False(tile.bought);
    }

    [Fact]
    public void Tiles_refresh_every_check_period_and_not_between()
    {
        using var s = new ShopFixture(("Blaze", 100, true, "Blaze")).Open(coins: 50);
        var tile = s.Tile("Blaze");
        s.Menu.H.Step();
        s.Menu.Menu.coins = 100;
        // The coins change after the opening refresh. After 9.5 seconds the flag is still the old
        // one; by 10.1 seconds the next check has seen 100 coins.
        s.Menu.H.RunSeconds(9.5f);
        Assert.False(tile.canBuy);
        s.Menu.H.RunSeconds(0.6f);
        Assert.True(tile.canBuy);
        Assert.Equal(ShopFixture.Enough, tile.costText!.Color);
    }

    [Fact]
    public void The_purchased_panel_counts_the_label_up_from_405_toward_600()
    {
        using var s = new ShopFixture(("Gift", 100, false, "Gift")).Open(coins: 500);
        s.Menu.H.Step();
        s.Menu.Menu.Purchased(s.Tile("Gift"));

        Assert.True(s.Menu.Purchased.ActiveSelf);
        Assert.Equal("Gift", s.Menu.Menu.purchasedText!.Value);
        Assert.Equal(ShopFixture.Enough, s.Menu.Menu.purchasedText.Color);
        Assert.Equal("Gift", s.Menu.Menu.purchasedIMG!.Sprite!.Name);
        // The balance jumps from 500 to 600 at once, in the menu and in the store; only the label
        // starts lower and climbs, to 415 after one step, until it stops at 600.
        Assert.Equal("405", s.Shop.coinText!.Value);
        Assert.Equal(600, s.Menu.Menu.coins);
        Assert.Equal(600, s.Menu.H.Store.GetInt("Coins"));

        s.Menu.H.Step();
        Assert.Equal("415", s.Shop.coinText.Value);
        s.Menu.H.RunSeconds(5f);
        Assert.Equal("600", s.Shop.coinText.Value);
    }

    [Fact]
    public void A_runner_skin_on_the_purchased_panel_credits_only_the_store()
    {
        using var s = new ShopFixture(("Blaze", 100, true, "Blaze")).Open(coins: 500);
        s.Menu.H.Step();
        s.Menu.Menu.Purchased(s.Tile("Blaze"));
        // Since this item is a skin, the menu's balance stays at 500 while the store holds 600,
        // and the label settles on the menu's figure.
        Assert.Equal(500, s.Menu.Menu.coins);
        Assert.Equal(600, s.Menu.H.Store.GetInt("Coins"));
        s.Menu.H.RunSeconds(5f);
        Assert.Equal("500", s.Shop.coinText!.Value);
    }

    [Fact]
    public void A_later_purchase_stops_a_running_count_up_at_the_new_balance()
    {
        using var s = new ShopFixture(("Gift", 100, false, "Gift"), ("Blaze", 300, true, "Blaze")).Open(coins: 500);
        s.Menu.H.Step();
        s.Menu.Menu.Purchased(s.Tile("Gift"));
        // The credit has raised the balance to 600, so buying at 300 leaves 300.
        s.Menu.H.RunSeconds(3f);
        s.Shop.SeeItem(s.Tile("Blaze"));
        s.Shop.Purchase();
        // These steps give a count that was still running the chance to overwrite the label with a
        // value on its way to 600.
        s.Menu.H.Step(2);
        Assert.Equal(300, s.Menu.Menu.coins);
        Assert.Equal("300", s.Shop.coinText!.Value);
    }

    [Fact]
    public void Equipping_a_runner_skin_stores_it_and_changes_the_demo_runner_at_once()
    {
        using var s = new ShopFixture(("Blaze", 100, true, "Blaze"), ("Jet", 100, false, "Jet"));
        var runnerDefault = new Sprite("RunnerDefault", 8, 8);
        s.Open(coins: 500, owned: "Defaulty, Blaze, Jet, ");
        // The runner is created after the menu opened, with no skin stored yet, so its first step
        // gives it the default sprite.
        var o = s.Menu.H.World.CreateObject("DemoRunner");
        var runner = o.AddComponent<MenuPlayer>();
        runner.sprite = o.AddComponent<SpriteRenderer>();
        runner.defaultSprite = runnerDefault;
        s.Menu.H.Step();
        Assert.Same(runnerDefault, runner.sprite.Sprite);

        s.Shop.SeeItem(s.Tile("Blaze"));
        Assert.True(s.Shop.equipButton!.Interactable);
        Assert.False(s.Shop.purchaseButton!.Interactable);
        s.Shop.Equip();
        Assert.Equal("Blaze", s.Menu.H.Store.GetString("EquipedSkin"));
        // No step runs between Equip and this check, so Equip itself has to reach the runner.
        Assert.Equal("Blaze", runner.sprite.Sprite!.Name);

        s.Shop.SeeItem(s.Tile("Jet"));
        s.Shop.Equip();
        Assert.Equal("Jet", s.Menu.H.Store.GetString("EquipedAirplane"));
        Assert.Equal("Jet", Skins.instance!.airplane!.Name);
        // An item that is not a runner skin goes under its own key, so equipping it leaves the
        // stored skin alone.
        Assert.Equal("Blaze", s.Menu.H.Store.GetString("EquipedSkin"));
    }
}
