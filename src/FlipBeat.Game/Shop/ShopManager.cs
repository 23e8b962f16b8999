using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>The shop page: the detail panel of the tapped tile, buying, equipping and the counting coin label.</summary>
public sealed class ShopManager : Behaviour
{
    private const float CountUpStep = 0.05f;

    private static readonly ClassWide<ShopManager> s_instance = new();

    public static ShopManager? instance { get => s_instance.Value; set => s_instance.Value = value; }

    public Text? coinText;
    public StoreItem? item;
    public Text? itemName;
    public Text? itemDescription;
    public Text? itemCost;
    public Button? purchaseButton;
    public Button? equipButton;
    public Image? itemSprite;
    public GameObject? see;

    /// <summary>Says how many coins an item still needs, so a BUY that cannot be pressed is explained.</summary>
    public Text? shortfallText;

    protected override void Awake()
    {
        instance = this;
        see?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Start() => UpdateUI(false, 0);

    /// <summary>Opens the detail panel on the tile's flags as its last refresh left them.</summary>
    public void SeeItem(StoreItem item1)
    {
        item = item1;
        see?.SetActive(true);
        if (itemCost is not null)
        {
            itemCost.Value = item1.cost.ToString();
        }
        if (itemSprite is not null)
        {
            itemSprite.Sprite = item1.itemSprite;
        }
        if (itemName is not null)
        {
            itemName.Value = item1.Title;
        }
        if (itemDescription is not null)
        {
            itemDescription.Value = item1.itemDescription;
        }
        SetButtons(buy: !item1.bought && item1.canBuy, equip: item1.bought);
        ShowShortfall();
    }

    /// <summary>
    /// Buys the selected item. A tile's flag can be up to a refresh period old, so the balance itself is
    /// checked too: a purchase never takes the coins below zero.
    /// </summary>
    public void Purchase()
    {
        var menu = MenuManager.instance;
        if (!item.IsAlive() || !item.canBuy || !menu.IsAlive())
        {
            return;
        }
        if (item.cost > menu.coins)
        {
            item.UpdateUI();
            SetButtons(buy: false, equip: item.bought);
            ShowShortfall();
            return;
        }
        var store = Services.Store;
        store.SetInt(SaveKeys.Coins, store.GetInt(SaveKeys.Coins) - item.cost);
        menu.coins -= item.cost;
        store.SetString(SaveKeys.PurchasedItems, store.GetString(SaveKeys.PurchasedItems) + item.itemName + SaveKeys.ListSeparator);
        SetButtons(buy: false, equip: true);
        UpdateUI(true, menu.coins);
        ShowShortfall();
    }

    /// <summary>Ownership is not tested here: the equip button is only enabled for owned items.</summary>
    public void Equip()
    {
        if (!item.IsAlive() || !Skins.instance.IsAlive() || item.itemSprite is null)
        {
            return;
        }
        if (item.skin)
        {
            Skins.instance.SetSkin(item.itemSprite);
        }
        else
        {
            Skins.instance.SetAirplane(item.itemSprite);
        }
    }

    public void UpdateUI(bool lerp, int previousAmount)
    {
        if (item.IsAlive())
        {
            item.UpdateUI();
        }
        StartSequence(CoinLabel(lerp, previousAmount));
    }

    private void SetButtons(bool buy, bool equip)
    {
        if (purchaseButton is not null)
        {
            purchaseButton.Interactable = buy;
        }
        if (equipButton is not null)
        {
            equipButton.Interactable = equip;
        }
    }

    private void ShowShortfall()
    {
        if (shortfallText is null)
        {
            return;
        }
        var missing = item.IsAlive() && !item.bought ? item.cost - Balance() : 0;
        shortfallText.Value = missing > 0 ? $"Not enough coins: {missing} more needed" : "";
    }

    private static int Balance() => MenuManager.instance.IsAlive() ? MenuManager.instance.coins : 0;

    /// <summary>
    /// Counts the label up toward the balance, 5% of the rest per frame, until the balance drops below the
    /// shown value. Several can run at once; each writes the label every frame.
    /// </summary>
    private IEnumerator<Wait> CoinLabel(bool lerp, int previousAmount)
    {
        if (coinText is null)
        {
            yield break;
        }
        if (!lerp)
        {
            coinText.Value = Balance().ToString();
            yield break;
        }
        float t = previousAmount;
        var shown = int.MinValue;
        var shownText = "";
        while (true)
        {
            var c = Balance();
            if (t > c)
            {
                coinText.Value = c.ToString();
                yield break;
            }
            t = Maths.Lerp(t, c, CountUpStep);
            var rounded = Maths.RoundToInt(t);
            if (rounded != shown)
            {
                shown = rounded;
                shownText = rounded.ToString();
            }
            coinText.Value = shownText;
            yield return Wait.NextFrame;
        }
    }
}
