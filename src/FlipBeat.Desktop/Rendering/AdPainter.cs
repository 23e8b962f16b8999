/*
 * Paints the house ads from the ad layer's state, read afresh in every Draw, so nothing about an
 * ad is remembered between frames. Draw sends each shown banner to DrawBanner, then lets
 * DrawFullScreen cover them when that ad is showing; DrawFullScreen ends with DrawClose, so the
 * button lies on top. Banner places and the close button's place come from AdLayer, not from here.
 * DrawSprite, Glow and the rectangle helpers are shared by both kinds of ad, and a missing
 * promotion or sprite leaves only the surroundings drawn.
 */
using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Game.Content;
using FlipBeat.Host.Online;
using Raylib_cs;
using EColor = FlipBeat.Engine.Color;

namespace FlipBeat.Desktop.Rendering;

/// <summary>
/// Draws the house ads over the game, in canvas pixels: the shown banners as neon strips at the bottom, and
/// the full-screen promotion with its countdown and close button.
/// </summary>
public sealed class AdPainter
{
    // Counting down from the longest countdown the full-screen ad has, made once so no frame builds a string.
    private static readonly string[] s_seconds = MakeSeconds((int)Math.Ceiling(HouseFullScreenAds.Countdown));

    private readonly AdLayer _layer;
    private readonly TextureCache _textures;
    private readonly TextPainter _text;
    private readonly AssetLibrary _assets;

    public AdPainter(AdLayer layer, TextureCache textures, TextPainter text, AssetLibrary assets)
    {
        _layer = layer;
        _textures = textures;
        _text = text;
        _assets = assets;
    }

