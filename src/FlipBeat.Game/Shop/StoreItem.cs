using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>A shop tile: its price coloured by whether the balance covers it, and its ownership marker.</summary>
public sealed class StoreItem : Behaviour
{
    /// <summary>The item every player owns from the start.</summary>
    public const string DefaultItem = "Defaulty";

    public Text? costText;
    public Color notEnoughMoney;
    public Color enoughMoney;
    public GameObject? boughtItem;
    public string itemName = "";

    /// <summary>The name the player reads on the tile and the panel, where it differs from the item's identity.</summary>
    public string shownName = "";
    public string itemDescription = "";
    public Sprite? itemSprite;
    public int cost;
    public bool canBuy;
    public bool bought;
    public bool skin;
    public int checkEvery = 10;
    public bool canCheck = true;

    public string Title => shownName.Length > 0 ? shownName : itemName;

    protected override void Awake() => UpdateUI();

    protected override void Update()
    {
        if (canCheck)
        {
            StartSequence(Refresh());
        }
    }

    public void ClickOnSkin()
    {
        if (ShopManager.instance.IsAlive())
        {
            ShopManager.instance.SeeItem(this);
        }
    }

    /// <summary>Refreshes the snapshots <see cref="canBuy"/> and <see cref="bought"/> and what the tile shows of them.</summary>
    public void UpdateUI()
    {
        if (costText is not null)
        {
            costText.Value = cost.ToString();
        }
        var store = Services.Store;
        var owned = store.GetString(SaveKeys.PurchasedItems);
        if (!owned.Contains(DefaultItem, StringComparison.Ordinal))
        {
            owned += DefaultItem + SaveKeys.ListSeparator;
            store.SetString(SaveKeys.PurchasedItems, owned);
        }
        bought = owned.Contains(itemName, StringComparison.Ordinal);
        boughtItem?.SetActive(bought);

        var menu = MenuManager.instance;
        if (!menu.IsAlive())
        {
            return;
        }
        canBuy = menu.coins >= cost;
        if (costText is not null)
        {
            costText.Color = canBuy ? enoughMoney : notEnoughMoney;
        }
    }

    private IEnumerator<Wait> Refresh()
    {
        canCheck = false;
        UpdateUI();
        yield return Wait.For(checkEvery);
        canCheck = true;
    }
}
