/*
 * Measures distance to a circle line of radius _r, thickened by _half. The constructor works out
 * the start angle, span and both end points; Distance uses the band within the span and the nearer
 * end point elsewhere.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace FlipBeat.Game.Content;

/// <summary>A ring, or the part of it between two angles, with round ends.</summary>
public sealed class RingShape : Shape
{
    private readonly float _cx, _cy, _r, _half, _from, _span;
    private readonly bool _full;
    private readonly float _ax, _ay, _bx, _by;

    public RingShape(float cx, float cy, float r, float thickness, float fromDeg, float toDeg)
    {
        _cx = cx;
        _cy = cy;
        _r = r;
        _half = thickness / 2f;
        _span = toDeg - fromDeg;
        _full = _span >= 360f;
        _from = ((fromDeg % 360f) + 360f) % 360f;
        var a0 = fromDeg * MathF.PI / 180f;
        var a1 = toDeg * MathF.PI / 180f;
        _ax = cx + MathF.Cos(a0) * r;
        _ay = cy + MathF.Sin(a0) * r;
        _bx = cx + MathF.Cos(a1) * r;
        _by = cy + MathF.Sin(a1) * r;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        var dx = x - _cx;
        var dy = y - _cy;
        var ring = MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - _r) - _half;
        if (_full)
        {
            return ring;
        }
        var a = MathF.Atan2(dy, dx) * 180f / MathF.PI;
        // Angles are counted from the start and wrapped to 0..360, so an arc may cross zero. From
        // -30 to 60, _from is 330 and _span 90; a point at 10 degrees gives 40 and lies inside.
        var rel = ((a - _from) % 360f + 360f) % 360f;
        if (rel <= _span)
        {
            return ring;
        }
        var da = MathF.Sqrt((x - _ax) * (x - _ax) + (y - _ay) * (y - _ay));
        var db = MathF.Sqrt((x - _bx) * (x - _bx) + (y - _by) * (y - _by));
        return MathF.Min(da, db) - _half;
    }

    public override Vector4 Bounds
    {
        get
        {
            // An arc reports the box of the whole circle, which is larger than needed but still
            // encloses it.
            var e = _r + _half;
            return new Vector4(_cx - e, _cy - e, _cx + e, _cy + e);
        }
    }
}
