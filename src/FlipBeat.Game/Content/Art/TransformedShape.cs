/*
 * Answers distance queries for a stretched, turned and moved shape by mapping the query point back
 * into the inner shape's space. The constructor precomputes the sine, cosine and bounds, so
 * Distance does only arithmetic before asking the inner shape.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace FlipBeat.Game.Content;

/// <summary>
/// A shape stretched and turned about a pivot, then moved. Distances are scaled by the smaller
/// stretch, which keeps edges exact and glows close for the mild squashes the art uses.
/// </summary>
public sealed class TransformedShape : Shape
{
    private readonly Shape _inner;
    private readonly float _px, _py, _sx, _sy, _cos, _sin, _dx, _dy, _k;
    private readonly Vector4 _bounds;

    public TransformedShape(Shape inner, float px, float py, float scaleX, float scaleY, float rotationDeg, float dx, float dy)
    {
        // Distance divides by both stretches. Negative ones are allowed and mirror the shape.
        if (scaleX == 0f || scaleY == 0f)
        {
            throw new ArgumentException("a shape cannot be stretched to nothing");
        }
        _inner = inner;
        _px = px;
        _py = py;
        _sx = scaleX;
        _sy = scaleY;
        var a = rotationDeg * MathF.PI / 180f;
        _cos = MathF.Cos(a);
        _sin = MathF.Sin(a);
        _dx = dx;
        _dy = dy;
        // With stretches 1.2 and 0.8, an inner distance of 10 is reported as 8, though along x it
        // is really 12: too short rather than too long.
        _k = MathF.Min(MathF.Abs(scaleX), MathF.Abs(scaleY));
        var b = inner.Bounds;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // After a turn, any corner may become an extreme, so all four are mapped.
        foreach (var c in new[] { new Vector2(b.X, b.Y), new Vector2(b.Z, b.Y), new Vector2(b.X, b.W), new Vector2(b.Z, b.W) })
        {
            var p = Forward(c.X, c.Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        _bounds = new Vector4(min.X, min.Y, max.X, max.Y);
    }

    private Vector2 Forward(float x, float y)
    {
        var lx = (x - _px) * _sx;
        var ly = (y - _py) * _sy;
        return new Vector2(_px + lx * _cos - ly * _sin + _dx, _py + lx * _sin + ly * _cos + _dy);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        // Undoes Forward in reverse order: move, turn, stretch.
        var lx = x - _dx - _px;
        var ly = y - _dy - _py;
        var rx = lx * _cos + ly * _sin;
        var ry = -lx * _sin + ly * _cos;
        return _inner.Distance(_px + rx / _sx, _py + ry / _sy) * _k;
    }

    public override Vector4 Bounds => _bounds;
}
