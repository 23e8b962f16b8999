/*
 * Draws the smasher's housing, crusher, two warning arrows and impact flash, and registers them in
 * an ArtSet. AddTo wraps each drawing method in Centred, so they all work in units around the
 * middle of their own canvas. Each method paints from back to front, and later fills deliberately
 * cover parts of earlier ones. One Arrow method serves both directions through a sign.
 */
using System.Numerics;
using FlipBeat.Engine;

namespace FlipBeat.Game.Content;

/// <summary>
/// The smasher, in hazard red and orange at 100 px per unit. The smasher is never turned (its piston
/// moves along its own axis, up from the bottom edge and down from the top), so every part is drawn
/// the same both ways: the housing (2.0 x 1.3 units) sits on the edge, the double-faced crusher
/// (1.7 x 1.3 with its glow) is the piston, and the warning arrows (1.1 x 1.5) point the way it will strike.
/// </summary>
public static class SmasherArt
{
    public const float PixelsPerUnit = 100f;

    public static void AddTo(ArtSet set)
    {
        set.Family = "Smasher";
        set.Add(SpriteNames.SmasherBody, 200, 130, PixelsPerUnit, Centred(Body), note: "housing on the edge");
        set.Add(SpriteNames.SmasherPiston, 170, 130, PixelsPerUnit, Centred(Piston), note: "crusher, toothed both faces");
        set.Add(SpriteNames.SmasherArrowUp, 110, 150, PixelsPerUnit, Centred(c => Arrow(c, -1f)), note: "warning, strikes up");
        set.Add(SpriteNames.SmasherArrowDown, 110, 150, PixelsPerUnit, Centred(c => Arrow(c, 1f)), note: "warning, strikes down");
        set.Add(SpriteNames.SmasherImpact, 360, 180, PixelsPerUnit, Centred(Impact), note: "additive, 2 s at the end of travel");
    }

    /// <summary>
    /// Returns a wrapper that reads the size from the canvas when it is drawn, so one helper fits
    /// every sprite: 200 by 130 pixels puts the origin at (100, 65).
    /// </summary>
    private static Action<PixelCanvas> Centred(Action<PixelCanvas> draw) => c =>
    {
        c.SetView(c.Width / 2f, c.Height / 2f, PixelsPerUnit);
        draw(c);
    };

    private static readonly Color s_steelTop = Color.FromHex("#3a2f52");
    private static readonly Color s_steelBottom = Color.FromHex("#140f24");

    private static void Body(PixelCanvas c)
    {
        var box = Shape.Box(0, 0, 0.9f, 0.5f, 0.12f);
        c.Glow(box, 0.14f, Palette.Red, 0.5f);
        c.Fill(box, Paint.Linear(0, -0.5f, s_steelTop, 0, 0.5f, s_steelBottom));
        // Hazard stripes on the two bands beside the slot.
        foreach (var side in new[] { -1f, 1f })
        {
            // Each band spans 0.4 to 0.8 from the centre, which leaves 0.08 between it and the
            // slot's edge at 0.32.
            var band = Shape.Box(side * 0.6f, 0, 0.2f, 0.36f, 0.04f);
            c.Fill(band, Color.FromHex("#1a0a10"));
            for (var x = -1.2f; x < 1.2f; x += 0.16f)
            {
                // The same row of slanted stripes runs across the full housing for either side,
                // and the intersection keeps only what falls in this band. Stripes reach y = ±0.5,
                // beyond the band's ±0.36, so their round ends never show.
                c.Fill(Shape.Capsule(x, 0.5f, x + 0.4f, -0.5f, 0.035f).Intersect(band), Palette.Orange);
            }
            c.Stroke(band, 0.02f, Palette.Orange.WithAlpha(0.8f));
        }
        var slot = Shape.Box(0, 0, 0.32f, 0.4f, 0.06f);
        c.Fill(slot, Color.FromHex("#07040c"));
        c.Stroke(slot, 0.025f, Palette.Red.WithAlpha(0.8f));
        foreach (var (x, y) in new[] { (-0.8f, -0.4f), (0.8f, -0.4f), (-0.8f, 0.4f), (0.8f, 0.4f) })
        {
            c.Fill(Shape.Circle(x, y, 0.035f), Palette.Orange);
        }
        c.Stroke(box.Grow(-0.025f), 0.05f, Palette.Red);
        c.Stroke(box.Grow(-0.025f), 0.018f, Color.Lerp(Palette.Red, Color.White, 0.6f));
    }

