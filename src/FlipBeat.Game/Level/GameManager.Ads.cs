using FlipBeat.Engine;

namespace FlipBeat.Game;

// The level's ad placements: the banner of the death screen and the full-screen ad at a death.
public sealed partial class GameManager
{
    public void ShowAd()
    {
        var fullScreen = Services.FullScreenAds;
        var banners = Services.BannerAds;
        fullScreen.Initialize(AdSettings.GameId(Services), testMode: false);
        banner = banners.Create(AdSettings.BannerUnit(Services), AdSettings.BannerWidth, AdSettings.BannerHeight, BannerPosition.Bottom);
        banners.Load(banner);
        bun = banner;
        shownBanners.Add(banner);
        banners.Show(banner);
        if (fullScreen.IsReady())
        {
            fullScreen.Show();
        }
    }

    public void HideAd() => HideBanner();

    private void HideBanner()
    {
        if (banner is not null)
        {
            Services.BannerAds.Hide(banner);
        }
    }

    // First step of the results: a full-screen ad if one is ready, then the banner.
    private void DeathPlacement()
    {
        var fullScreen = Services.FullScreenAds;
        fullScreen.Initialize(AdSettings.GameId(Services), testMode: false);
        if (fullScreen.IsReady())
        {
            fullScreen.Show();
        }
        ShowAd();
    }
}
