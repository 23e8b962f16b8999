/*
 * Builds each interface icon from simple shapes and registers it with a routine that paints it on
 * first use. Most icons join their parts into one shape and pass it to Solid, which gives them the
 * common white fill and pale glow; the coin, star and trophy paint themselves. Angles are in
 * degrees with y pointing down, so 0 is right, 90 is down and 270 is up. Holes are cut with
 * Subtract, and whatever is joined after a cut stays whole.
 */
using System.Numerics;
using FlipBeat.Engine;

namespace FlipBeat.Game.Content;

/// <summary>
/// Interface icons, 128 px, drawn in a -1..1 box: white with a soft glow (so an image's colour can
/// tint them), except the coin, star and trophy, which keep their gold.
/// </summary>
public static class IconArt
{
    public const int Size = 128;

    private static readonly Color s_ink = Color.White;
    private static readonly Color s_glow = Palette.Ice;

    public static void AddTo(ArtSet set)
    {
        set.Family = "Icons";
        Add(set, SpriteNames.IconCoin, c => PickupArt.Coin(c, 0, 0, 0.72f, 1f));
        Add(set, SpriteNames.IconStar, c => PickupArt.Star(c, 0, 0.04f, 0.8f));
        Add(set, SpriteNames.IconPause, c =>
        {
            Solid(c, Shape.Box(-0.26f, 0, 0.13f, 0.5f, 0.08f).Union(Shape.Box(0.26f, 0, 0.13f, 0.5f, 0.08f)));
        });
        // The corners average x = -0.03, so the triangle looks centred although it reaches farther
        // to the right.
        Add(set, SpriteNames.IconPlay, c => Solid(c, Shape.Polygon(new(-0.3f, -0.5f), new(0.52f, 0), new(-0.3f, 0.5f)).Grow(0.08f)));
        Add(set, SpriteNames.IconMusic, c => Solid(c, Note()));
        // The wide slash clears a path through the note and the thin one is laid in it, leaving a
        // gap of 0.13 - 0.055 = 0.075 on each side. Joining before cutting would remove the bar as
        // well.
        Add(set, SpriteNames.IconMusicOff, c => Solid(c, Note().Subtract(Slash(0.13f)).Union(Slash(0.055f))));
        Add(set, SpriteNames.IconSound, c => Solid(c, Speaker().Union(Waves())));
        // A small cross takes the place of the waves, to the right of the speaker.
        Add(set, SpriteNames.IconSoundOff, c => Solid(c, Speaker().Union(Shape.Capsule(0.3f, -0.22f, 0.72f, 0.2f, 0.07f)).Union(Shape.Capsule(0.3f, 0.2f, 0.72f, -0.22f, 0.07f))));
        Add(set, SpriteNames.IconTrophy, Trophy);
        Add(set, SpriteNames.IconShop, c =>
        {
            var bag = Shape.Polygon(new(-0.55f, -0.28f), new(0.55f, -0.28f), new(0.64f, 0.7f), new(-0.64f, 0.7f)).Grow(0.04f);
            var handle = Shape.Arc(0, -0.28f, 0.26f, 0.09f, 180f, 360f);
            // The two holes are punched before the handle is joined, so they cut the bag alone.
            Solid(c, bag.Subtract(Shape.Circle(-0.24f, -0.08f, 0.07f)).Subtract(Shape.Circle(0.24f, -0.08f, 0.07f)).Union(handle));
        });
        Add(set, SpriteNames.IconBack, c => Solid(c, Shape.Lines(0.1f, new Vector2(0.05f, -0.5f), new(-0.45f, 0), new(0.05f, 0.5f)).Union(Shape.Capsule(-0.4f, 0, 0.55f, 0, 0.1f))));
        Add(set, SpriteNames.IconLock, c =>
        {
            // The keyhole is a circle and a slot that overlap between y = 0.18 and 0.24, so they
            // read as one opening.
            var body = Shape.Box(0, 0.22f, 0.52f, 0.42f, 0.1f).Subtract(Shape.Circle(0, 0.14f, 0.1f)).Subtract(Shape.Box(0, 0.32f, 0.04f, 0.14f));
            // The two short boxes carry the ends of the shackle arc down into the body.
            Solid(c, body.Union(Shape.Arc(0, -0.2f, 0.32f, 0.12f, 180f, 360f)).Union(Shape.Box(-0.32f, -0.14f, 0.06f, 0.1f)).Union(Shape.Box(0.32f, -0.14f, 0.06f, 0.1f)));
        });
        Add(set, SpriteNames.IconReplay, c =>
        {
            // Sweeps 290 degrees and leaves the gap at the top, where the arrowhead covers the end
            // at -60 degrees.
            var arc = Shape.Arc(0, 0.04f, 0.5f, 0.17f, -60f, 230f);
            var head = Shape.Polygon(new(0.12f, -0.72f), new(0.5f, -0.42f), new(0.08f, -0.22f)).Grow(0.03f);
            Solid(c, arc.Union(head));
        });
        Add(set, SpriteNames.IconHome, c =>
        {
            var roof = Shape.Lines(0.1f, new Vector2(-0.66f, 0.0f), new(0, -0.6f), new(0.66f, 0.0f));
            // The door reaches y = 0.68 and the house ends at 0.66, so the opening runs out
            // through the bottom edge.
            var house = Shape.Box(0, 0.3f, 0.44f, 0.36f, 0.06f).Subtract(Shape.Box(0, 0.44f, 0.13f, 0.24f, 0.05f));
            Solid(c, roof.Union(house));
        });
        Add(set, SpriteNames.IconCheck, c => Solid(c, Shape.Lines(0.12f, new Vector2(-0.52f, 0.02f), new(-0.14f, 0.4f), new(0.56f, -0.38f))));
        Add(set, SpriteNames.IconClose, c => Solid(c, Shape.Capsule(-0.48f, -0.48f, 0.48f, 0.48f, 0.12f).Union(Shape.Capsule(-0.48f, 0.48f, 0.48f, -0.48f, 0.12f))));
        Add(set, SpriteNames.IconSettings, c => Solid(c, Gear()));
        Add(set, SpriteNames.IconGift, c =>
        {
            var box = Shape.Box(0, 0.26f, 0.52f, 0.4f, 0.06f).Union(Shape.Box(0, -0.22f, 0.62f, 0.12f, 0.05f));
            // The upright strip is the ribbon, and the flat one at y = -0.07 parts the lid from
            // the box. The bow is joined after the cut, or the strip would slice its loops.
            var cut = Shape.Box(0, 0.1f, 0.09f, 0.8f).Union(Shape.Box(0, -0.07f, 0.7f, 0.035f));
            var bow = Shape.Ring(-0.2f, -0.5f, 0.14f, 0.08f).Union(Shape.Ring(0.2f, -0.5f, 0.14f, 0.08f));
            Solid(c, box.Subtract(cut).Union(bow));
        });
        Add(set, SpriteNames.IconTap, c =>
        {
            var dot = Shape.Circle(0, 0.1f, 0.2f);
            // Both arcs curve over the dot; the one joined below mirrors the inner arc underneath
            // it.
            var rings = Shape.Arc(0, 0.1f, 0.42f, 0.09f, 200f, 340f).Union(Shape.Arc(0, 0.1f, 0.66f, 0.08f, 210f, 330f));
            Solid(c, dot.Union(rings).Union(Shape.Arc(0, 0.1f, 0.42f, 0.09f, 20f, 160f)));
        });
    }

