using System.Text.RegularExpressions;
using FlipBeat.Engine;

namespace FlipBeat.Host.Online;

/// <summary>
/// A full-screen promotion of the game itself: ready a moment after initialising, shown with a countdown
/// before it can be closed, and never more often than once a minute.
/// </summary>
public sealed partial class HouseFullScreenAds : IFullScreenAds
{
    public const double ReadyAfter = 1.5;
    public const double MinimumGap = 60.0;
    public const double Countdown = 5.0;

    private readonly IReadOnlyList<AdPromotion> _promotions;
    private readonly ILog _log;
    private readonly Func<double> _clock;
    private double _readyAt = double.MaxValue;
    private double _lastShown = double.MinValue;
    private int _shownCount;

    public HouseFullScreenAds(IReadOnlyList<AdPromotion> promotions, ILog log, Func<double> clock)
    {
        _promotions = promotions;
        _log = log;
        _clock = clock;
    }

    public bool Showing { get; private set; }

    public double ShownAt { get; private set; }

    public AdPromotion? Promotion { get; private set; }

    /// <summary>Seconds left before the close button works.</summary>
    public double SecondsToClose => Showing ? Math.Max(0, Countdown - (_clock() - ShownAt)) : 0;

    public void Initialize(string gameId, bool testMode)
    {
        if (!GameIdPattern().IsMatch(gameId))
        {
            _log.Write($"ads: '{gameId}' is not a game identifier of 7 digits; no full-screen ads");
            return;
        }
        if (_readyAt == double.MaxValue)
        {
            _readyAt = _clock() + ReadyAfter;
        }
    }

    public bool IsReady()
    {
        var now = _clock();
        return !Showing && _promotions.Count > 0 && now >= _readyAt && now - _lastShown >= MinimumGap;
    }

    public void Show()
    {
        if (!IsReady())
        {
            return;
        }
        Showing = true;
        ShownAt = _lastShown = _clock();
        Promotion = _promotions[_shownCount++ % _promotions.Count];
    }

    /// <summary>The player's close; refused while the countdown runs.</summary>
    public bool TryClose()
    {
        if (!Showing || SecondsToClose > 0)
        {
            return false;
        }
        Showing = false;
        return true;
    }

    [GeneratedRegex(@"^\d{7}$")]
    private static partial Regex GameIdPattern();
}
