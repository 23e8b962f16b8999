using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>
/// A gift of coins once per calendar day of the device, handed out through the menu's purchased panel.
/// The day last claimed is kept in the save store.
/// </summary>
public sealed class DailyGift : Behaviour
{
    public const string LastGiftKey = "DailyGiftDay";
    public const string ReadyText = "Daily gift";
    public const string ClaimedText = "Come back tomorrow";

    public StoreItem? gift;
    public Button? button;
    public Text? label;

    protected override void Start() => Refresh();

    public bool Available => Services.Store.GetInt(LastGiftKey) != Today();

    public void Claim()
    {
        var menu = MenuManager.instance;
        if (!Available || gift is null || !menu.IsAlive())
        {
            return;
        }
        Services.Store.SetInt(LastGiftKey, Today());
        menu.Purchased(gift);
        Refresh();
    }

    private void Refresh()
    {
        var available = Available;
        if (button is not null)
        {
            button.Interactable = available;
        }
        if (label is not null)
        {
            label.Value = available ? ReadyText : ClaimedText;
        }
    }

    private int Today()
    {
        var now = Time.LocalNow;
        return now.Year * 10000 + now.Month * 100 + now.Day;
    }
}
