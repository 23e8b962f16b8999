using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Host.Driver;
using Raylib_cs;

namespace FlipBeat.Desktop.Rendering;

/// <summary>
/// Says a run being watched is a replay, and how to stop it: the level looks as it does in play, and without this
/// a player would tap and wonder why nothing answers. It sits in the bottom corner, below a teaching hint and
/// beside a banner.
/// </summary>
public static class ReplayBadge
{
    public const string Line = "REPLAY  ·  ESC STOPS";

    public static readonly RectF Place = new(30f, Canvas.Height - 46f, 360f, 36f);

    private static readonly Raylib_cs.Color s_back = new(11, 4, 32, 200);
    private static readonly Raylib_cs.Color s_text = new(255, 236, 160, 255);

    public static void Draw(TextPainter text, Viewport viewport, FrameDriver driver)
    {
        if (driver.Playback is not { Started: true, Done: false })
        {
            return;
        }
        var view = new Camera2D { Offset = new Vector2(viewport.X, viewport.Y), Target = Vector2.Zero, Rotation = 0f, Zoom = viewport.Scale };
        Raylib.BeginMode2D(view);
        var wide = text.Measure(Line, 0, Line.Length, 26f, true);
        var back = new Rectangle(Place.X, Place.Y, MathF.Min(Place.Width, wide + 32f), Place.Height);
        Raylib.DrawRectangleRounded(back, 0.5f, 8, s_back);
        text.Draw(Line, new RectF(Place.X + 16f, Place.Y, Place.Width - 32f, Place.Height), 26f, TextAlign.Left, 0.5f, false, true, s_text);
        Raylib.EndMode2D();
    }
}
