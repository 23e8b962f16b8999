/*
 * Adds a working shop page to the menu fixture, so shop tests can use real ShopManager and
 * StoreItem components without the full menu layout. The constructor keeps the item list and
 * registers the sprites; Open fills the store, opens the menu and activates the page. BuildShop is
 * passed to the menu fixture as its extra build step and sets Shop, Panel and Tiles, so these are
 * usable only after Open.
 */
using FlipBeat.Engine;

namespace FlipBeat.Game.Tests;

/// <summary>The menu fixture with a shop page: the detail panel and one tile per item given.</summary>
internal sealed class ShopFixture : IDisposable
{
    /// <summary>
    /// The two colours only need to differ, as tests tell from the cost label which of them a tile
    /// picked.
    /// </summary>
    public static readonly Color Enough = new(0f, 1f, 0f, 1f);
    public static readonly Color NotEnough = new(1f, 0f, 0f, 1f);

    private readonly List<(string Name, int Cost, bool Skin, string Sprite)> _items;

    public ShopFixture(params (string Name, int Cost, bool Skin, string Sprite)[] items)
    {
        _items = items.ToList();
        Menu = new MenuFixture(extra: BuildShop);
        // The sprites must be registered before Open, because BuildShop loads them by name for the
        // tiles.
        foreach (var (_, _, _, sprite) in items)
        {
            Menu.Assets.Add(new Sprite(sprite, 8, 8));
        }
        Menu.Assets.Add(new Sprite("Regular", 8, 8));
    }

    public MenuFixture Menu { get; }

    public ShopManager Shop { get; private set; } = null!;

    public List<StoreItem> Tiles { get; } = new();

    public GameObject Panel { get; private set; } = null!;

    /// <summary>
    /// Throws when no tile or more than one has the name, so item names within a fixture must be
    /// unique.
    /// </summary>
    public StoreItem Tile(string name) => Tiles.Single(t => t.itemName == name);

    /// <summary>Opens the menu with a name already entered, so its balance is what the store holds.</summary>
    public ShopFixture Open(int coins, string owned = "")
    {
        var store = Menu.H.Store;
        // The store is filled before the menu opens, since the balance and ownership are read from
        // it. Owned names are each followed by a comma and a space, as in "Defaulty, Blaze, ".
        store.SetString("SavedName", "Shopper");
        store.SetInt("Coins", coins);
        store.SetString("PurchasedItems", owned);
        Menu.Open();
        Menu.Shop.SetActive(true);
        return this;
    }

    private void BuildShop(World w, MenuFixture f)
    {
        // A second build would otherwise add the same names again and make Tile throw.
        Tiles.Clear();
        var page = f.Shop;
        GameObject Widget(string name, Transform parent)
        {
            var o = w.CreateObject(name, parent);
            o.AddComponent<UIRect>();
            return o;
        }

        var shop = page.AddComponent<ShopManager>();
        shop.coinText = Widget("Coins", page.Transform).AddComponent<Text>();
        Panel = Widget("Detail", page.Transform);
        // The detail widgets are children of this panel, so they appear and vanish with it.
        shop.see = Panel;
        shop.itemName = Widget("ItemName", Panel.Transform).AddComponent<Text>();
        shop.itemDescription = Widget("ItemDescription", Panel.Transform).AddComponent<Text>();
        shop.itemCost = Widget("ItemCost", Panel.Transform).AddComponent<Text>();
        shop.itemSprite = Widget("ItemSprite", Panel.Transform).AddComponent<Image>();
        shop.purchaseButton = Widget("Buy", Panel.Transform).AddComponent<Button>();
        shop.equipButton = Widget("Equip", Panel.Transform).AddComponent<Button>();
        Shop = shop;

        foreach (var (name, cost, skin, sprite) in _items)
        {
            var tile = Widget("Tile " + name, page.Transform);
            var item = tile.AddComponent<StoreItem>();
            item.itemName = name;
            item.itemDescription = "About " + name;
            item.cost = cost;
            item.skin = skin;
            item.itemSprite = f.Assets.LoadSprite(sprite);
            item.enoughMoney = Enough;
            item.notEnoughMoney = NotEnough;
            item.costText = Widget("Cost", tile.Transform).AddComponent<Text>();
            item.boughtItem = Widget("Owned", tile.Transform);
            Tiles.Add(item);
        }
    }

    public void Dispose() => Menu.Dispose();
}
