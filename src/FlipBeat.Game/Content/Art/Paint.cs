using System.Runtime.CompilerServices;
using FlipBeat.Engine;

namespace FlipBeat.Game.Content;

/// <summary>What a shape is filled with: one colour, or a linear or radial gradient in design units.</summary>
public sealed class Paint
{
    private enum Kind
    {
        Solid,
        Linear,
        Radial,
    }

    private readonly Kind _kind;
    private readonly Color _a, _b;
    private readonly float _x0, _y0, _dx, _dy, _inv;

    private Paint(Kind kind, Color a, Color b, float x0, float y0, float dx, float dy, float inv)
    {
        _kind = kind;
        _a = a;
        _b = b;
        _x0 = x0;
        _y0 = y0;
        _dx = dx;
        _dy = dy;
        _inv = inv;
    }

    public bool IsSolid => _kind == Kind.Solid;

    public Color Solid => _a;

    public static Paint Of(Color c) => new(Kind.Solid, c, c, 0, 0, 0, 0, 0);

    public static implicit operator Paint(Color c) => Of(c);

    /// <summary>Colour a at (x0, y0) to colour b at (x1, y1), clamped beyond.</summary>
    public static Paint Linear(float x0, float y0, Color a, float x1, float y1, Color b)
    {
        var dx = x1 - x0;
        var dy = y1 - y0;
        var len2 = dx * dx + dy * dy;
        return new Paint(Kind.Linear, a, b, x0, y0, dx, dy, len2 > 0f ? 1f / len2 : 0f);
    }

    /// <summary>Colour a at the centre to colour b at radius r and beyond.</summary>
    public static Paint Radial(float cx, float cy, float r, Color a, Color b) =>
        new(Kind.Radial, a, b, cx, cy, 0, 0, r > 0f ? 1f / r : 0f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Color At(float x, float y)
    {
        switch (_kind)
        {
            case Kind.Linear:
                return Color.Lerp(_a, _b, ((x - _x0) * _dx + (y - _y0) * _dy) * _inv);
            case Kind.Radial:
                var rx = x - _x0;
                var ry = y - _y0;
                return Color.Lerp(_a, _b, MathF.Sqrt(rx * rx + ry * ry) * _inv);
            default:
                return _a;
        }
    }
}
