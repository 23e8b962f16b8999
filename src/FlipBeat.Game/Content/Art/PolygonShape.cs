/*
 * Gives the signed distance to a polygon by walking its edges once. The constructor stores the
 * points and their min/max box. Distance keeps the smallest squared edge distance and flips a sign
 * at crossings, so one square root at the end is enough.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace FlipBeat.Game.Content;

/// <summary>A closed polygon (any winding, even-odd inside test).</summary>
public sealed class PolygonShape : Shape
{
    private readonly Vector2[] _v;
    private readonly Vector4 _bounds;

    public PolygonShape(Vector2[] points)
    {
        if (points.Length < 3)
        {
            throw new ArgumentException("a polygon needs at least three points");
        }
        // The array is kept, not copied: moving a point later would leave _bounds out of date.
        _v = points;
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        _bounds = new Vector4(min.X, min.Y, max.X, max.Y);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        var v = _v;
        var d = (x - v[0].X) * (x - v[0].X) + (y - v[0].Y) * (y - v[0].Y);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var ex = v[j].X - v[i].X;
            var ey = v[j].Y - v[i].Y;
            var wx = x - v[i].X;
            var wy = y - v[i].Y;
            var len2 = ex * ex + ey * ey;
            // Two equal neighbouring points give len2 = 0; t = 0 then measures to that point
            // instead of dividing by zero.
            var t = len2 > 0f ? Math.Clamp((wx * ex + wy * ey) / len2, 0f, 1f) : 0f;
            var bx = wx - ex * t;
            var by = wy - ey * t;
            d = MathF.Min(d, bx * bx + by * by);
            var c1 = y >= v[i].Y;
            var c2 = y < v[j].Y;
            var c3 = ex * wy > ey * wx;
            // The y test includes one end of an edge and excludes the other, so a shared vertex is
            // not counted twice.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
            {
                s = -s;
            }
        }
        return s * MathF.Sqrt(d);
    }

    public override Vector4 Bounds => _bounds;
}
