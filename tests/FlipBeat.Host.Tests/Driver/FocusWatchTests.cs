/*
 * Checks which control is reported as focused, and which one gets the keys, while a full-screen ad
 * covers the page. The constructor builds a page with two buttons and focuses the replay button.
 * Each test then moves a hand-held clock and draws frames through the driver, which passes input
 * to the ad layer and the world. An ad must be initialized and left for its ready time before it
 * is shown, and its countdown must pass before it can be closed.
 */
using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Host.Driver;
using FlipBeat.Host.Online;

namespace FlipBeat.Host.Tests.Driver;

/// <summary>What the focus report names while the full-screen ad lies over a page with a focused button.</summary>
public sealed class FocusWatchTests : IDisposable
{
    private static readonly AdPromotion[] s_promotions = [new("Neon Drive", "Flip to the beat")];
    private readonly Harness _h = new();
    private readonly AdLayer _ads;
    private readonly FrameDriver _driver;
    private readonly FocusWatch _watch = new();
    private readonly List<string> _reported = [];
    private Button _replay = null!;
    /// <summary>
    /// Both ad services read this field through a lambda, so adding to it moves their time without
    /// waiting.
    /// </summary>
    private double _now = 100;

    public FocusWatchTests()
    {
        var log = new RecordingLog();
        _ads = new AdLayer(new HouseBannerAds(s_promotions, log, () => _now), new HouseFullScreenAds(s_promotions, log, () => _now));
        _driver = new FrameDriver(_ads);
        _h.Build(w =>
        {
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<UIRect>().Stretch();
            var replay = w.CreateObject("ReplayButton", canvas.Transform);
            replay.AddComponent<UIRect>().Place(Vector2.Zero, new Vector2(400f, 500f), new Vector2(300f, 100f));
            _replay = replay.AddComponent<Button>();
            var menu = w.CreateObject("MenuButton", canvas.Transform);
            menu.AddComponent<UIRect>().Place(Vector2.Zero, new Vector2(1000f, 500f), new Vector2(300f, 100f));
            menu.AddComponent<Button>();
        });
        _driver.Frame(_h.World, default);
        _h.World.UI.FocusControl(_replay);
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The watch is asked after the driver has handled the frame, so it sees the focus that the
    /// keys led to. Only changes are recorded: frames with the same focus add nothing.
    /// </summary>
    private void Frame(params Key[] keys)
    {
        var input = new InputSnapshot();
        foreach (var key in keys)
        {
            input.SetKeyDown(key);
        }
        _driver.Frame(_h.World, input);
        if (_watch.Moved(_h.World, _ads))
        {
            _reported.Add(_watch.Focus);
        }
    }

    [Fact]
    public void Under_the_ad_the_focus_is_nothing_during_its_countdown_then_its_close_button_which_enter_presses()
    {
        // Records the replay button as the starting focus, before there is an ad.
        Frame();
        _ads.FullScreen.Initialize("1234567", false);
        _now += HouseFullScreenAds.ReadyAfter;
        _ads.FullScreen.Show();
        // Keys that would move or press the page's focus reach nothing under the ad.
        Frame(Key.Right);
        Frame(Key.Enter);
        Assert.True(_ads.FullScreen.Showing, "closed during the countdown");
        _now += HouseFullScreenAds.Countdown;
        // This frame has no keys, so the close button is reported as focused before Enter presses
        // it.
        Frame();
        Frame(Key.Enter);

        Assert.False(_ads.FullScreen.Showing);
        Assert.Equal(0, _replay.Clicks);
        // The first frame gives ReplayButton and the one with Right gives the empty name. Enter
        // during the countdown changes nothing, the frame after the countdown gives the close
        // button, and closing the ad returns the focus to ReplayButton.
        Assert.Equal(["ReplayButton", "", FocusWatch.AdClose, "ReplayButton"], _reported);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Accept)]
    [InlineData(Key.Escape)]
    public void Each_key_that_presses_a_focused_control_or_goes_back_closes_the_ad_once_it_can_be_closed(Key key)
    {
        _ads.FullScreen.Initialize("1234567", false);
        _now += HouseFullScreenAds.ReadyAfter + HouseFullScreenAds.Countdown;
        _ads.FullScreen.Show();
        // No frame is drawn between Show and the key, so the ad must accept the key in its first
        // frame once the countdown is over.
        _now += HouseFullScreenAds.Countdown;
        Frame(key);
        Assert.False(_ads.FullScreen.Showing);
        // The replay button had the focus under the ad, so a key that leaked through to the page
        // would show up as a click.
        Assert.Equal(0, _replay.Clicks);
    }
}
