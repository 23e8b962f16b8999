/*
 * Gives the signed distance to a rounded rectangle: negative inside, zero on the edge, positive
 * outside. The constructor shrinks the box by its corner radius, and Distance measures to that
 * core and takes the radius off again.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace FlipBeat.Game.Content;

/// <summary>A rectangle with rounded corners, optionally turned about its centre.</summary>
public sealed class BoxShape : Shape
{
    private readonly float _cx, _cy, _hw, _hh, _round, _cos, _sin;
    private readonly Vector4 _bounds;

    public BoxShape(float cx, float cy, float halfW, float halfH, float round, float rotationDeg)
    {
        _cx = cx;
        _cy = cy;
        // A radius above the shorter half size would make the core negative, so it is capped
        // there, which gives a pill.
        _round = MathF.Min(round, MathF.Min(halfW, halfH));
        _hw = halfW - _round;
        _hh = halfH - _round;
        var a = rotationDeg * MathF.PI / 180f;
        _cos = MathF.Cos(a);
        _sin = MathF.Sin(a);
        var ex = MathF.Abs(_cos) * halfW + MathF.Abs(_sin) * halfH;
        var ey = MathF.Abs(_sin) * halfW + MathF.Abs(_cos) * halfH;
        _bounds = new Vector4(cx - ex, cy - ey, cx + ex, cy + ey);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        var px = x - _cx;
        var py = y - _cy;
        var lx = MathF.Abs(px * _cos + py * _sin) - _hw;
        var ly = MathF.Abs(-px * _sin + py * _cos) - _hh;
        var ox = MathF.Max(lx, 0f);
        var oy = MathF.Max(ly, 0f);
        // With halves of 0.94 and a radius of 0.34 the core is 0.6, so the point (1, 0) gives 0.4
        // - 0.34 = 0.06.
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(lx, ly), 0f) - _round;
    }

    public override Vector4 Bounds => _bounds;
}
