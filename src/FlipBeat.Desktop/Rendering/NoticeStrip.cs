using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Host.App;
using FlipBeat.Host.Online;
using Raylib_cs;

namespace FlipBeat.Desktop.Rendering;

/// <summary>
/// The host's notice for the player, in a thin strip at the foot of the screen for a few seconds. The top holds
/// what every screen needs (the menu's name, coins and BACK; a level's distance and pause), so the notice stays
/// below the menu's bottom row and a teaching hint's line, and rises above a banner that is up.
/// </summary>
public sealed class NoticeStrip
{
    public const double ShownSeconds = 8.0;

    private const float Width = 1100f;
    private const float Height = 48f;
    private const float Margin = 12f;
    private const float TextSize = 26f;
    private const float SmallestSize = 18f;

    private static readonly Raylib_cs.Color s_back = new(11, 4, 32, 230);
    private static readonly Raylib_cs.Color s_edge = new(255, 63, 180, 255);
    private static readonly Raylib_cs.Color s_text = new(255, 236, 160, 255);

    private readonly PlayerNotice _notice;
    private int _shown;
    private double _until;

    public NoticeStrip(PlayerNotice notice) => _notice = notice;

    /// <summary>Where the strip lies on the canvas: at the bottom, or just above the highest banner shown there.</summary>
    public static RectF Place(AdLayer? ads)
    {
        var bottom = Canvas.Height - Margin;
        if (ads is not null)
        {
            var banners = ads.Banners.Banners;
            for (var i = 0; i < banners.Count; i++)
            {
                if (banners[i].Shown && banners[i].Position == BannerPosition.Bottom)
                {
                    bottom = MathF.Min(bottom, AdLayer.BannerRect(banners[i]).Y - Margin);
                }
            }
        }
        return new RectF((Canvas.Width - Width) / 2f, bottom - Height, Width, Height);
    }

    public void Draw(TextPainter text, Viewport viewport, double now, AdLayer? ads)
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
        var r = Place(ads);
        var strip = new Rectangle(r.X, r.Y, r.Width, r.Height);
        Raylib.DrawRectangleRounded(strip, 0.4f, 12, s_back);
        Raylib.DrawRectangleRoundedLinesEx(strip, 0.4f, 12, 3f, s_edge);
        var room = new RectF(r.X + 24f, r.Y, r.Width - 48f, r.Height);
        // A long line (an import's error, say) is made smaller to fit, and only past that wraps onto two lines.
        var wide = text.Measure(line, 0, line.Length, TextSize);
        var size = wide > room.Width ? MathF.Max(SmallestSize, TextSize * room.Width / wide) : TextSize;
        text.Draw(line, room, size, TextAlign.Center, 0.5f, wide * size / TextSize > room.Width, false, s_text);
        Raylib.EndMode2D();
    }
}
