/*
 * Hands out banner handles and flips their Loaded and Shown flags, so callers see a banner load,
 * show and hide as usual; only Create writes to the log.
 */
using FlipBeat.Engine;

namespace FlipBeat.Desktop.Online;

/// <summary>Banners with no ad network behind them: each call is logged, nothing is drawn.</summary>
public sealed class SilentBannerAds : IBannerAds
{
    private readonly ILog _log;
    private int _nextId;

    public SilentBannerAds(ILog log) => _log = log;

    public BannerHandle Create(string unitId, int width, int height, BannerPosition position)
    {
        _log.Write($"banner ad {unitId} ({width}x{height}, {position}): no ad service, nothing shown");
        // Incremented before use, so ids start at 1 and differ between banners of this instance.
        return new BannerHandle(++_nextId, unitId, width, height, position);
    }

    public void Load(BannerHandle banner) => banner.Loaded = true;

    public void Show(BannerHandle banner) => banner.Shown = true;

    public void Hide(BannerHandle banner) => banner.Shown = false;
}
