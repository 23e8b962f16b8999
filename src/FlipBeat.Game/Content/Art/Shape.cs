using System.Numerics;

namespace FlipBeat.Game.Content;

/// <summary>
/// A signed-distance shape in design units: negative inside, positive outside, zero on the edge.
/// Painting from distances gives anti-aliased edges and glows at any pixel size.
/// </summary>
public abstract class Shape
{
    public abstract float Distance(float x, float y);

    /// <summary>The box (min x, min y, max x, max y) outside which the shape has no inside.</summary>
    public abstract Vector4 Bounds { get; }

    /// <summary>Distance from a point to <see cref="Bounds"/>: never more than the distance to the shape outside it.</summary>
    public float BoundsDistance(float x, float y)
    {
        var b = Bounds;
        var dx = MathF.Max(MathF.Max(b.X - x, x - b.Z), 0f);
        var dy = MathF.Max(MathF.Max(b.Y - y, y - b.W), 0f);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    public static Shape Circle(float cx, float cy, float r) => new CircleShape(cx, cy, r);

    public static Shape Box(float cx, float cy, float halfW, float halfH, float round = 0f, float rotationDeg = 0f) =>
        new BoxShape(cx, cy, halfW, halfH, round, rotationDeg);

    public static Shape Capsule(float ax, float ay, float bx, float by, float r) => new CapsuleShape(ax, ay, bx, by, r);

    public static Shape Ring(float cx, float cy, float r, float thickness) => new RingShape(cx, cy, r, thickness, 0f, 360f);

    /// <summary>Part of a ring between two angles (degrees, 0 to the right, growing clockwise on screen).</summary>
    public static Shape Arc(float cx, float cy, float r, float thickness, float fromDeg, float toDeg) =>
        new RingShape(cx, cy, r, thickness, fromDeg, toDeg);

    public static Shape Polygon(params Vector2[] points) => new PolygonShape(points);

    /// <summary>Line strip drawn as round-capped strokes of half width r.</summary>
    public static Shape Lines(float r, params Vector2[] points) => new PolylineShape(points, r);

    public static Shape Star(float cx, float cy, float outer, float inner, int points, float rotationDeg = -90f, float round = 0f)
    {
        var pts = new Vector2[points * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var a = (rotationDeg + i * 180f / points) * MathF.PI / 180f;
            var rad = (i % 2 == 0 ? outer : inner) - round;
            pts[i] = new Vector2(cx + MathF.Cos(a) * rad, cy + MathF.Sin(a) * rad);
        }
        var poly = new PolygonShape(pts);
        return round > 0f ? poly.Grow(round) : poly;
    }

    public Shape Union(Shape other) => new CombinedShape(this, other, CombinedShape.Mode.Union);

    public Shape Subtract(Shape other) => new CombinedShape(this, other, CombinedShape.Mode.Subtract);

    public Shape Intersect(Shape other) => new CombinedShape(this, other, CombinedShape.Mode.Intersect);

    /// <summary>Rounds the shape outward by r (negative shrinks it).</summary>
    public Shape Grow(float r) => new GrownShape(this, r);

    /// <summary>The same shape moved, turned about (px, py) and stretched about (px, py).</summary>
    public Shape Transform(float px, float py, float scaleX, float scaleY, float rotationDeg = 0f, float dx = 0f, float dy = 0f) =>
        new TransformedShape(this, px, py, scaleX, scaleY, rotationDeg, dx, dy);
}