    /// <summary>
    /// Holds count + 1 strings so that index and number agree: a count of 5 gives "0" to "5", and
    /// DrawClose can index by whole seconds.
    /// </summary>
    private static string[] MakeSeconds(int count)
    {
        var s = new string[count + 1];
        for (var i = 0; i <= count; i++)
        {
            s[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return s;
    }

    /// <summary>Draws inside the renderer's canvas camera, after the game.</summary>
    public void Draw(float time)
    {
        var banners = _layer.Banners.Banners;
        // Shared by all banners of this frame; when it is null they still get their strip and
        // borders.
        var promotion = _layer.Banners.CurrentPromotion;
        for (var i = 0; i < banners.Count; i++)
        {
            if (banners[i].Shown)
            {
                DrawBanner(AdLayer.BannerRect(banners[i]), promotion, time);
            }
        }
        if (_layer.FullScreen.Showing)
        {
            DrawFullScreen(_layer.FullScreen.Promotion, _layer.FullScreen.SecondsToClose, time);
        }
    }

    private void DrawBanner(in RectF r, AdPromotion? promotion, float time)
    {
        Raylib.DrawRectangleRec(Ray(r), Colors.ToRaylib(Palette.Deep, 0.96f));
        // Swings between 0.3 and 1, so the border dims but never vanishes.
        var pulse = 0.65f + 0.35f * MathF.Sin(time * 3f);
        Raylib.DrawRectangleLinesEx(Ray(r), 3f, Colors.ToRaylib(Palette.Magenta, pulse));
        Raylib.DrawRectangleLinesEx(Ray(Inset(r, 5f)), 1.5f, Colors.ToRaylib(Palette.Cyan, 0.5f));
        if (promotion is null)
        {
            return;
        }
        // Everything inside the strip scales with its height. At height 100 the padding is 12, the
        // icon a 76 square, and the tag 55 by 30, ending 15 short of the right edge.
        var pad = r.Height * 0.12f;
        var icon = new RectF(r.X + pad, r.Y + pad, r.Height - 2f * pad, r.Height - 2f * pad);
        // Without art the text takes over the icon's place: at height 100 it starts 24 from the
        // left edge instead of 100.
        var textX = DrawSprite(promotion.SpriteName, icon) ? icon.Right + pad : r.X + 2f * pad;
        var tag = new RectF(r.Right - r.Height * 0.7f, r.Y + pad, r.Height * 0.55f, r.Height * 0.3f);
        Raylib.DrawRectangleRounded(Ray(tag), 0.4f, 6, Colors.ToRaylib(Palette.Yellow, 0.9f));
        _text.Draw("AD", tag, tag.Height * 0.8f, TextAlign.Center, 0.5f, false, true, Colors.ToRaylib(Palette.Night));
        // The text stops one padding before the tag. A 600 by 100 strip at x 0 with its icon has
        // the tag at 530, which leaves 530 - 12 - 100 = 418.
        var textW = tag.X - pad - textX;
        var title = new RectF(textX, r.Y + pad * 0.6f, textW, r.Height * 0.42f);
        var line = new RectF(textX, title.Bottom, textW, r.Bottom - pad * 0.6f - title.Bottom);
        Glow(promotion.Title, title, Fit(promotion.Title, title.Width, title.Height * 0.9f, true), TextAlign.Left, Palette.Cyan);
        _text.Draw(promotion.Line, line, Fit(promotion.Line, line.Width, line.Height * 0.62f, false), TextAlign.Left, 0.5f, false, false, Colors.ToRaylib(Palette.Ice));
    }

    /// <summary>The size at which a line fits its width: the size wanted, or smaller for a long line in a narrow strip.</summary>
    private float Fit(string text, float width, float size, bool bold)
    {
        var wide = _text.Measure(text, 0, text.Length, size, bold);
        // Treats width as proportional to size, so one measurement is enough: text 500 wide at
        // size 40 in a 400 space is drawn at 32. The test against zero keeps empty text from
        // dividing by zero when the space is negative.
        return wide > width && wide > 0f ? size * width / wide : size;
    }

    private void DrawFullScreen(AdPromotion? promotion, double secondsToClose, float time)
    {
        var screen = new RectF(0f, 0f, Canvas.Width, Canvas.Height);
        Raylib.DrawRectangleRec(Ray(screen), Colors.ToRaylib(Palette.Night));
        var frame = Inset(screen, 60f);
        var pulse = 0.6f + 0.4f * MathF.Sin(time * 2.5f);
        Raylib.DrawRectangleRoundedLinesEx(Ray(frame), 0.05f, 16, 6f, Colors.ToRaylib(Palette.Magenta, pulse));
        Raylib.DrawRectangleRoundedLinesEx(Ray(Inset(frame, 14f)), 0.05f, 16, 2f, Colors.ToRaylib(Palette.Cyan, 0.6f));
        if (promotion is not null)
        {
            // The result is ignored because the text below has fixed places, with or without art.
            DrawSprite(promotion.SpriteName, new RectF(Canvas.Width / 2f - 190f, 170f, 380f, 380f));
            Glow(promotion.Title, new RectF(frame.X, 590f, frame.Width, 130f), 110f, TextAlign.Center, Palette.Magenta);
            _text.Draw(promotion.Line, new RectF(frame.X + 200f, 740f, frame.Width - 400f, 110f), 48f, TextAlign.Center, 0f, true, false,
                Colors.ToRaylib(Palette.Ice));
        }
        _text.Draw("Now in FlipBeat", new RectF(frame.X, 880f, frame.Width, 60f), 40f, TextAlign.Center, 0.5f, false, true,
            Colors.ToRaylib(Palette.Yellow));
        DrawClose(secondsToClose);
    }

    private void DrawClose(double secondsToClose)
    {
        var r = AdLayer.CloseButton;
        var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        // Taken from the width alone, so the circle fills the button only when its rectangle is
        // square.
        var radius = r.Width / 2f;
        Raylib.DrawCircleV(centre, radius, Colors.ToRaylib(Palette.Ink));
        if (secondsToClose > 0)
        {
            // The ring empties as the countdown runs; the close works when it is gone.
            var left = (float)(secondsToClose / HouseFullScreenAds.Countdown);
            // Starts at the top (-90 degrees) and sweeps clockwise. With half the time left it
            // ends at 90, covering the right half, and the end moves back to the top as time runs
            // out.
            Raylib.DrawRing(centre, radius - 8f, radius, -90f, -90f + 360f * left, 48, Colors.ToRaylib(Palette.Cyan));
            // Rounds up, so 2.1 seconds reads "3" and "1" stays until the countdown ends. The
            // clamp keeps the index inside the table.
            var n = Math.Clamp((int)Math.Ceiling(secondsToClose), 0, s_seconds.Length - 1);
            _text.Draw(s_seconds[n], r, 56f, TextAlign.Center, 0.5f, false, true, Colors.ToRaylib(Palette.White));
            return;
        }
        Raylib.DrawRing(centre, radius - 6f, radius, 0f, 360f, 48, Colors.ToRaylib(Palette.Magenta));
        // Each arm ends about 0.54 of the radius from the centre (0.38 times the root of 2), well
        // inside the ring.
        var d = radius * 0.38f;
        var white = Colors.ToRaylib(Palette.White);
        Raylib.DrawLineEx(centre - new Vector2(d, d), centre + new Vector2(d, d), 8f, white);
        Raylib.DrawLineEx(centre + new Vector2(-d, d), centre + new Vector2(d, -d), 8f, white);
    }

    /// <summary>
    /// Draws eight faint copies 45 degrees apart around the text, then the white text, which must
    /// come last to stay crisp. The offset is 5% of the size, 5.5 at size 110, and at least 1.5.
    /// </summary>
    private void Glow(string text, in RectF r, float size, TextAlign align, in EColor glow)
    {
        var halo = Colors.ToRaylib(glow, 0.35f);
        var d = MathF.Max(1.5f, size * 0.05f);
        for (var k = 0; k < 8; k++)
        {
            var a = k * MathF.PI / 4f;
            _text.Draw(text, r, size, align, 0.5f, false, true, halo, new Vector2(MathF.Cos(a) * d, MathF.Sin(a) * d));
        }
        _text.Draw(text, r, size, align, 0.5f, false, true, Colors.ToRaylib(Palette.White));
    }

    /// <summary>Draws a sprite fitted into the box, keeping its shape; false when the art has none of that name.</summary>
    private bool DrawSprite(string? name, in RectF box)
    {
        if (name is null || _assets.LoadSprite(name) is not { } sprite)
        {
            return false;
        }
        var texture = _textures.Get(sprite);
        // The smaller ratio makes both sides fit: a 200 by 100 sprite in a 76 box gets 0.38 and
        // becomes 76 by 38, centred with 19 free above and below. Small sprites are enlarged the
        // same way.
        var k = MathF.Min(box.Width / sprite.Width, box.Height / sprite.Height);
        var w = sprite.Width * k;
        var h = sprite.Height * k;
        var dest = new Rectangle(box.X + (box.Width - w) / 2f, box.Y + (box.Height - h) / 2f, w, h);
        Raylib.DrawTexturePro(texture, new Rectangle(0f, 0f, sprite.Width, sprite.Height), dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
        return true;
    }

    /// <summary>
    /// Takes the margin off both sides, so 100 by 40 inset by 5 becomes 90 by 30.
    /// </summary>
    private static RectF Inset(in RectF r, float by) => new(r.X + by, r.Y + by, r.Width - 2f * by, r.Height - 2f * by);

    private static Rectangle Ray(in RectF r) => new(r.X, r.Y, r.Width, r.Height);
}