    /// <summary>
    /// Sets the view before the icon's own routine runs, so that each icon can be drawn in the same
    /// coordinates.
    /// </summary>
    private static void Add(ArtSet set, string name, Action<PixelCanvas> draw) =>
        set.Add(name, Size, Size, 100f, c =>
        {
            c.CentreView(8f);
            draw(c);
        }, note: "icon");

    /// <summary>
    /// Expects the whole icon as one shape: the glow goes down first and the fill covers it, so no
    /// glow shows between the parts.
    /// </summary>
    private static void Solid(PixelCanvas c, Shape s)
    {
        c.Glow(s, 0.22f, s_glow, 0.55f);
        c.Fill(s, s_ink);
    }

    private static Shape Note()
    {
        // Each head is a circle stretched and tilted by -20 degrees. The right head and stem sit
        // 0.12 higher than the left ones, and the beam slopes to match.
        var heads = Shape.Circle(0, 0, 0.2f).Transform(0, 0, 1.25f, 0.95f, -20f, -0.36f, 0.48f)
            .Union(Shape.Circle(0, 0, 0.2f).Transform(0, 0, 1.25f, 0.95f, -20f, 0.4f, 0.36f));
        var stems = Shape.Box(-0.18f, -0.05f, 0.05f, 0.52f).Union(Shape.Box(0.58f, -0.17f, 0.05f, 0.52f));
        var beam = Shape.Polygon(new(-0.23f, -0.58f), new(0.63f, -0.72f), new(0.63f, -0.5f), new(-0.23f, -0.36f));
        return heads.Union(stems).Union(beam);
    }

