/*
 * Paints the whole loading screen from a progress value on a scale of 0 to 1. Draw begins and ends
 * its own camera, built from the viewport, so it belongs outside any other 2D mode. Only the
 * caption is kept between calls, and it is rebuilt just when the whole percent changes.
 */
using System.Numerics;
using FlipBeat.Engine;
using Raylib_cs;

namespace FlipBeat.Desktop.Rendering;

/// <summary>Covers the game while its music is still being made: the title, what is happening, and a bar.</summary>
public sealed class LoadingOverlay
{
    private static readonly Raylib_cs.Color s_night = new(11, 4, 32, 255);
    private static readonly Raylib_cs.Color s_cyan = new(41, 231, 255, 255);
    private static readonly Raylib_cs.Color s_magenta = new(255, 63, 180, 255);
    private static readonly Raylib_cs.Color s_track = new(40, 24, 84, 255);
    private static readonly Raylib_cs.Color s_soft = new(200, 204, 242, 255);

    /// <summary>
    /// No real percent is -1, so the first Draw always builds the caption.
    /// </summary>
    private int _shownPercent = -1;
    private string _caption = "";

    public void Draw(TextPainter text, Viewport viewport, float progress)
    {
        var percent = (int)MathF.Round(Math.Clamp(progress, 0f, 1f) * 100f);
        if (percent != _shownPercent)
        {
            _shownPercent = percent;
            _caption = $"Mixing the music  {percent}%";
        }
        var view = new Camera2D { Offset = new Vector2(viewport.X, viewport.Y), Target = Vector2.Zero, Rotation = 0f, Zoom = viewport.Scale };
        Raylib.BeginMode2D(view);
        Raylib.DrawRectangle(0, 0, (int)Canvas.Width, (int)Canvas.Height, s_night);
        // The two words meet around x 960: this one ends at 950 and the next starts at 970.
        text.Draw("FLIP", new RectF(0f, 330f, 960f - 10f, 170f), 150f, TextAlign.Right, 0.5f, false, true, s_cyan);
        text.Draw("BEAT", new RectF(960f + 10f, 330f, 950f, 170f), 150f, TextAlign.Left, 0.5f, false, true, s_magenta);
        text.Draw(_caption, new RectF(0f, 560f, Canvas.Width, 60f), 44f, TextAlign.Center, 0.5f, false, false, s_soft);
        var bar = new Rectangle(560f, 650f, 800f, 28f);
        Raylib.DrawRectangleRounded(bar, 1f, 12, s_track);
        // Never narrower than the bar is high, so at zero progress a round dot shows; at 0.5 the
        // fill is 400 wide.
        var fill = bar with { Width = MathF.Max(28f, bar.Width * progress) };
        Raylib.DrawRectangleRounded(fill, 1f, 12, s_cyan);
        Raylib.EndMode2D();
    }
}
