using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Host.App;
using Raylib_cs;

namespace FlipBeat.Desktop.Rendering;

/// <summary>The host's notice for the player, in a strip across the top of the screen for a few seconds.</summary>
public sealed class NoticeStrip
{
    public const double ShownSeconds = 8.0;

    private static readonly Raylib_cs.Color s_back = new(11, 4, 32, 230);
    private static readonly Raylib_cs.Color s_edge = new(255, 63, 180, 255);
    private static readonly Raylib_cs.Color s_text = new(255, 236, 160, 255);

    private readonly PlayerNotice _notice;
    private int _shown;
    private double _until;

    public NoticeStrip(PlayerNotice notice) => _notice = notice;

    public void Draw(TextPainter text, Viewport viewport, double now)
    {
        var posted = _notice.Posted;
        if (posted != _shown)
        {
            _shown = posted;
            _until = now + ShownSeconds;
        }
        if (now >= _until || _notice.Text is not { } line)
        {
            return;
        }
        var view = new Camera2D { Offset = new Vector2(viewport.X, viewport.Y), Target = Vector2.Zero, Rotation = 0f, Zoom = viewport.Scale };
        Raylib.BeginMode2D(view);
        var strip = new Rectangle(160f, 24f, Canvas.Width - 320f, 76f);
        Raylib.DrawRectangleRounded(strip, 0.4f, 12, s_back);
        Raylib.DrawRectangleRoundedLinesEx(strip, 0.4f, 12, 3f, s_edge);
        text.Draw(line, new RectF(strip.X + 24f, strip.Y, strip.Width - 48f, strip.Height), 30f, TextAlign.Center, 0.5f, false, false, s_text);
        Raylib.EndMode2D();
    }
}
