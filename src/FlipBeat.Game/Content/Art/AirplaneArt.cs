/*
 * Draws the airplane skins as vector shapes and registers them as sprites. AddTo hands each
 * drawing routine to Add, which wraps it so that the view is set first and the routine runs only
 * when the sprite's pixels are wanted. The routines work in design units with the origin at the
 * canvas centre and y pointing down, so a negative y is up. Each one lays a Halo behind the united
 * silhouette and then paints its parts from back to front, so the order of the calls decides what
 * covers what.
 */
using System.Numerics;
using FlipBeat.Engine;

namespace FlipBeat.Game.Content;

/// <summary>
/// The airplane skins, nose to the right: 224 x 136 px at 19.2 px per unit, so 1.75 x 1.06 units at the
/// character's scale of 0.15 (the plane itself about 1.5 x 0.8, the rest is glow). The exhaust sits at the left end, where the boost puffs come out.
/// </summary>
public static class AirplaneArt
{
    /// <summary>
    /// At 54 px per design unit the canvas reaches 224 / 2 / 54 = 2.07 to each side and 136 / 2 /
    /// 54 = 1.26 up and down; artwork and glow must both fit in that.
    /// </summary>
    public const int Width = 224;
    public const int Height = 136;

    /// <summary>Pixels per design unit: the plane spans about ±1.55 by ±0.8, leaving room for its glow.</summary>
    private const float Unit = 54f;

    public static void AddTo(ArtSet set)
    {
        // Must be set before the Add calls, because ArtSet copies the current family into each
        // entry as it is added.
        set.Family = "Airplane skins";
        Add(set, SpriteNames.Jet, Jet, "default airplane");
        Add(set, SpriteNames.PaperPlane, PaperPlane, "folded paper");
        Add(set, SpriteNames.Rocket, Rocket, "rocket");
        Add(set, SpriteNames.Saucer, Saucer, "flying saucer");
        // Shares the Jet routine but is an entry of its own, so a change to Jet alters both
        // sprites.
        Add(set, SpriteNames.Airplane1, Jet, "first-run key, drawn as the Jet");
    }

    private static void Add(ArtSet set, string name, Action<PixelCanvas> draw, string note) =>
        set.Add(name, Width, Height, RunnerArt.PixelsPerUnit, c =>
        {
            // Puts the origin in the middle, which the coordinates of the routines and the room
            // calculation in Halo both rely on.
            c.SetView(Width / 2f, Height / 2f, Unit);
            draw(c);
        }, scale: RunnerArt.CharacterScale, note: note);

    private static void Part(PixelCanvas c, Shape s, Color rim, Color top, Color bottom, float rimWidth = 0.06f)
    {
        var b = s.Bounds;
        c.Draw(s,
            Layer.Fill(Paint.Linear(0, b.Y, top, 0, b.W, bottom)),
            Layer.Stroke(rimWidth, rim, -rimWidth / 2f),
            Layer.Stroke(rimWidth * 0.35f, Color.Lerp(rim, Color.White, 0.7f), -rimWidth / 2f));
    }

    /// <summary>The outer glow, as wide as the sprite's box allows so it never ends in a hard cut.</summary>
    private static void Halo(PixelCanvas c, Shape s, Color color, float strength)
    {
        var b = s.Bounds;
        var halfW = c.DesignWidth / 2f;
        var halfH = c.DesignHeight / 2f;
        // Takes the farthest reach from the centre on each axis and keeps the smaller gap to the
        // edge. A shape reaching 1.57 sideways and 0.82 up leaves min(0.50, 0.44) - 0.03 = 0.41,
        // which the clamp cuts to 0.35; a shape with hardly any room still gets 0.08.
        var room = MathF.Min(halfW - MathF.Max(-b.X, b.Z), halfH - MathF.Max(-b.Y, b.W)) - 0.03f;
        c.Glow(s, Math.Clamp(room, 0.08f, 0.35f), color, strength);
    }

    private static Vector2 V(float x, float y) => new(x, y);

