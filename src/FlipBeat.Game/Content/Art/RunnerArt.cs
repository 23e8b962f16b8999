/*
 * Draws the runner's skins and its three landing frames from signed-distance shapes and registers
 * them in an ArtSet. AddTo passes each drawing method to Add, which centres the view before
 * calling it. Most skins build one outline and hand it to Body for glow, fill and rim, then paint
 * the face on top; Ember and Saturn paint their own layers. Later calls cover earlier ones, so the
 * order of drawing matters. Negative y is up throughout.
 */
using System.Numerics;
using FlipBeat.Engine;

namespace FlipBeat.Game.Content;

/// <summary>
/// The runner skins. Each is 128 px square at 19.2 px per unit: 6.67 units, so 1 unit (100 screen
/// pixels) at the character's scale of 0.15. Drawn in a -1..1 box; bodies keep inside ±0.72 so the
/// glow fits. All face right, the way the runner travels.
/// </summary>
public static class RunnerArt
{
    public const int Size = 128;
    public const float PixelsPerUnit = 19.2f;
    public const float CharacterScale = 0.15f;

    public static void AddTo(ArtSet set)
    {
        set.Family = "Runner skins";
        Add(set, SpriteNames.Regular, c => Regular(c, 1f, 1f), "default skin, the shop's Defaulty");
        Add(set, SpriteNames.Ember, Ember, "flame");
        Add(set, SpriteNames.Ghosty, Ghosty, "ghost");
        Add(set, SpriteNames.Sawblade, Sawblade, "saw blade");
        Add(set, SpriteNames.Kitty, Kitty, "cat");
        Add(set, SpriteNames.Saturn, Saturn, "ringed planet");
        Add(set, SpriteNames.Robo, Robo, "robot");
        set.Family = "Runner landing";
        // The landing frames reuse Regular with other scales: wide and flat, then less so, then
        // slightly narrow and tall (0.94 by 1.07) as a rebound past the rest shape.
        Add(set, SpriteNames.RegularSquash0, c => Regular(c, 1.24f, 0.76f), "landing frame 1");
        Add(set, SpriteNames.RegularSquash1, c => Regular(c, 1.12f, 0.88f), "landing frame 2");
        Add(set, SpriteNames.RegularSquash2, c => Regular(c, 0.94f, 1.07f), "landing frame 3");
    }

    private static void Add(ArtSet set, string name, Action<PixelCanvas> draw, string note) =>
        set.Add(name, Size, Size, PixelsPerUnit, c =>
        {
            // The view is set here, before draw runs, so the drawing methods can rely on the
            // shared box and need no set-up of their own.
            c.CentreView();
            draw(c);
        }, scale: CharacterScale, note: note);

    /// <summary>Dark glassy body with a neon rim, the look every skin shares.</summary>
    private static void Body(PixelCanvas c, Shape shape, Color rim, Color top, Color bottom, float rimWidth = 0.07f)
    {
        var b = shape.Bounds;
        // The glow may reach the sprite's edge but never past it, or it would show a hard cut.
        var room = 1f - MathF.Max(MathF.Max(-b.X, b.Z), MathF.Max(-b.Y, b.W)) - 0.02f;
        // A shape reaching 0.72 leaves 1 - 0.72 - 0.02 = 0.26, exactly the widest glow allowed. A
        // larger body gets a narrower glow, down to the floor of 0.08. Both strokes share one
        // offset, so the light line follows the rim at about a third of its width.
        c.Draw(shape,
            Layer.Glow(Math.Clamp(room, 0.08f, 0.26f), rim, 0.55f),
            Layer.Fill(Paint.Linear(0, b.Y, top, 0, b.W, bottom)),
            Layer.Stroke(rimWidth, rim, -rimWidth / 2f),
            Layer.Stroke(rimWidth * 0.35f, Color.Lerp(rim, Color.White, 0.7f), -rimWidth / 2f));
    }

    /// <summary>
    /// The first eye sits at x and the second at x + gap; w and h are half sizes. A caller that
    /// deforms the body must pass the same change as t, or the eyes stay unsquashed.
    /// </summary>
    private static void Eyes(PixelCanvas c, float x, float y, float gap, float w, float h, Color glow, Func<Shape, Shape>? t = null)
    {
        t ??= static s => s;
        for (var i = 0; i < 2; i++)
        {
            var eye = t(Shape.Box(x + i * gap, y, w, h, w * 0.9f));
            c.Glow(eye, 0.12f, glow, 0.7f);
            c.Fill(eye, Color.White);
        }
    }