    private static Shape Gear()
    {
        Shape gear = Shape.Circle(0, 0, 0.5f);
        for (var i = 0; i < 8; i++)
        {
            // The angle both places a tooth and turns it to point outward. Teeth span radius 0.42
            // to 0.70, so they are rooted 0.08 deep in the 0.5 disc; tooth 1, at 45 degrees, is
            // centred on (0.40, 0.40).
            var a = i * 45f;
            gear = gear.Union(Shape.Box(MathF.Cos(a * MathF.PI / 180f) * 0.56f, MathF.Sin(a * MathF.PI / 180f) * 0.56f, 0.14f, 0.12f, 0.04f, a));
        }
        // The hub hole is cut last, from the finished wheel.
        return gear.Subtract(Shape.Circle(0, 0, 0.2f));
    }

    /// <summary>
    /// Runs from the upper left to the lower right; r is half the width of the bar.
    /// </summary>
    private static Shape Slash(float r) => Shape.Capsule(-0.7f, -0.7f, 0.7f, 0.7f, r);

    private static Shape Speaker() =>
        Shape.Polygon(new(-0.7f, -0.2f), new(-0.38f, -0.2f), new(0.0f, -0.55f), new(0.0f, 0.55f), new(-0.38f, 0.2f), new(-0.7f, 0.2f)).Grow(0.04f);

    /// <summary>
    /// Two arcs of 100 degrees facing right, centred just beyond the speaker's mouth at x = 0.
    /// </summary>
    private static Shape Waves() =>
        Shape.Arc(0.02f, 0, 0.32f, 0.1f, -50f, 50f).Union(Shape.Arc(0.02f, 0, 0.6f, 0.1f, -50f, 50f));

    private static void Trophy(PixelCanvas c)
    {
        var cup = Shape.Polygon(new(-0.5f, -0.62f), new(0.5f, -0.62f), new(0.38f, 0.0f), new(0.12f, 0.16f), new(-0.12f, 0.16f), new(-0.38f, 0.0f)).Grow(0.05f);
        // The left handle is the left half of a ring and the right handle its mirror image; their
        // inner ends run into the cup.
        var handles = Shape.Arc(-0.48f, -0.36f, 0.2f, 0.08f, 90f, 270f).Union(Shape.Arc(0.48f, -0.36f, 0.2f, 0.08f, -90f, 90f));
        var stem = Shape.Box(0, 0.32f, 0.08f, 0.18f);
        var foot = Shape.Box(0, 0.6f, 0.38f, 0.1f, 0.05f);
        var all = cup.Union(handles).Union(stem).Union(foot);
        c.Glow(all, 0.24f, Palette.Gold, 0.6f);
        // One gradient spans the united shape from the rim at about -0.7 to the foot at 0.7, so
        // the colour runs on across the joints.
        c.Fill(all, Paint.Linear(0, -0.7f, Palette.Yellow, 0, 0.7f, Palette.Orange));
        c.Fill(Shape.Star(0, -0.28f, 0.2f, 0.09f, 5), Color.White.WithAlpha(0.85f));
        // Follows the outline 0.03 inside the edge, which keeps the light rim on the gold instead
        // of out in the glow.
        c.Stroke(all.Grow(-0.03f), 0.05f, Color.Lerp(Palette.Yellow, Color.White, 0.6f));
    }
}