    private static void Jet(PixelCanvas c)
    {
        var body = Shape.Polygon(V(1.55f, 0.1f), V(1.1f, -0.1f), V(0.5f, -0.2f), V(-1.05f, -0.17f), V(-1.22f, 0.0f), V(-1.05f, 0.22f), V(0.5f, 0.25f), V(1.1f, 0.2f)).Grow(0.02f);
        var fin = Shape.Polygon(V(-0.5f, -0.15f), V(-0.98f, -0.8f), V(-1.25f, -0.8f), V(-1.06f, -0.15f)).Grow(0.02f);
        var wing = Shape.Polygon(V(0.4f, 0.14f), V(-0.42f, 0.68f), V(-0.78f, 0.68f), V(-0.5f, 0.14f)).Grow(0.02f);
        // United only for the glow: a halo for each part would shine over its neighbours.
        var all = body.Union(fin).Union(wing);
        Halo(c, all, Palette.Cyan, 0.55f);
        Part(c, fin, Palette.Cyan, Color.FromHex("#1c3a66"), Color.FromHex("#0d1a3a"));
        Part(c, body, Palette.Cyan, Color.FromHex("#24487a"), Color.FromHex("#0a1030"));
        // A unit circle stretched into an ellipse of 0.42 by 0.2. It is painted after the body, so
        // its lower half lies over the hull.
        var canopy = Shape.Circle(0, 0, 1f).Transform(0, 0, 0.42f, 0.2f, 0f, 0.62f, -0.17f);
        c.Fill(canopy, Paint.Linear(0.3f, -0.35f, Color.White, 0.9f, -0.05f, Palette.Cyan));
        c.Stroke(canopy, 0.03f, Color.White.WithAlpha(0.8f));
        // Comes after the body so that the wing passes in front of it, while the fin, painted
        // earlier, stays behind.
        Part(c, wing, Palette.Blue, Color.FromHex("#2a3f8f"), Color.FromHex("#0f1640"));
        c.Fill(Shape.Capsule(0.9f, 0.05f, -0.7f, 0.05f, 0.025f), Palette.Magenta.WithAlpha(0.9f));
        var nozzle = Shape.Box(-1.2f, 0.02f, 0.07f, 0.13f, 0.04f);
        c.Glow(nozzle, 0.3f, Palette.Orange, 0.9f);
        c.Fill(nozzle, Color.Lerp(Palette.Yellow, Color.White, 0.5f));
    }

    private static void PaperPlane(PixelCanvas c)
    {
        var top = Shape.Polygon(V(1.55f, 0.02f), V(-1.25f, -0.6f), V(-0.72f, 0.04f));
        var fold = Shape.Polygon(V(1.55f, 0.02f), V(-0.72f, 0.04f), V(-1.05f, 0.62f));
        // Lies wholly inside the fold, so the silhouette used for the halo can leave it out.
        var keel = Shape.Polygon(V(1.2f, 0.08f), V(-0.72f, 0.04f), V(-0.5f, 0.32f));
        var all = top.Union(fold);
        Halo(c, all, Palette.Yellow, 0.5f);
        c.Fill(fold, Paint.Linear(0, 0, Color.FromHex("#9fb4d8"), 0, 0.6f, Color.FromHex("#55688f")));
        c.Fill(keel, Color.FromHex("#6f83ad"));
        c.Fill(top, Paint.Linear(-1.2f, -0.6f, Color.White, 1.4f, 0.1f, Palette.Ice));
        c.Stroke(top, 0.05f, Palette.Yellow);
        c.Stroke(fold, 0.05f, Palette.Yellow);
        // Covers the seam where the top and the fold meet, from the nose back to the notch in the
        // tail.
        c.Fill(Shape.Capsule(1.5f, 0.02f, -0.72f, 0.04f, 0.022f), Color.Lerp(Palette.Yellow, Color.White, 0.6f));
        c.Fill(Shape.Lines(0.018f, V(-0.2f, -0.3f), V(-0.45f, -0.36f)), Palette.Gold.WithAlpha(0.7f));
    }

