/*
 * Builds the shop page: a grid of skin tiles on the left and a detail panel on the right, both
 * tied to one ShopManager. Each offer of MenuContent becomes a tile whose StoreItem handles the
 * click, while the panel's labels and buttons are handed to the ShopManager as its fields. The
 * manager is created first because the panel is wired to it, and it is left in parts for the top
 * bar's coin label.
 */
using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Game.Content;
using static FlipBeat.Game.Content.Palette;
using static FlipBeat.Game.Scenes.MenuWidgets;
using static FlipBeat.Game.Scenes.SceneArt;

namespace FlipBeat.Game.Scenes;

public static partial class MenuScene
{
    /// <summary>
    /// Four columns end at 60 + 3 * 310 + 290 = 1280. The detail panel starts at 1920 - 40 - 560 =
    /// 1320 on a canvas 1920 wide, so a fifth column has no room.
    /// </summary>
    private const int TileColumns = 4;
    private static readonly Vector2 s_tileSize = new(290f, 220f);
    /// <summary>
    /// Distance from one tile row to the next: the tile height of 220 plus a gap of 12.
    /// </summary>
    private const float TileStep = 232f;

    /// <summary>
    /// Runners and airplanes are counted apart while walking one mixed list, so each group fills
    /// its own places in the order of the offers.
    /// </summary>
    private static void BuildShopPage(World w, Transform ui, MenuManager menu, Parts parts)
    {
        var page = Page(w, "ShopPage", ui);
        parts.ShopPage = page;
        menu.shop = page;
        var t = page.Transform;
        Label(w, "Title", t, Top, new Vector2(0f, 100f), new Vector2(800f, 90f), "SHOP", 72f, Gold, bold: true);
        Remember(parts, Button(w, "ShopBackButton", t, TopLeft, new Vector2(40f, 100f), new Vector2(200f, 80f), "BACK",
            () => page.SetActive(false), Dim, 34f));

        // The controller sits outside the page, so the coin label in the top bar is filled while the page is closed.
        var shop = w.CreateObject("ShopController").AddComponent<ShopManager>();
        // BuildTopBar reaches the manager through parts to set coinText, so this page has to be
        // built before the bar.
        parts.Shop = shop;
        BuildDetailPanel(w, t, shop, parts);

        Label(w, "RunnersHeading", t, TopLeft, new Vector2(60f, 200f), new Vector2(600f, 50f), "RUNNERS", 40f, Cyan, TextAlign.Left, true);
        Label(w, "AirplanesHeading", t, TopLeft, new Vector2(60f, 720f), new Vector2(600f, 50f), "AIRPLANES", 40f, Cyan, TextAlign.Left, true);
        int runners = 0, planes = 0;
        foreach (var offer in MenuContent.Offers)
        {
            Vector2 at;
            if (offer.Runner)
            {
                // The remainder picks the column and the whole-number division the row. The sixth
                // runner (count 5) gets column 1, row 1: x = 60 + 310 = 370, y = 256 + 232 = 488.
                // That second row ends at 708, just above the AIRPLANES heading at 720, so two
                // rows are the limit.
                at = new Vector2(60f + runners % TileColumns * 310f, 256f + runners / TileColumns * TileStep);
                runners++;
            }
            else
            {
                // Airplanes stay in a single row and do not wrap; up to four fit beside the detail
                // panel.
                at = new Vector2(60f + planes * 310f, 776f);
                planes++;
            }
            parts.Tiles.Add(Tile(w, t, offer, at));
        }
    }

