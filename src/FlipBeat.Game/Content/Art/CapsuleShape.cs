/*
 * Measures the distance to the nearest point of a segment and takes off the half width, which
 * rounds both ends.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace FlipBeat.Game.Content;

/// <summary>A segment with round ends: a line stroke of half width r.</summary>
public sealed class CapsuleShape(float ax, float ay, float bx, float by, float r) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => SegmentDistance(x, y, ax, ay, bx, by) - r;

    public override Vector4 Bounds => new(MathF.Min(ax, bx) - r, MathF.Min(ay, by) - r, MathF.Max(ax, bx) + r, MathF.Max(ay, by) + r);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float SegmentDistance(float x, float y, float ax, float ay, float bx, float by)
    {
        var px = x - ax;
        var py = y - ay;
        var ex = bx - ax;
        var ey = by - ay;
        var len2 = ex * ex + ey * ey;
        // Clamping holds the nearest point between the ends: for (0,0)-(2,0) and the point (3,1),
        // t = 1.5 becomes 1. A zero-length segment uses t = 0 and acts as a point.
        var t = len2 > 0f ? Math.Clamp((px * ex + py * ey) / len2, 0f, 1f) : 0f;
        var dx = px - ex * t;
        var dy = py - ey * t;
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}
