using System.Numerics;
using FlipBeat.Engine;

namespace FlipBeat.Game.Content;

/// <summary>
/// Star (0.64 units), coin (0.5 units, six spin frames over half a turn) and the portal (4.2 units
/// with its glow; the ring is 3.2 across), with a separate swirl to turn inside it.
/// </summary>
public static class PickupArt
{
    public static void AddTo(ArtSet set)
    {
        set.Family = "Pickups and portal";
        set.Add(SpriteNames.Star, 96, 96, 150f, c =>
        {
            c.CentreView();
            Star(c, 0, 0, 0.7f);
        }, note: "star pickup");
        set.Add(SpriteNames.Coin, 72, 72, 144f, c => CoinFrame(c, 0), note: "still coin, same as Coin_0");
        for (var i = 0; i < SpriteNames.CoinSpin.Length; i++)
        {
            var frame = i;
            set.Add(SpriteNames.CoinSpin[i], 72, 72, 144f, c => CoinFrame(c, frame), note: $"spin {frame * 30} deg");
        }
        set.Add(SpriteNames.Portal, 420, 420, 100f, c =>
        {
            c.SetView(210, 210, 100);
            Portal(c);
        }, note: "name the object Portal");
        set.Add(SpriteNames.PortalSwirl, 340, 340, 100f, c =>
        {
            c.SetView(170, 170, 100);
            Swirl(c);
        }, note: "additive, turn it inside the ring");
    }

    /// <summary>A five-pointed gold star with a hot core, centre (x, y), outer radius r.</summary>
    public static void Star(PixelCanvas c, float x, float y, float r)
    {
        var star = Shape.Star(x, y, r, r * 0.46f, 5, -90f, r * 0.1f);
        c.Glow(star, r * 0.42f, Palette.Gold, 0.7f);
        c.Fill(star, Paint.Linear(x, y - r, Palette.Yellow, x, y + r, Palette.Orange));
        c.Fill(Shape.Star(x, y - r * 0.05f, r * 0.55f, r * 0.26f, 5, -90f, r * 0.06f), Paint.Linear(x, y - r * 0.5f, Color.White, x, y + r * 0.4f, Palette.Yellow), opacity: 0.85f);
        c.Stroke(star.Grow(-r * 0.03f), r * 0.06f, Color.Lerp(Palette.Yellow, Color.White, 0.6f));
    }

    private static void CoinFrame(PixelCanvas c, int frame)
    {
        c.CentreView();
        var turn = MathF.Cos(frame * 30f * MathF.PI / 180f);
        Coin(c, 0, 0, 0.72f, turn);
    }

    /// <summary>A gold coin seen turned: turn is the visible width of its face (1 face-on, near 0 edge-on).</summary>
    public static void Coin(PixelCanvas c, float x, float y, float r, float turn)
    {
        var w = MathF.Max(MathF.Abs(turn), 0.14f);
        var edge = Shape.Circle(0, 0, r).Transform(0, 0, w, 1f, 0f, x + (1f - w) * r * 0.14f, y);
        var face = Shape.Circle(0, 0, r).Transform(0, 0, w, 1f, 0f, x, y);
        // The glow uses an exact rounded box: a stretched circle's distances are only right along its short axis.
        c.Glow(Shape.Box(x + (1f - w) * r * 0.07f, y, r * w + (1f - w) * r * 0.07f, r, r * w), r * 0.45f, Palette.Gold, 0.6f);
        c.Fill(edge, Color.FromHex("#a8560f"));
        c.Fill(face, Paint.Linear(x - r, y - r, Palette.Yellow, x + r, y + r, Color.FromHex("#e07b12")));
        c.Stroke(Shape.Circle(0, 0, r * 0.74f).Transform(0, 0, w, 1f, 0f, x, y), r * 0.08f, Color.FromHex("#c9670d").WithAlpha(0.9f));
        if (w > 0.3f)
        {
            // A beat diamond on the face.
            var mark = Shape.Polygon(new(0, -r * 0.42f), new(r * 0.28f, 0), new(0, r * 0.42f), new(-r * 0.28f, 0)).Transform(0, 0, w, 1f, 0f, x, y);
            c.Fill(mark, Color.Lerp(Palette.Yellow, Color.White, 0.55f));
        }
        c.Stroke(face.Grow(-r * 0.04f), r * 0.07f, Color.Lerp(Palette.Yellow, Color.White, 0.5f));
        c.Fill(Shape.Capsule(x - r * 0.45f * w, y - r * 0.4f, x - r * 0.2f * w, y - r * 0.6f, r * 0.06f), Color.White.WithAlpha(0.7f));
    }