    internal static void Regular(PixelCanvas c, float sx, float sy)
    {
        // Each part goes through T, which scales about the origin, so positions and sizes change
        // together. At 1.24 by 0.76 the visor's centre moves from (0.08, -0.12) to about (0.099,
        // -0.091). The exact comparison with 1 is fine because the default skin passes the
        // literal, and it avoids a needless wrapper.
        Shape T(Shape s) => sx == 1f && sy == 1f ? s : s.Transform(0, 0, sx, sy);
        var body = T(Shape.Box(0, 0, 0.62f, 0.62f, 0.2f));
        Body(c, body, Palette.Cyan, Color.FromHex("#1c3a66"), Color.FromHex("#0a0f2a"));
        // Visor band and eyes looking ahead.
        var visor = T(Shape.Box(0.08f, -0.12f, 0.46f, 0.2f, 0.16f));
        c.Fill(visor, Color.FromHex("#061226"));
        c.Stroke(visor, 0.035f, Palette.Cyan.WithAlpha(0.8f));
        Eyes(c, 0.04f, -0.12f, 0.3f, 0.075f, 0.12f, Palette.Cyan, T);
        // Glint on the glass and a mouth line.
        c.Fill(T(Shape.Capsule(-0.42f, -0.44f, -0.2f, -0.44f, 0.035f)), Color.White.WithAlpha(0.55f));
        // Angles grow clockwise on screen, so 20 to 160 passes through 90 at the bottom and curves
        // up at both ends as a smile.
        c.Fill(T(Shape.Arc(0.18f, 0.16f, 0.16f, 0.05f, 20f, 160f)), Palette.Cyan);
    }

    private static void Ember(PixelCanvas c)
    {
        // The circle makes the round base and the polygon the three tongues; joining them before
        // Grow rounds the tips and gives glow, fill and outline one common edge.
        var flame = Shape.Circle(0.06f, 0.2f, 0.5f)
            .Union(Shape.Polygon(new(-0.44f, 0.02f), new(-0.62f, -0.72f), new(-0.16f, -0.36f), new(0.0f, -0.78f), new(0.22f, -0.3f), new(0.55f, 0.02f)))
            .Grow(0.04f);
        c.Glow(flame, 0.2f, Palette.Orange, 0.75f);
        c.Fill(flame, Paint.Linear(0, -0.8f, Palette.Yellow, 0, 0.7f, Color.FromHex("#ff3d1f")));
        var inner = Shape.Circle(0.08f, 0.28f, 0.3f)
            .Union(Shape.Polygon(new(-0.2f, 0.2f), new(-0.24f, -0.3f), new(0.02f, -0.08f), new(0.3f, 0.2f)));
        c.Fill(inner, Paint.Linear(0, -0.3f, Color.White, 0, 0.6f, Palette.Yellow), opacity: 0.9f);
        // The outline follows an edge pulled in by 0.03, so it runs inside the flame rather than
        // around it.
        c.Stroke(flame.Grow(-0.03f), 0.05f, Color.Lerp(Palette.Orange, Color.White, 0.3f));
        var eyes = new[] { Shape.Box(0.08f, 0.18f, 0.06f, 0.1f, 0.06f), Shape.Box(0.32f, 0.18f, 0.06f, 0.1f, 0.06f) };
        foreach (var e in eyes)
        {
            c.Fill(e, Color.FromHex("#3a0a00"));
        }
        c.Fill(Shape.Arc(0.2f, 0.32f, 0.1f, 0.04f, 30f, 150f), Color.FromHex("#3a0a00"));
    }

    private static void Ghosty(PixelCanvas c)
    {
        var head = Shape.Circle(0, -0.12f, 0.56f).Union(Shape.Box(0, 0.25f, 0.56f, 0.37f));
        Shape ghost = head;
        for (var i = 0; i < 4; i++)
        {
            // Cuts bites centred at x = -0.28, 0, 0.28 and 0.56 from the hem. They start at y =
            // 0.53 while the box ends at 0.62, so each is 0.09 deep.
            ghost = ghost.Subtract(Shape.Circle(-0.56f + 0.14f + i * 0.28f + 0.14f, 0.66f, 0.13f));
        }
        // The fifth bite completes the row at the left side, matching the one at 0.56, so both
        // lower corners are cut alike.
        ghost = ghost.Subtract(Shape.Circle(-0.56f, 0.66f, 0.13f));
        Body(c, ghost, Palette.Purple, Color.FromHex("#3b2a78"), Color.FromHex("#140d33"));
        for (var i = 0; i < 2; i++)
        {
            var eye = Shape.Box(0.02f + i * 0.3f, -0.12f, 0.1f, 0.15f, 0.1f);
            c.Fill(eye, Color.White);
            // Pupils sit 0.04 right of and 0.02 below the eye centres, which makes the ghost look
            // ahead.
            c.Fill(Shape.Circle(0.06f + i * 0.3f, -0.1f, 0.055f), Color.FromHex("#1a0f40"));
        }
        c.Fill(Shape.Circle(0.2f, 0.16f, 0.07f), Color.FromHex("#1a0f40"));
        c.Fill(Shape.Circle(-0.3f, 0.06f, 0.07f), Palette.Pink.WithAlpha(0.55f));
    }