    private static void Piston(PixelCanvas c)
    {
        var block = Shape.Box(0, 0, 0.7f, 0.27f, 0.06f);
        Shape teeth = block;
        for (var i = 0; i < 5; i++)
        {
            var x = -0.56f + i * 0.28f;
            // Tooth bases lie at 0.25, inside the block's edge at 0.27, so the union leaves no
            // seam. Bases are 0.24 wide at steps of 0.28, and both faces get the same row.
            teeth = teeth.Union(Shape.Polygon(new(x - 0.12f, -0.25f), new(x, -0.47f), new(x + 0.12f, -0.25f)).Grow(0.015f));
            teeth = teeth.Union(Shape.Polygon(new(x - 0.12f, 0.25f), new(x, 0.47f), new(x + 0.12f, 0.25f)).Grow(0.015f));
        }
        c.Glow(teeth, 0.12f, Palette.Red, 0.6f);
        c.Fill(teeth, Paint.Linear(0, -0.5f, Color.FromHex("#c4b8e6"), 0, 0.5f, Color.FromHex("#4a4070")));
        // Covers the light steel inside the block, so only the teeth beyond it keep the bright
        // fill.
        c.Fill(block, Paint.Linear(0, -0.27f, s_steelTop, 0, 0.27f, s_steelBottom));
        var core = Shape.Capsule(-0.55f, 0, 0.55f, 0, 0.06f);
        c.Glow(core, 0.16f, Palette.Orange, 1f);
        c.Fill(core, Color.Lerp(Palette.Yellow, Color.White, 0.4f));
        c.Stroke(teeth.Grow(-0.015f), 0.03f, Palette.Red);
        c.Stroke(block.Grow(-0.02f), 0.035f, Palette.Red);
    }

    /// <summary>Three chevrons stacked toward the strike; dir -1 points up, +1 down.</summary>
    private static void Arrow(PixelCanvas c, float dir)
    {
        for (var i = 0; i < 3; i++)
        {
            // For dir = 1 the chevrons sit at -0.42, -0.06 and 0.30; dir = -1 mirrors them. The
            // tip is offset along dir and the arms against it, so the point leads.
            var y = dir * (-0.42f + i * 0.36f);
            var chevron = Shape.Lines(0.07f, new Vector2(-0.36f, y - dir * 0.2f), new Vector2(0, y + dir * 0.08f), new Vector2(0.36f, y - dir * 0.2f));
            // i / 2f gives 0, 0.5 and 1, and opacity rises through 0.45, 0.725 and 1, so the
            // chevron nearest the strike is reddest and strongest.
            var col = Color.Lerp(Palette.Orange, Palette.Red, i / 2f).WithAlpha(0.45f + 0.275f * i);
            c.NeonFill(chevron, col, 0.22f, 0.035f, 0.7f);
        }
    }

    private static void Impact(PixelCanvas c)
    {
        var flash = Shape.Circle(0, 0, 1f).Transform(0, 0, 1.4f, 0.16f);
        c.Glow(flash, 0.5f, Palette.Orange, 0.8f);
        c.Glow(flash, 0.15f, Palette.Yellow, 0.8f);
        c.Fill(flash.Grow(-0.06f), Color.White.WithAlpha(0.9f));
        // The fixed seed repeats the same streaks on each draw. Values are taken in the order x,
        // length, thickness, so an added or moved call changes the streaks after it.
        var rng = new Random(7);
        for (var i = 0; i < 18; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var x = (float)(rng.NextDouble() * 2.6 - 1.3);
            var len = 0.25f + (float)rng.NextDouble() * 0.45f;
            // Lean grows with x, so streaks fan outward. The widest ends near 1.3 + 0.325 = 1.625,
            // within the canvas half width of 1.8.
            var lean = x * 0.25f;
            var streak = Shape.Capsule(x, side * 0.12f, x + lean, side * (0.12f + len), 0.018f + (float)rng.NextDouble() * 0.015f);
            c.Glow(streak, 0.08f, Palette.Orange, 0.7f);
            c.Fill(streak, Color.Lerp(Palette.Yellow, Color.White, 0.4f));
        }
    }
}