    private static void Portal(PixelCanvas c)
    {
        var disc = Shape.Circle(0, 0, 1.55f);
        c.Glow(disc, 0.55f, Palette.Purple, 0.8f);
        c.Fill(disc, Paint.Radial(0, 0, 1.55f, Color.FromHex("#020108"), Color.FromHex("#3a1680")));
        c.Fill(Shape.Circle(0, 0, 0.6f), Paint.Radial(0, 0, 0.6f, Color.FromHex("#ffffff").WithAlpha(0.55f), Palette.Magenta.WithAlpha(0f)), BlendMode.Add);
        var ring = Shape.Ring(0, 0, 1.6f, 0.1f);
        c.EdgeGlow(ring, 0.5f, Palette.Magenta, 0.7f);
        c.Fill(ring, Paint.Linear(-1.6f, -1.6f, Palette.Cyan, 1.6f, 1.6f, Palette.Magenta));
        c.Fill(Shape.Ring(0, 0, 1.6f, 0.035f), Color.White.WithAlpha(0.9f));
        var inner = Shape.Ring(0, 0, 1.28f, 0.035f);
        c.EdgeGlow(inner, 0.2f, Palette.Cyan, 0.5f);
        c.Fill(inner, Palette.Cyan.WithAlpha(0.8f));
        // Rune ticks around the rim.
        for (var i = 0; i < 24; i++)
        {
            var a = i * MathF.Tau / 24f;
            var r0 = i % 3 == 0 ? 1.75f : 1.78f;
            var tick = Shape.Capsule(MathF.Cos(a) * r0, MathF.Sin(a) * r0, MathF.Cos(a) * 1.9f, MathF.Sin(a) * 1.9f, 0.02f);
            c.Fill(tick, (i % 2 == 0 ? Palette.Cyan : Palette.Magenta).WithAlpha(0.85f));
        }
    }

    private static void Swirl(PixelCanvas c)
    {
        // Four Archimedean arms worked out in polar form: the distance to the nearest arm is the
        // angle to it times the radius, corrected for the arm's slant.
        const float r0 = 0.12f;
        const float turnsPerUnit = 3.6f / 1.35f;
        const float armGap = MathF.Tau / 4f;
        var px = 1f / c.Unit;
        c.Shade((x, y) =>
        {
            var r = MathF.Sqrt(x * x + y * y);
            if (r > 1.62f || r < 0.02f)
            {
                return Color.Clear;
            }
            var theta = MathF.Atan2(y, x);
            var along = theta - (r - r0) * turnsPerUnit;
            var k = MathF.Round(along / armGap);
            var delta = along - k * armGap;
            var arm = ((int)k % 4 + 4) % 4;
            var d = MathF.Abs(delta) * r / MathF.Sqrt(1f + r * r * turnsPerUnit * turnsPerUnit);
            var width = 0.05f * (1f - 0.5f * r / 1.5f);
            var edge = (d - width) / px;
            var core = Math.Clamp(0.5f - edge, 0f, 1f);
            var t = MathF.Max(d - width, 0f) / 0.24f;
            var glow = t >= 1f ? 0f : (1f - t) * (1f - t) * (0.3f + 0.7f * MathF.Exp(-4f * t)) * 0.75f;
            var fade = Math.Clamp((1.55f - r) / 0.6f, 0f, 1f) * Math.Clamp(r / 0.25f, 0f, 1f);
            var col = arm % 2 == 0 ? Palette.Magenta : Palette.Cyan;
            var hot = Color.Lerp(col, Color.White, core * 0.7f);
            var a = MathF.Min(1f, MathF.Max(core, glow) * fade);
            return hot.WithAlpha(a);
        });
    }
}
