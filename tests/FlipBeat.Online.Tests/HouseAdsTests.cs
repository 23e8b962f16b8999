using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Host.Online;

namespace FlipBeat.Online.Tests;

public class HouseAdsTests
{
    private const string Unit = "ca-app-pub-1234567890123456/1234567890";
    private static readonly AdPromotion[] s_promotions =
    [
        new("New level", "Try Neon Drive"),
        new("Shop", "Unlock the Comet skin"),
    ];

    private double _now = 100;
    private readonly RecordingLog _log = new();

    [Fact]
    public void Each_banner_hides_and_shows_on_its_own_and_the_last_shown_is_on_top()
    {
        var ads = new HouseBannerAds(s_promotions, _log, () => _now);
        var death = ads.Create(Unit, 320, 50, BannerPosition.Bottom);
        ads.Load(death);
        ads.Show(death);
        var menu = ads.Create(Unit, 320, 50, BannerPosition.Bottom);
        ads.Load(menu);
        ads.Show(menu);
        Assert.Same(menu, ads.Visible);
        ads.Hide(menu);
        Assert.Same(death, ads.Visible);
        Assert.True(death.Shown);
        ads.Hide(death);
        Assert.Null(ads.Visible);
    }

    [Fact]
    public void Banners_turn_their_promotion_in_turn()
    {
        var ads = new HouseBannerAds(s_promotions, _log, () => _now);
        _now = 0;
        Assert.Equal("New level", ads.CurrentPromotion!.Title);
        _now = HouseBannerAds.SecondsPerPromotion + 0.1;
        Assert.Equal("Shop", ads.CurrentPromotion!.Title);
        _now = 2 * HouseBannerAds.SecondsPerPromotion + 0.1;
        Assert.Equal("New level", ads.CurrentPromotion!.Title);
    }

    [Fact]
    public void A_banner_with_a_malformed_unit_never_shows()
    {
        var ads = new HouseBannerAds(s_promotions, _log, () => _now);
        var b = ads.Create("ca-app-pub-123/456", 320, 50, BannerPosition.Bottom);
        ads.Load(b);
        ads.Show(b);
        Assert.Null(ads.Visible);
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void A_full_screen_ad_is_ready_a_moment_after_initialising_and_at_most_once_a_minute()
    {
        var ads = new HouseFullScreenAds(s_promotions, _log, () => _now);
        Assert.False(ads.IsReady());
        ads.Initialize("1234567", testMode: false);
        Assert.False(ads.IsReady());
        _now += HouseFullScreenAds.ReadyAfter;
        Assert.True(ads.IsReady());
        ads.Show();
        Assert.True(ads.Showing);
        Assert.False(ads.IsReady());
        Assert.False(ads.TryClose());
        _now += HouseFullScreenAds.Countdown;
        Assert.True(ads.TryClose());
        ads.Initialize("1234567", testMode: false);
        Assert.False(ads.IsReady());
        _now += HouseFullScreenAds.MinimumGap;
        Assert.True(ads.IsReady());
        ads.Show();
        Assert.Equal("Shop", ads.Promotion!.Title);
    }

    [Theory]
    [InlineData("123456")]
    [InlineData("12345678")]
    [InlineData("abcdefg")]
    public void A_malformed_game_identifier_gives_no_full_screen_ads(string gameId)
    {
        var ads = new HouseFullScreenAds(s_promotions, _log, () => _now);
        ads.Initialize(gameId, testMode: false);
        _now += 100;
        Assert.False(ads.IsReady());
        Assert.Single(_log.Lines);
    }
}
