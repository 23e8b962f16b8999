/*
 * Stands in for both ad services in memory. Each call appends a line to one shared list, so a test
 * can check banner and full-screen calls in the order they came. Banner calls also set the flags
 * on the handle they are given.
 */
namespace FlipBeat.Engine.Testing;

/// <summary>Banner and full-screen ad services that record every call.</summary>
public sealed class RecordingAds : IBannerAds, IFullScreenAds
{
    /// <summary>
    /// Ids start at 1 and rise by one per banner, so the first line logged by Create begins
    /// "banner.create 1".
    /// </summary>
    private int _next = 1;

    public List<string> Calls { get; } = new();

    public List<BannerHandle> Banners { get; } = new();

    /// <summary>What <see cref="IsReady"/> answers.</summary>
    public bool FullScreenReady { get; set; }

    public int FullScreenShows { get; private set; }

    public BannerHandle Create(string unitId, int width, int height, BannerPosition position)
    {
        var b = new BannerHandle(_next++, unitId, width, height, position);
        Banners.Add(b);
        Calls.Add($"banner.create {b.Id} {unitId} {width}x{height} {position}");
        return b;
    }

    public void Load(BannerHandle banner)
    {
        banner.Loaded = true;
        Calls.Add($"banner.load {banner.Id}");
    }

    public void Show(BannerHandle banner)
    {
        banner.Shown = true;
        Calls.Add($"banner.show {banner.Id}");
    }

    public void Hide(BannerHandle banner)
    {
        banner.Shown = false;
        Calls.Add($"banner.hide {banner.Id}");
    }

    public void Initialize(string gameId, bool testMode) => Calls.Add($"fullscreen.init {gameId} {testMode}");

    /// <summary>
    /// Asking is logged too, so a caller that polls adds a line each time.
    /// </summary>
    public bool IsReady()
    {
        Calls.Add("fullscreen.ready");
        return FullScreenReady;
    }

    /// <summary>
    /// Counts and logs the show even while FullScreenReady is false.
    /// </summary>
    public void Show()
    {
        FullScreenShows++;
        Calls.Add("fullscreen.show");
    }
}
