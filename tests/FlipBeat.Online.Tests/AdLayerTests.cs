using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Host.Online;

namespace FlipBeat.Online.Tests;

/// <summary>What input the ads take from a frame before the world sees it.</summary>
public class AdLayerTests
{
    private const string Unit = "ca-app-pub-1234567890123456/1234567890";
    private static readonly AdPromotion[] s_promotions = [new("Neon Drive", "Flip to the beat")];
    private static readonly Vector2 s_onBanner = new(Canvas.Width / 2f, Canvas.Height - 40f);
    private static readonly Vector2 s_aboveBanner = new(Canvas.Width / 2f, Canvas.Height - 120f);

    private double _now = 100;
    private readonly AdLayer _layer;

    public AdLayerTests()
    {
        var log = new RecordingLog();
        _layer = new AdLayer(new HouseBannerAds(s_promotions, log, () => _now), new HouseFullScreenAds(s_promotions, log, () => _now));
    }

    private BannerHandle ShowBanner()
    {
        var banner = _layer.Banners.Create(Unit, 320, 50, BannerPosition.Bottom);
        _layer.Banners.Load(banner);
        _layer.Banners.Show(banner);
        return banner;
    }

    private void ShowFullScreen()
    {
        _layer.FullScreen.Initialize("1234567", false);
        _now += HouseFullScreenAds.ReadyAfter;
        _layer.FullScreen.Show();
        Assert.True(_layer.FullScreen.Showing);
    }

    private static InputSnapshot Press(Vector2 at, bool keyboard = false) =>
        new() { PointerPosition = at, PointerPressed = true, PointerHeld = true, PointerFromKeyboard = keyboard };

    private static InputSnapshot Hold(Vector2 at) => new() { PointerPosition = at, PointerHeld = true };

    private static InputSnapshot Release(Vector2 at) => new() { PointerPosition = at, PointerReleased = true };

    private InputSnapshot Filtered(InputSnapshot input)
    {
        _layer.Filter(ref input);
        return input;
    }

    private static bool Touches(InputSnapshot s) => s.PointerPressed || s.PointerHeld || s.PointerReleased;

    [Fact]
    public void A_banner_is_a_strip_of_its_size_scaled_with_the_canvas_centred_at_the_bottom()
    {
        var rect = AdLayer.BannerRect(ShowBanner());
        Assert.Equal(new RectF((Canvas.Width - 640f) / 2f, Canvas.Height - 100f, 640f, 100f), rect);
        Assert.True(rect.Contains(s_onBanner));
        Assert.False(rect.Contains(s_aboveBanner));
    }

    [Fact]
    public void A_press_on_a_shown_banner_is_taken_with_its_hold_and_release_and_the_next_press_elsewhere_is_not()
    {
        ShowBanner();
        Assert.False(Touches(Filtered(Press(s_onBanner))));
        // Dragged off the banner, the gesture is still the banner's.
        Assert.False(Touches(Filtered(Hold(s_aboveBanner))));
        Assert.False(Touches(Filtered(Release(s_aboveBanner))));

        var next = Filtered(Press(s_aboveBanner));
        Assert.True(next.PointerPressed && next.PointerHeld);
    }

    [Theory]
    [InlineData(false, false)] // hidden banner: its place is the game's
    [InlineData(true, true)] // the play keys press at the centre, never on the banner
    public void Presses_the_banner_does_not_cover_reach_the_game(bool shown, bool fromKeyboard)
    {
        var banner = ShowBanner();
        if (!shown)
        {
            _layer.Banners.Hide(banner);
        }
        var input = Filtered(Press(s_onBanner, fromKeyboard));
        Assert.True(input.PointerPressed);
        Assert.Equal(fromKeyboard, input.PointerFromKeyboard);
    }

    [Fact]
    public void An_earlier_banner_still_shown_takes_presses_after_a_later_one_is_hidden()
    {
        ShowBanner();
        var later = ShowBanner();
        _layer.Banners.Hide(later);
        Assert.False(Filtered(Press(s_onBanner)).PointerPressed);
    }

    [Fact]
    public void The_full_screen_promotion_takes_every_input_and_closes_only_after_its_countdown()
    {
        ShowFullScreen();
        var closeAt = new Vector2(AdLayer.CloseButton.X + 10f, AdLayer.CloseButton.Y + 10f);
        var keys = Press(new Vector2(200f, 500f), keyboard: true);
        keys.SetKeyDown(Key.Space);
        keys.TypedText = " ";
        var taken = Filtered(keys);
        Assert.False(Touches(taken));
        Assert.Equal(0UL, taken.KeysDown);
        Assert.Null(taken.TypedText);

        Assert.False(Touches(Filtered(Press(closeAt))));
        Filtered(Release(closeAt));
        Assert.True(_layer.FullScreen.Showing, "closed during the countdown");

        _now += HouseFullScreenAds.Countdown;
        Assert.False(Touches(Filtered(Press(closeAt))));
        Assert.False(_layer.FullScreen.Showing);
        // The press that closed it stays the ad's until let go.
        Assert.False(Touches(Filtered(Hold(closeAt))));
        Assert.False(Touches(Filtered(Release(closeAt))));
        Assert.True(Filtered(Press(closeAt)).PointerPressed);
    }

    [Fact]
    public void Escape_closes_the_full_screen_promotion_once_its_countdown_ends_and_never_reaches_the_game()
    {
        ShowFullScreen();
        var escape = new InputSnapshot();
        escape.SetKeyDown(Key.Escape);
        Assert.False(Filtered(escape).IsKeyDown(Key.Escape));
        Assert.True(_layer.FullScreen.Showing);
        _now += HouseFullScreenAds.Countdown;
        Assert.False(Filtered(escape).IsKeyDown(Key.Escape));
        Assert.False(_layer.FullScreen.Showing);
        Assert.True(Filtered(escape).IsKeyDown(Key.Escape));
    }
}
