using FlipBeat.Engine;

namespace FlipBeat.Host.Replays;

/// <summary>
/// The full-screen ads the game sees. While a run is watched the replay holds the input, so an ad could not be
/// closed until the run is over: none is readied, counted or shown meanwhile.
/// </summary>
public sealed class WatchableAds(IFullScreenAds ads) : IFullScreenAds
{
    public bool Watching { get; set; }

    public void Initialize(string gameId, bool testMode)
    {
        if (!Watching)
        {
            ads.Initialize(gameId, testMode);
        }
    }

    public bool IsReady() => !Watching && ads.IsReady();

    public void Show()
    {
        if (!Watching)
        {
            ads.Show();
        }
    }
}
