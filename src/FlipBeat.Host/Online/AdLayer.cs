using System.Numerics;
using FlipBeat.Engine;

namespace FlipBeat.Host.Online;

/// <summary>
/// Where the house ads sit on the canvas and which input they take. Ads lie over the game, so a press on a
/// shown banner, or any input while the full-screen promotion is up, is theirs and never reaches the world.
/// </summary>
public sealed class AdLayer
{
    /// <summary>Canvas pixels per banner pixel: a 320 × 50 banner is 640 × 100 of the 1920 × 1080 canvas.</summary>
    public const float BannerScale = 2f;

    public static readonly RectF CloseButton = new(Canvas.Width - 200f, 90f, 110f, 110f);

    private bool _captured;

    public AdLayer(HouseBannerAds banners, HouseFullScreenAds fullScreen)
    {
        Banners = banners;
        FullScreen = fullScreen;
    }

    public HouseBannerAds Banners { get; }

    public HouseFullScreenAds FullScreen { get; }

    /// <summary>The canvas rectangle of a banner: centred at the bottom (or top) edge.</summary>
    public static RectF BannerRect(BannerHandle banner)
    {
        var w = banner.Width * BannerScale;
        var h = banner.Height * BannerScale;
        var y = banner.Position == BannerPosition.Top ? 0f : Canvas.Height - h;
        return new RectF((Canvas.Width - w) / 2f, y, w, h);
    }

    /// <summary>Takes out of the frame's input what belongs to the ads, before the world steps.</summary>
    public void Filter(ref InputSnapshot input)
    {
        if (FullScreen.Showing)
        {
            if (input.PointerPressed && !input.PointerFromKeyboard && CloseButton.Contains(input.PointerPosition)
                || input.IsKeyDown(Key.Escape) || input.IsKeyDown(Key.Back) || PressesClose(input))
            {
                FullScreen.TryClose();
            }
            input.KeysDown = 0;
            input.TypedText = null;
            input.Scroll = 0f;
            Capture(ref input, input.PointerPressed || input.PointerHeld);
            return;
        }
        if (input.PointerPressed && !input.PointerFromKeyboard && OnShownBanner(input.PointerPosition))
        {
            Capture(ref input, true);
            return;
        }
        if (_captured)
        {
            Capture(ref input, false);
        }
    }

    // Once the close button works it has the keyboard's focus, so the keys that press a focused control press it.
    private static bool PressesClose(in InputSnapshot input) =>
        input.IsKeyDown(Key.Enter) || input.IsKeyDown(Key.Space) || input.IsKeyDown(Key.Accept);

    // A press the ads took stays theirs until it is let go, so the game sees neither its hold nor its release.
    private void Capture(ref InputSnapshot input, bool pressing)
    {
        if (pressing)
        {
            _captured = true;
        }
        if (!_captured)
        {
            return;
        }
        if (input.PointerReleased || !input.PointerHeld)
        {
            _captured = false;
        }
        input.PointerPressed = false;
        input.PointerHeld = false;
        input.PointerReleased = false;
        input.PointerFromKeyboard = false;
    }

    private bool OnShownBanner(Vector2 point)
    {
        var banners = Banners.Banners;
        for (var i = 0; i < banners.Count; i++)
        {
            if (banners[i].Shown && BannerRect(banners[i]).Contains(point))
            {
                return true;
            }
        }
        return false;
    }
}
