/*
 * Gives the signed distance to a circle: the distance from its centre less the radius, so it is
 * negative inside and zero on the edge.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace FlipBeat.Game.Content;

public sealed class CircleShape(float cx, float cy, float r) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        var dx = x - cx;
        var dy = y - cy;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    }

    public override Vector4 Bounds => new(cx - r, cy - r, cx + r, cy + r);
}