    private static void Sawblade(PixelCanvas c)
    {
        var teeth = new Vector2[24];
        for (var i = 0; i < 12; i++)
        {
            var a0 = i * MathF.Tau / 12f;
            // A tip comes 15 * 1.4 = 21 degrees after its root and the next root only 9 degrees
            // later, so the teeth lean. A factor of 1 would make them symmetrical.
            var a1 = a0 + MathF.Tau / 24f * 1.4f;
            teeth[2 * i] = new Vector2(MathF.Cos(a0) * 0.52f, MathF.Sin(a0) * 0.52f);
            teeth[2 * i + 1] = new Vector2(MathF.Cos(a1) * 0.72f, MathF.Sin(a1) * 0.72f);
        }
        var blade = new PolygonShape(teeth).Grow(0.015f);
        Body(c, blade, Palette.Red, Color.FromHex("#5a1424"), Color.FromHex("#1e0612"), 0.06f);
        c.Stroke(Shape.Circle(0, 0, 0.36f), 0.05f, Palette.Orange);
        for (var i = 0; i < 3; i++)
        {
            var a = i * MathF.Tau / 3f + 0.5f;
            // Spokes start on the hub's radius, 0.12, and with their caps end at 0.32, short of
            // the orange circle at 0.36.
            c.Fill(Shape.Capsule(MathF.Cos(a) * 0.12f, MathF.Sin(a) * 0.12f, MathF.Cos(a) * 0.28f, MathF.Sin(a) * 0.28f, 0.04f), Palette.Orange.WithAlpha(0.8f));
        }
        var hub = Shape.Circle(0, 0, 0.12f);
        c.Glow(hub, 0.15f, Palette.Yellow, 0.8f);
        c.Fill(hub, Paint.Radial(-0.03f, -0.03f, 0.14f, Color.White, Palette.Gold));
    }

    private static void Kitty(PixelCanvas c)
    {
        // The ears are joined to the head before Body is called, so the rim follows the whole
        // outline and no line crosses where they meet.
        var head = Shape.Circle(0, 0.1f, 0.54f)
            .Union(Shape.Polygon(new(-0.5f, -0.1f), new(-0.42f, -0.72f), new(-0.08f, -0.38f)).Grow(0.04f))
            .Union(Shape.Polygon(new(0.5f, -0.1f), new(0.42f, -0.72f), new(0.08f, -0.38f)).Grow(0.04f));
        Body(c, head, Palette.Pink, Color.FromHex("#5c2250"), Color.FromHex("#1f0a24"));
        c.Fill(Shape.Polygon(new(-0.38f, -0.22f), new(-0.36f, -0.56f), new(-0.16f, -0.34f)), Palette.Pink.WithAlpha(0.6f));
        c.Fill(Shape.Polygon(new(0.38f, -0.22f), new(0.36f, -0.56f), new(0.16f, -0.34f)), Palette.Pink.WithAlpha(0.6f));
        for (var i = 0; i < 2; i++)
        {
            // Gives x = -0.12 and 0.24, centred on 0.06 rather than 0, to turn the face right.
            // Nose and whiskers are shifted likewise, around 0.08.
            var x = -0.18f + i * 0.36f + 0.06f;
            c.Fill(Shape.Circle(x, 0.04f, 0.1f), Palette.Mint);
            c.Fill(Shape.Box(x + 0.01f, 0.04f, 0.025f, 0.08f, 0.025f), Color.FromHex("#06201a"));
        }
        c.Fill(Shape.Polygon(new(0.02f, 0.22f), new(0.14f, 0.22f), new(0.08f, 0.3f)).Grow(0.015f), Palette.Pink);
        foreach (var s in new[] { -1f, 1f })
        {
            c.Fill(Shape.Capsule(0.08f + s * 0.2f, 0.3f, 0.08f + s * 0.52f, 0.26f, 0.014f), Color.White.WithAlpha(0.8f));
            c.Fill(Shape.Capsule(0.08f + s * 0.2f, 0.36f, 0.08f + s * 0.5f, 0.42f, 0.014f), Color.White.WithAlpha(0.8f));
        }
    }