    private static void Rocket(PixelCanvas c)
    {
        // The box ends at x = 0.8 and the cone starts at 0.6; the overlap makes them one hull
        // without a gap.
        var body = Shape.Box(-0.12f, 0f, 0.92f, 0.3f, 0.28f)
            .Union(Shape.Polygon(V(0.6f, -0.3f), V(1.52f, 0f), V(0.6f, 0.3f)).Grow(0.02f));
        var finTop = Shape.Polygon(V(-0.45f, -0.26f), V(-1.05f, -0.78f), V(-1.12f, -0.26f)).Grow(0.03f);
        var finBottom = Shape.Polygon(V(-0.45f, 0.26f), V(-1.05f, 0.78f), V(-1.12f, 0.26f)).Grow(0.03f);
        Halo(c, body.Union(finTop).Union(finBottom), Palette.Red, 0.55f);
        Part(c, finTop, Palette.Orange, Color.FromHex("#b3261e"), Color.FromHex("#5a0f18"));
        Part(c, finBottom, Palette.Orange, Color.FromHex("#b3261e"), Color.FromHex("#5a0f18"));
        Part(c, body, Palette.Red, Color.FromHex("#f4f1ff"), Color.FromHex("#9a97b8"));
        // Cutting with a box that starts at x = 0.75 keeps just the tip of the hull, so the red
        // follows the hull's outline exactly. The band below is clipped the same way.
        var nose = body.Intersect(Shape.Box(1.3f, 0, 0.55f, 0.5f));
        c.Fill(nose, Paint.Linear(0, -0.3f, Palette.Red, 0, 0.3f, Color.FromHex("#8c0f22")));
        c.Fill(Shape.Box(-0.55f, 0, 0.06f, 0.3f).Intersect(body), Palette.Red);
        var window = Shape.Circle(0.35f, 0f, 0.16f);
        c.Fill(window, Paint.Radial(0.3f, -0.05f, 0.2f, Color.White, Palette.Cyan));
        c.Stroke(window, 0.05f, Color.FromHex("#3b3f66"));
        // Starts at x = -1.04, the tail end of the hull box, and has its own orange glow instead
        // of a share in the red halo.
        var flame = Shape.Polygon(V(-1.04f, -0.2f), V(-1.5f, 0f), V(-1.04f, 0.2f)).Grow(0.03f);
        c.Glow(flame, 0.25f, Palette.Orange, 0.9f);
        c.Fill(flame, Paint.Linear(-1.0f, 0, Palette.Yellow, -1.5f, 0, Palette.Orange));
    }

    private static void Saucer(PixelCanvas c)
    {
        // The box keeps the part of the circle above y = -0.06. The disc, painted later, rises to
        // about -0.2 there and hides the flat cut.
        var dome = Shape.Circle(0.05f, -0.12f, 0.52f).Intersect(Shape.Box(0.05f, -0.4f, 0.6f, 0.34f));
        var disc = Shape.Circle(0, 0, 1f).Transform(0, 0, 1.45f, 0.34f, 0f, 0f, 0.12f);
        Halo(c, disc.Union(dome), Palette.Lime, 0.5f);
        c.Fill(dome, Paint.Linear(0, -0.64f, Color.FromHex("#c8fff0").WithAlpha(0.75f), 0, -0.06f, Color.FromHex("#2bffa6").WithAlpha(0.35f)));
        // A small pilot in the dome.
        var head = Shape.Circle(0.12f, -0.28f, 0.17f);
        // Painted between the dome's tinted fill and its outline, so the glass does not colour the
        // pilot; the disc later covers the chin.
        c.Fill(head, Palette.Lime);
        c.Fill(Shape.Circle(0.06f, -0.3f, 0.045f), Color.FromHex("#0b1a06"));
        c.Fill(Shape.Circle(0.2f, -0.3f, 0.045f), Color.FromHex("#0b1a06"));
        c.Stroke(dome, 0.04f, Color.White.WithAlpha(0.8f));
        Part(c, disc, Palette.Lime, Color.FromHex("#5a5f8f"), Color.FromHex("#1b1d3a"));
        c.Fill(Shape.Circle(0, 0, 1f).Transform(0, 0, 1.1f, 0.1f, 0f, 0f, 0.1f), Color.FromHex("#2d3060"));
        for (var i = 0; i < 5; i++)
        {
            // Five lights at x = -0.9, -0.45, 0, 0.45 and 0.9; even ones are yellow, so the row
            // begins and ends in yellow.
            var x = -0.9f + i * 0.45f;
            var light = Shape.Circle(x, 0.2f, 0.07f);
            var col = i % 2 == 0 ? Palette.Yellow : Palette.Magenta;
            c.Glow(light, 0.16f, col, 0.9f);
            c.Fill(light, Color.Lerp(col, Color.White, 0.5f));
        }
    }
}
