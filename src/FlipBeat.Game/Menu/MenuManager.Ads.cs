using FlipBeat.Engine;

namespace FlipBeat.Game;

public sealed partial class MenuManager
{
    public void ShowAd()
    {
        var ads = Services.BannerAds;
        banner = ads.Create(AdSettings.BannerUnit(Services), AdSettings.BannerWidth, AdSettings.BannerHeight, BannerPosition.Bottom);
        ads.Load(banner);
        ads.Show(banner);
    }

    public void HideAd()
    {
        if (banner is not null)
        {
            Services.BannerAds.Hide(banner);
        }
    }

    /// <summary>The last death screen's banner stays up into the menu unless hidden here.</summary>
    private void HideDeathBanner()
    {
        if (GameManager.bun is not null)
        {
            Services.BannerAds.Hide(GameManager.bun);
        }
    }
}
