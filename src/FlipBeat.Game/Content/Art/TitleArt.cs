/*
 * Draws three lettered sprites and registers them with their pixel sizes and drawing methods. Each
 * drawing method sets a one-to-one pixel view, measures its text to centre it, then paints the
 * glyphs StrokeFont returns. The logo and the speed-up notice share Word for their letters; the
 * badge paints its own because its text must be tilted with the ribbon.
 */
using System.Numerics;
using FlipBeat.Engine;

namespace FlipBeat.Game.Content;

/// <summary>The title and the speed-up notice, lettered with the neon stroke alphabet (canvas pixels).</summary>
public static class TitleArt
{
    public static void AddTo(ArtSet set)
    {
        set.Family = "Titles";
        set.Add(SpriteNames.Logo, 1280, 400, 100f, Logo, note: "title, FLIP in cyan, BEAT in magenta");
        set.Add(SpriteNames.SpeedUp, 1024, 224, 100f, SpeedUp, note: "speed-up notice");
        set.Add(SpriteNames.BadgeNewRecord, 620, 190, 100f, BadgeNewRecord, note: "death screen, a new best distance");
    }

    /// <summary>
    /// Both effect sizes follow the lettering, so the look holds at other sizes: the logo's h = 190
    /// and r = 15 give 41.8 and 8.25.
    /// </summary>
    private static void Word(PixelCanvas c, string text, float x, float y, float h, float r, Color color)
    {
        foreach (var glyph in StrokeFont.Text(text, x, y, h, r))
        {
            c.NeonFill(glyph, color, h * 0.22f, r * 0.55f, 1f);
        }
    }

    private static void Logo(PixelCanvas c)
    {
        c.SetView(0, 0, 1);
        const float h = 190f;
        const float r = 15f;
        // FLIP is 516.8 px wide, BEAT 583.3 and the gap 79.8, so x comes to about 50 on the 1280
        // px canvas. A larger h soon runs out of room at the sides.
        var flip = StrokeFont.Measure("FLIP") * h;
        var beat = StrokeFont.Measure("BEAT") * h;
        var gap = 0.42f * h;
        var x = (c.Width - flip - gap - beat) / 2f;
        const float y = 70f;
        Word(c, "FLIP", x, y, h, r, Palette.Cyan);
        Word(c, "BEAT", x + flip + gap, y, h, r, Palette.Magenta);
        // A pulse line under the letters: flat, one beat spike, flat.
        var baseY = y + h + 58f;
        var mid = c.Width / 2f;
        // Starts and ends at the outer edges of the words. With baseY = 318 the spikes reach from
        // 268 to 358, below the letters and inside the 400 px height.
        var pulse = Shape.Lines(5f,
            new Vector2(x, baseY), new(mid - 110, baseY), new(mid - 70, baseY - 34), new(mid - 25, baseY + 40), new(mid + 20, baseY - 50),
            new(mid + 60, baseY + 18), new(mid + 90, baseY), new(c.Width - x, baseY));
        var sweep = Paint.Linear(x, 0, Palette.Cyan, c.Width - x, 0, Palette.Magenta);
        c.Draw(pulse, Layer.Glow(40f, sweep, 0.6f), Layer.Fill(sweep), Layer.Fill(Color.White.WithAlpha(0.85f), -2.5f));
    }

    private static void SpeedUp(PixelCanvas c)
    {
        c.SetView(0, 0, 1);
        const float h = 110f;
        const float r = 10f;
        var w = StrokeFont.Measure("SPEED UP!") * h;
        var x = (c.Width - w) / 2f;
        var y = (c.Height - h) / 2f;
        Word(c, "SPEED UP!", x, y, h, r, Palette.Yellow);
        foreach (var side in new[] { -1f, 1f })
        {
            for (var i = 0; i < 2; i++)
            {
                // The text is 719.4 px wide and starts at 152.3, so the outer left chevron is
                // centred at 36.3 and its tip, 20 px further out, still fits the canvas.
                var cx = side < 0 ? x - 70 - i * 46 : x + w + 70 + i * 46;
                // Multiplying by side mirrors the chevron, so both pairs point away from the text.
                var chevron = Shape.Lines(9f, new Vector2(cx - side * 20, y + 15), new(cx + side * 20, y + h / 2f), new(cx - side * 20, y + h - 15));
                c.NeonFill(chevron, Palette.Orange.WithAlpha(1f - i * 0.35f), 30f, 5f, 0.9f);
            }
        }
    }

    private static void BadgeNewRecord(PixelCanvas c)
    {
        c.SetView(0, 0, 1);
        // Half of the 620 x 190 px given in AddTo; change them together.
        const float cx = 310f;
        const float cy = 95f;
        var ribbon = Shape.Box(cx, cy, 250, 46, 20, -4f);
        c.Draw(ribbon,
            Layer.Glow(24f, Palette.Magenta, 0.7f),
            Layer.Fill(Paint.Linear(0, cy - 46, Color.FromHex("#ff4fd8"), 0, cy + 46, Color.FromHex("#8a0f6c"))),
            Layer.Stroke(5f, Palette.Gold, -2.5f),
            Layer.Stroke(1.8f, Color.Lerp(Palette.Yellow, Color.White, 0.6f), -2.5f));
        // Stars at the ends, following the ribbon's tilt.
        var tilt = -4f * MathF.PI / 180f;
        // The offset is turned by the ribbon's -4 degrees. With y down, the right star sits about
        // 14 px above the centre and the left one as far below.
        foreach (var dx in new[] { -205f, 205f })
        {
            PickupArt.Star(c, cx + dx * MathF.Cos(tilt), cy + dx * MathF.Sin(tilt), 24f);
        }
        const float h = 40f;
        var w = StrokeFont.Measure("NEW RECORD") * h;
        foreach (var glyph in StrokeFont.Text("NEW RECORD", cx - w / 2f, cy - h / 2f, h, 4.2f))
        {
            // Each glyph turns about the ribbon's centre, not its own, so the straight line of
            // text tilts as one piece.
            c.Draw(glyph.Transform(cx, cy, 1f, 1f, -4f), Layer.Glow(10f, Color.White, 0.5f), Layer.Fill(Color.White));
        }
    }
}
