using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using FlipBeat.Engine;

namespace FlipBeat.Game.Content;

/// <summary>
/// A picture being painted: premultiplied float RGBA, rows from the top. Shapes are given in design
/// units that <see cref="SetView"/> maps to pixels, so one drawing can be painted at any size.
/// Its floats live outside the managed heap and go back to the system when it is disposed: a large canvas is
/// tens of megabytes for a moment, which the collector would keep resident long after.
/// </summary>
public sealed unsafe class PixelCanvas : IDisposable
{
    private float* _px;
    private readonly int _length;
    private float _ox, _oy, _unit = 1f;

    public PixelCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentException($"a canvas needs a positive size, not {width}x{height}");
        }
        Width = width;
        Height = height;
        _length = width * height * 4;
        _px = (float*)NativeMemory.AllocZeroed((nuint)_length, sizeof(float));
    }

    ~PixelCanvas() => Free();

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    private void Free()
    {
        NativeMemory.Free(_px);
        _px = null;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pixels per design unit.</summary>
    public float Unit => _unit;

    /// <summary>Design point (0, 0) lands on pixel position (originX, originY); one design unit is unitPx pixels.</summary>
    public void SetView(float originX, float originY, float unitPx)
    {
        _ox = originX;
        _oy = originY;
        _unit = unitPx;
    }

    /// <summary>Centres the design origin and makes the canvas span -1..1 across its shorter side (with a margin in pixels).</summary>
    public void CentreView(float marginPx = 0f) => SetView(Width / 2f, Height / 2f, (MathF.Min(Width, Height) - 2f * marginPx) / 2f);

    /// <summary>Design units that span the canvas width.</summary>
    public float DesignWidth => Width / _unit;

    public float DesignHeight => Height / _unit;

    public void Fill(Shape shape, Paint paint, BlendMode blend = BlendMode.Over, float opacity = 1f) =>
        Draw(shape, Layer.Fill(paint, 0f, opacity, blend));

    /// <summary>An outline of the given width, centred on the shape's edge.</summary>
    public void Stroke(Shape shape, float width, Paint paint, BlendMode blend = BlendMode.Over, float opacity = 1f) =>
        Draw(shape, new Layer(LayerKind.Stroke, width / 2f, paint, blend, opacity, 0f));

    /// <summary>Light falling off outside the shape over radius design units; full inside.</summary>
    public void Glow(Shape shape, float radius, Paint paint, float strength = 1f, BlendMode blend = BlendMode.Add) =>
        Draw(shape, Layer.Glow(radius, paint, strength, blend));

    /// <summary>Light falling off on both sides of the shape's edge.</summary>
    public void EdgeGlow(Shape shape, float radius, Paint paint, float strength = 1f, BlendMode blend = BlendMode.Add) =>
        Draw(shape, Layer.EdgeGlow(radius, paint, strength, blend));

    /// <summary>A neon tube along the shape's edge: wide soft bloom, coloured tube, white-hot core.</summary>
    public void Neon(Shape shape, float width, Color color, float glowRadius, float glowStrength = 0.8f, float core = 0.45f) =>
        Draw(shape,
            Layer.EdgeGlow(glowRadius, color, glowStrength * 0.55f),
            Layer.EdgeGlow(glowRadius * 0.35f, color, glowStrength * 0.6f),
            Layer.Stroke(width, color),
            Layer.Stroke(width * core, Color.Lerp(color, Color.White, 0.75f)));

    /// <summary>The same tube look for a shape that is itself the line (a stroke path): a hot core inset by coreInset.</summary>
    public void NeonFill(Shape line, Color color, float glowRadius, float coreInset, float glowStrength = 0.8f) =>
        Draw(line,
            Layer.Glow(glowRadius, color, glowStrength * 0.55f),
            Layer.Glow(glowRadius * 0.35f, color, glowStrength * 0.6f),
            Layer.Fill(color),
            Layer.Fill(Color.Lerp(color, Color.White, 0.8f), -coreInset));

    /// <summary>Per-pixel painting for backgrounds: the shader gets design coordinates and returns a straight-alpha colour.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Shade(Func<float, float, Color> shader, BlendMode blend = BlendMode.Over)
    {
        for (var y = 0; y < Height; y++)
        {
            var dy = (y + 0.5f - _oy) / _unit;
            for (var x = 0; x < Width; x++)
            {
                var c = shader((x + 0.5f - _ox) / _unit, dy);
                Put(x, y, c.R * c.A, c.G * c.A, c.B * c.A, c.A, blend);
            }
        }
    }

    /// <summary>Per-pixel painting by pixel index, for shaders that precompute rows and columns.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ShadePixels(Func<int, int, Color> shader, BlendMode blend = BlendMode.Over)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var c = shader(x, y);
                Put(x, y, c.R * c.A, c.G * c.A, c.B * c.A, c.A, blend);
            }
        }
    }

    public void Clear(Color c)
    {
        for (var i = 0; i < _length; i += 4)
        {
            _px[i] = c.R * c.A;
            _px[i + 1] = c.G * c.A;
            _px[i + 2] = c.B * c.A;
            _px[i + 3] = c.A;
        }
    }

    /// <summary>Lays another canvas over this one at a pixel offset, scaled by opacity.</summary>
    public void Compose(PixelCanvas other, int atX, int atY, BlendMode blend = BlendMode.Over, float opacity = 1f)
    {
        for (var y = 0; y < other.Height; y++)
        {
            var ty = y + atY;
            if (ty < 0 || ty >= Height)
            {
                continue;
            }
            for (var x = 0; x < other.Width; x++)
            {
                var tx = x + atX;
                if (tx < 0 || tx >= Width)
                {
                    continue;
                }
                var i = (y * other.Width + x) * 4;
                var p = other._px;
                Put(tx, ty, p[i] * opacity, p[i + 1] * opacity, p[i + 2] * opacity, p[i + 3] * opacity, blend);
            }
        }
    }

    /// <summary>Blends one premultiplied colour into a pixel (for compositors built on the canvas).</summary>
    public void Blend(int x, int y, Color premultiplied, BlendMode blend = BlendMode.Over)
    {
        if (x >= 0 && y >= 0 && x < Width && y < Height)
        {
            Put(x, y, premultiplied.R, premultiplied.G, premultiplied.B, MathF.Min(1f, premultiplied.A), blend);
        }
    }

    /// <summary>Straight-alpha RGBA bytes, rows from the top, as the engine's sprites take them.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[Width * Height * 4];
        WriteRgba(bytes);
        return bytes;
    }

    /// <summary>The same into a buffer of the canvas's size.</summary>
    public void WriteRgba(Span<byte> bytes)
    {
        if (bytes.Length != _length)
        {
            throw new ArgumentException($"a {Width}x{Height} canvas needs {_length} bytes, not {bytes.Length}");
        }
        for (var i = 0; i < _length; i += 4)
        {
            var a = MathF.Min(_px[i + 3], 1f);
            if (a <= 0.5f / 255f)
            {
                bytes.Slice(i, 4).Clear();
                continue;
            }
            var inv = 1f / a;
            bytes[i] = ToByte(_px[i] * inv);
            bytes[i + 1] = ToByte(_px[i + 1] * inv);
            bytes[i + 2] = ToByte(_px[i + 2] * inv);
            bytes[i + 3] = ToByte(a);
        }
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>Paints the layers in order, working out the shape's distance once per pixel.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Draw(Shape shape, params Layer[] layers)
    {
        var b = shape.Bounds;
        var margin = 0f;
        foreach (var l in layers)
        {
            margin = MathF.Max(margin, l.Reach + MathF.Max(l.Grow, 0f));
        }
        margin += 1.5f / _unit;
        var x0 = Math.Max(0, (int)MathF.Floor(_ox + (b.X - margin) * _unit));
        var y0 = Math.Max(0, (int)MathF.Floor(_oy + (b.Y - margin) * _unit));
        var x1 = Math.Min(Width, (int)MathF.Ceiling(_ox + (b.Z + margin) * _unit));
        var y1 = Math.Min(Height, (int)MathF.Ceiling(_oy + (b.W + margin) * _unit));
        for (var y = y0; y < y1; y++)
        {
            var dy = (y + 0.5f - _oy) / _unit;
            for (var x = x0; x < x1; x++)
            {
                var dx = (x + 0.5f - _ox) / _unit;
                var dist = shape.Distance(dx, dy) * _unit;
                for (var li = 0; li < layers.Length; li++)
                {
                    ref readonly var l = ref layers[li];
                    var d = dist - l.Grow * _unit;
                    var reachPx = l.Reach * _unit;
                    float cov;
                    switch (l.Kind)
                    {
                        case LayerKind.Fill:
                            cov = Math.Clamp(0.5f - d, 0f, 1f);
                            break;
                        case LayerKind.Stroke:
                            cov = Math.Clamp(0.5f - (MathF.Abs(d) - reachPx), 0f, 1f);
                            break;
                        case LayerKind.Glow:
                            cov = d <= 0f ? 1f : Falloff(d / reachPx);
                            break;
                        default:
                            cov = Falloff(MathF.Abs(d) / reachPx);
                            break;
                    }
                    if (cov <= 0f)
                    {
                        continue;
                    }
                    var c = l.Paint.IsSolid ? l.Paint.Solid : l.Paint.At(dx, dy);
                    var a = MathF.Min(1f, c.A * cov * l.Opacity);
                    Put(x, y, c.R * a, c.G * a, c.B * a, a, l.Blend);
                }
            }
        }
    }

    /// <summary>Bloom-like: bright close to the edge, a long faint tail, exactly zero at the reach.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Falloff(float t)
    {
        if (t >= 1f)
        {
            return 0f;
        }
        var u = 1f - t;
        return u * u * (0.25f + 0.75f * MathF.Exp(-4f * t));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Put(int x, int y, float r, float g, float b, float a, BlendMode blend)
    {
        var i = (y * Width + x) * 4;
        var p = _px;
        switch (blend)
        {
            case BlendMode.Add:
                p[i] += r;
                p[i + 1] += g;
                p[i + 2] += b;
                p[i + 3] = MathF.Min(1f, p[i + 3] + a);
                break;
            case BlendMode.Erase:
                var keep = 1f - Math.Clamp(a, 0f, 1f);
                p[i] *= keep;
                p[i + 1] *= keep;
                p[i + 2] *= keep;
                p[i + 3] *= keep;
                break;
            default:
                var k = 1f - a;
                p[i] = r + p[i] * k;
                p[i + 1] = g + p[i + 1] * k;
                p[i + 2] = b + p[i + 2] * k;
                p[i + 3] = a + p[i + 3] * k;
                break;
        }
    }
}
