using System.Numerics;
using System.Runtime.CompilerServices;

namespace FlipBeat.Game.Content;

/// <summary>Union, difference or intersection of two shapes (exact outside for union, close enough elsewhere).</summary>
public sealed class CombinedShape : Shape
{
    private readonly Shape _a, _b;
    private readonly Mode _mode;
    private readonly Vector4 _bounds;

    public CombinedShape(Shape a, Shape b, Mode mode)
    {
        _a = a;
        _b = b;
        _mode = mode;
        var ba = a.Bounds;
        var bb = b.Bounds;
        _bounds = mode switch
        {
            Mode.Union => new Vector4(MathF.Min(ba.X, bb.X), MathF.Min(ba.Y, bb.Y), MathF.Max(ba.Z, bb.Z), MathF.Max(ba.W, bb.W)),
            Mode.Subtract => ba,
            _ => new Vector4(MathF.Max(ba.X, bb.X), MathF.Max(ba.Y, bb.Y), MathF.Min(ba.Z, bb.Z), MathF.Min(ba.W, bb.W)),
        };
    }

    public enum Mode
    {
        Union,
        Subtract,
        Intersect,
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        var da = _a.Distance(x, y);
        switch (_mode)
        {
            case Mode.Union:
                // Long unions of small parts stay cheap: a part whose box is farther than the best so far cannot win.
                return _b.BoundsDistance(x, y) >= da ? da : MathF.Min(da, _b.Distance(x, y));
            case Mode.Subtract:
                return MathF.Max(da, -_b.Distance(x, y));
            default:
                return MathF.Max(da, _b.Distance(x, y));
        }
    }

    public override Vector4 Bounds => _bounds;
}
