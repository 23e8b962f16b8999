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

    /// <summary>
    /// Death screens' banners stay up into the menu unless hidden here; a banner whose level is gone has
    /// no handle left but this list, so every one is hidden, not only the last.
    /// </summary>
    private void HideDeathBanner()
    {
        var ads = Services.BannerAds;
        if (GameManager.bun is not null)
        {
            ads.Hide(GameManager.bun);
        }
        var shown = GameManager.shownBanners;
        foreach (var b in shown)
        {
            if (b != GameManager.bun)
            {
                ads.Hide(b);
            }
        }
        shown.Clear();
    }
}
