/*
 * Moves a shape's edge outward by r, or inward when r is negative. Bounds then stay those of the
 * inner shape, which still enclose the smaller result.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace FlipBeat.Game.Content;

public sealed class GrownShape(Shape inner, float r) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => inner.Distance(x, y) - r;

    public override Vector4 Bounds
    {
        get
        {
            var b = inner.Bounds;
            var e = MathF.Max(r, 0f);
            return new Vector4(b.X - e, b.Y - e, b.Z + e, b.W + e);
        }
    }
}
