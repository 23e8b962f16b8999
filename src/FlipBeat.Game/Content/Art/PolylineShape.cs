/*
 * Measures the distance to the nearest segment of a line strip, then takes off the half width to
 * give the stroke its body and round joins. The constructor fixes the box, widened by that half
 * width.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace FlipBeat.Game.Content;

/// <summary>A strip of connected segments with round joins, half width r.</summary>
public sealed class PolylineShape : Shape
{
    private readonly Vector2[] _points;
    private readonly float _r;
    private readonly Vector4 _bounds;

    public PolylineShape(Vector2[] points, float r)
    {
        if (points.Length == 0)
        {
            throw new ArgumentException("a line strip needs at least one point");
        }
        _points = points;
        _r = r;
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        _bounds = new Vector4(min.X - r, min.Y - r, max.X + r, max.Y + r);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        var best = float.MaxValue;
        if (_points.Length == 1)
        {
            // A lone point has no segment for the loop, so it is measured as one with equal ends
            // and becomes a dot.
            best = CapsuleShape.SegmentDistance(x, y, _points[0].X, _points[0].Y, _points[0].X, _points[0].Y);
        }
        for (var i = 1; i < _points.Length; i++)
        {
            var a = _points[i - 1];
            var b = _points[i];
            var ox = MathF.Max(MathF.Max(MathF.Min(a.X, b.X) - x, x - MathF.Max(a.X, b.X)), 0f);
            var oy = MathF.Max(MathF.Max(MathF.Min(a.Y, b.Y) - y, y - MathF.Max(a.Y, b.Y)), 0f);
            // The gap to a segment's box never exceeds the distance to the segment, so a box no
            // nearer than best is skipped. At first best * best overflows to infinity, so the
            // first segment is measured.
            if (ox * ox + oy * oy >= best * best)
            {
                continue;
            }
            var d = CapsuleShape.SegmentDistance(x, y, _points[i - 1].X, _points[i - 1].Y, _points[i].X, _points[i].Y);
            if (d < best)
            {
                best = d;
            }
        }
        return best - _r;
    }

    public override Vector4 Bounds => _bounds;
}