    private static void Saturn(PixelCanvas c)
    {
        // Flattening a round ring to 0.3 of its height and tilting it makes it look seen from a
        // low angle.
        var ring = Shape.Ring(0, 0, 0.7f, 0.07f).Transform(0, 0, 1f, 0.3f, -18f);
        var planet = Shape.Circle(0, 0, 0.44f);
        // Back half of the ring, then the planet, then the front half over it.
        var back = ring.Intersect(Shape.Box(0, -0.5f, 1f, 0.5f, 0f, -18f));
        // Uses the same tilted box as the back half, one intersecting and one subtracting, so the
        // halves meet without overlapping. Change both boxes together.
        var front = ring.Subtract(Shape.Box(0, -0.5f, 1f, 0.5f, 0f, -18f));
        c.Glow(back, 0.12f, Palette.Magenta, 0.6f);
        c.Fill(back, Palette.Magenta);
        c.Glow(planet, 0.25f, Palette.Gold, 0.6f);
        c.Fill(planet, Paint.Radial(-0.15f, -0.18f, 0.6f, Palette.Yellow, Color.FromHex("#c2411f")));
        foreach (var (y, w) in new[] { (-0.14f, 0.05f), (0.08f, 0.04f), (0.26f, 0.03f) })
        {
            // Bands are wider than the planet and cut to it, so their ends follow its curve.
            c.Fill(Shape.Capsule(-0.5f, y, 0.5f, y + 0.05f, w).Intersect(planet), Color.FromHex("#ff8a1f").WithAlpha(0.55f));
        }
        c.Stroke(planet.Grow(-0.02f), 0.04f, Color.Lerp(Palette.Gold, Color.White, 0.5f));
        // The eyes come before the front of the ring, which may then pass over them.
        Eyes(c, 0.02f, -0.04f, 0.22f, 0.05f, 0.085f, Palette.Yellow);
        c.Glow(front, 0.12f, Palette.Magenta, 0.6f);
        c.Fill(front, Palette.Magenta);
        c.Fill(front.Grow(-0.02f), Color.Lerp(Palette.Magenta, Color.White, 0.55f));
    }

    private static void Robo(PixelCanvas c)
    {
        // Starts at y = -0.52, just inside the head's top at -0.54, and is painted first so the
        // head hides its foot.
        var antenna = Shape.Capsule(0, -0.52f, 0, -0.74f, 0.035f);
        var bulb = Shape.Circle(0, -0.76f, 0.08f);
        c.Fill(antenna, Palette.Mint);
        c.Glow(bulb, 0.2f, Palette.Red, 0.9f);
        c.Fill(bulb, Color.Lerp(Palette.Red, Color.White, 0.4f));
        // The side pieces span 0.56 to 0.72, overlapping the head's edge at 0.6 so the union has
        // no gap, and ending at the body limit.
        var head = Shape.Box(0, -0.02f, 0.6f, 0.52f, 0.12f)
            .Union(Shape.Box(-0.64f, 0, 0.08f, 0.18f, 0.05f))
            .Union(Shape.Box(0.64f, 0, 0.08f, 0.18f, 0.05f));
        Body(c, head, Palette.Mint, Color.FromHex("#15483f"), Color.FromHex("#071a1e"));
        var visor = Shape.Box(0.04f, -0.12f, 0.44f, 0.17f, 0.08f);
        c.Fill(visor, Color.FromHex("#03110f"));
        for (var i = 0; i < 2; i++)
        {
            var eye = Shape.Circle(-0.1f + i * 0.3f, -0.12f, 0.085f);
            c.Glow(eye, 0.14f, Palette.Mint, 0.9f);
            c.Fill(eye, Color.Lerp(Palette.Mint, Color.White, 0.6f));
        }
        for (var i = 0; i < 4; i++)
        {
            // Bars are 0.09 wide at steps of 0.14, leaving gaps of 0.05 in the mouth grille.
            c.Fill(Shape.Box(-0.18f + i * 0.14f, 0.25f, 0.045f, 0.06f, 0.015f), Palette.Mint.WithAlpha(0.85f));
        }
    }
}
