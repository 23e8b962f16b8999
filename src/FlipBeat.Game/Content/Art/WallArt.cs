using System.Numerics;
using FlipBeat.Engine;

namespace FlipBeat.Game.Content;

/// <summary>
/// Walls, in greys for the level colour's tint, drawn at 100 px per unit (1:1 on screen). A plain wall
/// is a pillar 0.7 wide and 4.4 tall, the same at both ends so top and bottom copies need no turning;
/// its glow and spikes are separate sprites of the same centre, shown from the drop on.
/// A split wall is two 3.6-tall halves whose toothed ends interlock when closed.
/// </summary>
public static class WallArt
{
    public const float PixelsPerUnit = 100f;
    public const float HalfWidth = 0.35f;
    public const float HalfHeight = 2.2f;
    public const float SplitHalfHeight = 1.8f;

    public static void AddTo(ArtSet set)
    {
        set.Family = "Walls";
        set.Add(SpriteNames.Wall, 100, 464, PixelsPerUnit, Centred(c => Pillar(c, Shape.Box(0, 0, HalfWidth, HalfHeight, 0.12f), HalfHeight)), tinted: true, note: "plain wall body");
        set.Add(SpriteNames.WallGlow, 260, 640, PixelsPerUnit, Centred(c => Glow(c, HalfHeight)), tinted: true, note: "additive, from the drop on");
        set.Add(SpriteNames.WallSpikes, 180, 464, PixelsPerUnit, Centred(c => Spikes(c, HalfHeight)), tinted: true, note: "behind the body, from the drop on");
        set.Add(SpriteNames.SplitWallTop, 100, 392, PixelsPerUnit, Centred(c => Pillar(c, SplitHalf(top: true), SplitHalfHeight)), tinted: true, note: "upper half, teeth down");
        set.Add(SpriteNames.SplitWallBottom, 100, 392, PixelsPerUnit, Centred(c => Pillar(c, SplitHalf(top: false), SplitHalfHeight)), tinted: true, note: "lower half, teeth up");
        set.Add(SpriteNames.SplitWallSpikes, 180, 392, PixelsPerUnit, Centred(c => Spikes(c, SplitHalfHeight - 0.15f)), tinted: true, note: "spikes for a half");
    }

    private static Action<PixelCanvas> Centred(Action<PixelCanvas> draw) => c =>
    {
        c.SetView(c.Width / 2f, c.Height / 2f, PixelsPerUnit);
        draw(c);
    };

    private static Shape SplitHalf(bool top)
    {
        var h = SplitHalfHeight;
        var w = HalfWidth;
        // Teeth: the upper half points down at ±w/2, the lower half points up at 0 and ±w, so they interlock.
        var pts = top
            ? new[] { new Vector2(-w, -h), new(w, -h), new(w, h - 0.2f), new(w / 2f, h), new(0, h - 0.2f), new(-w / 2f, h), new(-w, h - 0.2f) }
            : new[] { new Vector2(-w, h), new(w, h), new(w, -h), new(w / 2f, -h + 0.2f), new(0, -h), new(-w / 2f, -h + 0.2f), new(-w, -h) };
        return Shape.Polygon(pts).Grow(0.01f);
    }

    private static void Pillar(PixelCanvas c, Shape body, float halfHeight)
    {
        c.Glow(body, 0.14f, Palette.Tint, 0.45f);
        c.Fill(body, Paint.Linear(-HalfWidth, 0, Palette.TintBody, HalfWidth, 0, new Color(0.06f, 0.06f, 0.06f, 1f)));
        // Diagonal hatching inside an inset band.
        var inner = body.Grow(-0.1f);
        for (var y = -halfHeight - 0.5f; y < halfHeight + 0.5f; y += 0.28f)
        {
            c.Fill(Shape.Capsule(-0.5f, y + 0.4f, 0.5f, y, 0.028f).Intersect(inner), new Color(0.3f, 0.3f, 0.3f, 0.45f));
        }
        c.Stroke(inner, 0.02f, Palette.TintMid.WithAlpha(0.7f));
        c.Stroke(body.Grow(-0.03f), 0.06f, Palette.Tint);
        // Hot caps at both ends.
        foreach (var s in new[] { -1f, 1f })
        {
            var cap = Shape.Capsule(-HalfWidth + 0.12f, s * (halfHeight - 0.1f), HalfWidth - 0.12f, s * (halfHeight - 0.1f), 0.035f);
            c.Glow(cap, 0.12f, Palette.Tint, 0.8f);
            c.Fill(cap, Palette.Tint);
        }
        // A row of light dots down the middle.
        for (var y = -halfHeight + 0.5f; y <= halfHeight - 0.45f; y += 0.5f)
        {
            var dot = Shape.Circle(0, y, 0.04f);
            c.Glow(dot, 0.1f, Palette.Tint, 0.6f);
            c.Fill(dot, Palette.Tint);
        }
    }

    private static void Glow(PixelCanvas c, float halfHeight)
    {
        var body = Shape.Box(0, 0, HalfWidth, halfHeight, 0.12f);
        c.Draw(body, Layer.Glow(0.95f, Palette.Tint, 0.55f), Layer.Glow(0.3f, Palette.Tint, 0.5f));
        // Hollow where the body is, so the glow never washes the wall out whichever is drawn on top.
        c.Fill(body.Grow(-0.04f), Color.White.WithAlpha(0.9f), BlendMode.Erase);
    }

    private static void Spikes(PixelCanvas c, float halfHeight)
    {
        Shape? all = null;
        for (var y = -halfHeight + 0.25f; y <= halfHeight - 0.2f; y += 0.4f)
        {
            foreach (var s in new[] { -1f, 1f })
            {
                var spike = Shape.Polygon(new(s * (HalfWidth - 0.06f), y - 0.15f), new(s * (HalfWidth + 0.42f), y), new(s * (HalfWidth - 0.06f), y + 0.15f)).Grow(0.012f);
                all = all is null ? spike : all.Union(spike);
            }
        }
        c.Draw(all!,
            Layer.Glow(0.12f, Palette.Tint, 0.5f),
            Layer.Fill(Palette.TintBody),
            Layer.Stroke(0.03f, Palette.Tint, -0.015f));
    }
}
