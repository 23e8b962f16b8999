using FlipBeat.Engine;

namespace FlipBeat.Game;

public sealed partial class MenuManager
{
    /// <summary>
    /// The purchased panel: shows the item and credits its value. Only an airplane item also credits the
    /// balance in memory; for a runner skin the label climbs back to the unchanged balance.
    /// </summary>
    public void Purchased(StoreItem whatPurchased)
    {
        purchasedGO?.SetActive(true);
        if (purchasedText is not null)
        {
            purchasedText.Value = whatPurchased.Title;
            purchasedText.Color = whatPurchased.enoughMoney;
        }
        if (purchasedIMG is not null)
        {
            purchasedIMG.Sprite = whatPurchased.itemSprite;
        }
        var store = Services.Store;
        store.SetInt(SaveKeys.Coins, store.GetInt(SaveKeys.Coins) + whatPurchased.cost);
        if (ShopManager.instance.IsAlive())
        {
            ShopManager.instance.UpdateUI(true, coins - whatPurchased.cost);
        }
        if (AcheivmentManager.instance.IsAlive())
        {
            AcheivmentManager.instance.CheckChallenge();
        }
        if (!whatPurchased.skin)
        {
            coins += whatPurchased.cost;
        }
    }
}
