using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>
/// Shows an item's price only while it is for sale: an owned item has nothing left to pay, so its price gives way
/// to a note that it is owned, or equipped while it is the skin worn.
/// </summary>
public sealed class PriceTag : Behaviour
{
    public const string OwnedText = "OWNED";
    public const string EquippedText = "EQUIPPED";

    /// <summary>The tile's item; unset, the item open in the shop's detail panel.</summary>
    public StoreItem? item;

    public GameObject? price;
    public GameObject? priceIcon;
    public Text? ownedNote;
    public Color ownedColor;
    public Color equippedColor;

    protected override void Update()
    {
        var shown = item ?? ShopManager.instance?.item;
        var owned = shown.IsAlive() && shown.bought;
        Show(price, !owned);
        Show(priceIcon, !owned);
        if (ownedNote is null)
        {
            return;
        }
        Show(ownedNote.GameObject, owned);
        if (owned)
        {
            var worn = shown!.itemSprite is { } sprite && Skins.IsWorn(Services.Store, shown.skin, sprite);
            ownedNote.Value = worn ? EquippedText : OwnedText;
            ownedNote.Color = worn ? equippedColor : ownedColor;
        }
    }

    private static void Show(GameObject? o, bool on)
    {
        if (o is not null && o.ActiveSelf != on)
        {
            o.SetActive(on);
        }
    }
}
