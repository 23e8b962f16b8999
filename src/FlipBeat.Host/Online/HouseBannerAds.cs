using System.Text.RegularExpressions;
using FlipBeat.Engine;

namespace FlipBeat.Host.Online;

/// <summary>
/// Banners that promote the game itself. Each handle shows and hides on its own; the ad layer draws every
/// shown banner as a strip at the bottom of the screen and turns its promotion every few seconds.
/// </summary>
public sealed partial class HouseBannerAds : IBannerAds
{
    public const double SecondsPerPromotion = 8.0;

    private readonly List<BannerHandle> _banners = new();
    private readonly IReadOnlyList<AdPromotion> _promotions;
    private readonly ILog _log;
    private readonly Func<double> _clock;
    private int _nextId = 1;

    public HouseBannerAds(IReadOnlyList<AdPromotion> promotions, ILog log, Func<double> clock)
    {
        _promotions = promotions;
        _log = log;
        _clock = clock;
    }

    public IReadOnlyList<BannerHandle> Banners => _banners;

    /// <summary>The banner drawn on top: the last one shown that is still shown.</summary>
    public BannerHandle? Visible
    {
        get
        {
            for (var i = _banners.Count - 1; i >= 0; i--)
            {
                if (_banners[i].Shown)
                {
                    return _banners[i];
                }
            }
            return null;
        }
    }

    public AdPromotion? CurrentPromotion =>
        _promotions.Count == 0 ? null : _promotions[(int)(_clock() / SecondsPerPromotion) % _promotions.Count];

    public BannerHandle Create(string unitId, int width, int height, BannerPosition position)
    {
        var banner = new BannerHandle(_nextId++, unitId, width, height, position);
        if (!UnitIdPattern().IsMatch(unitId))
        {
            _log.Write($"ads: '{unitId}' is not a banner unit identifier; the banner stays empty");
        }
        _banners.Add(banner);
        return banner;
    }

    public void Load(BannerHandle banner) => banner.Loaded = UnitIdPattern().IsMatch(banner.UnitId);

    public void Show(BannerHandle banner)
    {
        if (!banner.Loaded)
        {
            return;
        }
        // Showing again brings a banner to the top.
        _banners.Remove(banner);
        _banners.Add(banner);
        banner.Shown = true;
    }

    public void Hide(BannerHandle banner) => banner.Shown = false;

    [GeneratedRegex(@"^ca-app-pub-\d{16}/\d{10}$")]
    private static partial Regex UnitIdPattern();
}