    /// <summary>
    /// Returns the StoreItem and not the tile object, since that is what parts.Tiles collects; the
    /// caller can still reach the tile through the component.
    /// </summary>
    private static StoreItem Tile(World w, Transform page, MenuContent.Offer offer, Vector2 at)
    {
        var tile = Rect(w, "Tile " + offer.ItemName, page, TopLeft, at, s_tileSize);
        var back = tile.AddComponent<Image>();
        back.Color = TileFill;
        back.Roundness = 0.1f;
        var t = tile.Transform;
        // Runner and airplane art differ in size, so the kind decides the pixel size asked for.
        // The one resulting sprite is shared by the picture, the EquippedMark and the StoreItem.
        var sprite = offer.Runner
            ? Art(w, offer.Sprite, RunnerPixels, RunnerPixels, SkinTint(offer.Sprite), SkinPixelsPerUnit)
            : Art(w, offer.Sprite, AirplaneWidth, AirplaneHeight, SkinTint(offer.Sprite), SkinPixelsPerUnit);
        Picture(w, "Picture", t, Top, new Vector2(0f, 34f), new Vector2(140f, 100f), sprite);
        Label(w, "Name", t, Top, new Vector2(0f, 128f), new Vector2(270f, 44f), offer.Shown, 32f, bold: true);
        var cost = Label(w, "Cost", t, Bottom, new Vector2(0f, -8f), new Vector2(270f, 44f), "", 32f, Gold, bold: true);
        // The shop shows and hides "Owned"; the badge inside it gives way to EQUIPPED on the skin worn.
        var owned = Rect(w, "Owned", t, TopRight, new Vector2(-10f, 10f), new Vector2(110f, 40f));
        var ownedBadge = Rect(w, "OwnedBadge", owned.Transform, Centre, Vector2.Zero, new Vector2(110f, 40f));
        var ownedBack = ownedBadge.AddComponent<Image>();
        ownedBack.Color = Cyan;
        ownedBack.Roundness = 0.4f;
        Label(w, "OwnedText", ownedBadge.Transform, Centre, Vector2.Zero, new Vector2(110f, 40f), "OWNED", 24f, Backdrop, bold: true);
        var worn = Rect(w, "Equipped", t, TopLeft, new Vector2(10f, 10f), new Vector2(140f, 40f));
        var wornBack = worn.AddComponent<Image>();
        wornBack.Color = Lime;
        wornBack.Roundness = 0.4f;
        Label(w, "EquippedText", worn.Transform, Centre, Vector2.Zero, new Vector2(140f, 40f), "EQUIPPED", 24f, Backdrop, bold: true);
        var mark = tile.AddComponent<EquippedMark>();
        mark.sprite = sprite;
        mark.runner = offer.Runner;
        mark.mark = worn;
        // The mark gets the inner badge while the StoreItem gets the outer holder. Each switches
        // its own object, and OWNED shows only when both are active; giving both the same object
        // would let one undo the other.
        mark.ownedBadge = ownedBadge;

        var item = tile.AddComponent<StoreItem>();
        item.itemName = offer.ItemName;
        item.shownName = offer.Shown;
        item.itemDescription = offer.Description;
        item.itemSprite = sprite;
        item.cost = offer.Cost;
        item.skin = offer.Runner;
        item.costText = cost;
        item.enoughMoney = Gold;
        item.notEnoughMoney = Red;
        item.boughtItem = owned;
        var tag = tile.AddComponent<PriceTag>();
        tag.item = item;
        // The tag receives the label's object, while the StoreItem holds the Text itself for the
        // amount and its colour.
        tag.price = cost.GameObject;
        // The whole tile is the button. It skips Remember, so it is found through parts.Tiles and
        // not parts.Buttons.
        tile.AddComponent<Button>().OnClick = item.ClickOnSkin;
        return item;
    }

    // A placeholder in the skin's main colour, for a world without the art.
    internal static Color SkinTint(string sprite) => sprite switch
    {
        "Ember" => Orange,
        "Ghosty" => Purple,
        "Sawblade" => Red,
        "Kitty" => Pink,
        "Saturn" => Gold,
        "Robo" => Mint,
        "PaperPlane" => Ice,
        "Rocket" => Red,
        "Saucer" => Lime,
        _ => Cyan,
    };

    /// <summary>
    /// Fills the ShopManager's fields with empty widgets, so one panel serves whichever item is
    /// looked at.
    /// </summary>
    private static void BuildDetailPanel(World w, Transform page, ShopManager shop, Parts parts)
    {
        var panel = Panel(w, "Detail", page, TopRight, new Vector2(-40f, 200f), new Vector2(560f, 820f), TileFill);
        var t = panel.Transform;
        shop.itemSprite = Picture(w, "Picture", t, Top, new Vector2(0f, 40f), new Vector2(260f, 220f), null);
        shop.itemName = Label(w, "Name", t, Top, new Vector2(0f, 290f), new Vector2(500f, 60f), "", 52f, bold: true);
        // The description ends at 365 + 135 = 500, right above the price line at 502, so its
        // height cannot grow without moving what follows.
        shop.itemDescription = Label(w, "Description", t, Top, new Vector2(0f, 365f), new Vector2(480f, 135f), "", 34f, Soft);
        shop.itemDescription.Wrap = true;
        // The icon ends left of where the price begins, whatever the price's width.
        var icon = Picture(w, "CoinIcon", t, Top, new Vector2(-70f, 507f), new Vector2(50f, 50f), Art(w, SpriteNames.IconCoin, 96, 96, Gold));
        shop.itemCost = Label(w, "Cost", t, Top, new Vector2(65f, 502f), new Vector2(200f, 60f), "", 48f, Gold, TextAlign.Left, true);
        var tag = panel.AddComponent<PriceTag>();
        tag.price = shop.itemCost.GameObject;
        tag.priceIcon = icon.GameObject;
        // Shares the line at 502 with the price and its icon; they would overlap if shown
        // together, which is why the tag is given all three.
        tag.ownedNote = Label(w, "OwnedNote", t, Top, new Vector2(0f, 502f), new Vector2(500f, 60f), "", 48f, Cyan, bold: true);
        tag.ownedColor = Cyan;
        tag.equippedColor = Lime;
        shop.shortfallText = Label(w, "Shortfall", t, Top, new Vector2(0f, 568f), new Vector2(520f, 40f), "", 28f, Red);
        // BUY covers -240 to -10 and EQUIP 10 to 240 around the middle, leaving 20 between them;
        // both call straight into the ShopManager.
        shop.purchaseButton = Remember(parts, Button(w, "BuyButton", t, Bottom, new Vector2(-125f, -105f), new Vector2(230f, 90f), "BUY", shop.Purchase, Gold));
        shop.equipButton = Remember(parts, Button(w, "EquipButton", t, Bottom, new Vector2(125f, -105f), new Vector2(230f, 90f), "EQUIP", shop.Equip, Cyan));
        Remember(parts, Button(w, "DetailClose", t, Bottom, new Vector2(0f, -18f), new Vector2(230f, 70f), "CLOSE", () => panel.SetActive(false), Dim, 32f));
        // The manager gets the same panel that CLOSE hides; closing it leaves the shop page and
        // its tiles open.
        shop.see = panel;
    }
}
