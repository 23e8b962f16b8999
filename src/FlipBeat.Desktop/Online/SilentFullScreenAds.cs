using FlipBeat.Engine;

namespace FlipBeat.Desktop.Online;

/// <summary>Full-screen ads with no ad network behind them: never ready, so nothing is ever shown.</summary>
public sealed class SilentFullScreenAds : IFullScreenAds
{
    private readonly ILog _log;

    public SilentFullScreenAds(ILog log) => _log = log;

    public void Initialize(string gameId, bool testMode) => _log.Write($"full-screen ads ({gameId}): no ad service, none will show");

    public bool IsReady() => false;

    public void Show()
    {
    }
}
