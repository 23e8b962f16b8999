using System.Numerics;

namespace FlipBeat.Engine;

/// <summary>
/// A named picture. Its pixels (RGBA, rows from the top) are made on first use, so headless runs
/// that only need names, sizes and pivots never paint anything.
/// </summary>
public sealed class Sprite
{
    /// <summary>Paints the pixels into a buffer the host gives (RGBA, rows from the top).</summary>
    public delegate void Painter(Span<byte> rgba);

    private readonly Func<byte[]>? _paint;
    private byte[]? _pixels;

    public Sprite(string name, int width, int height, Func<byte[]>? paint = null, float pixelsPerUnit = 100f, Vector2? pivot = null)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentException($"sprite '{name}' needs a positive size, not {width}x{height}");
        }
        Name = name;
        Width = width;
        Height = height;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        _paint = paint;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Normalised, (0, 0) the top-left corner, (0.5, 0.5) the centre.</summary>
    public Vector2 Pivot { get; init; }

    public float PixelsPerUnit { get; init; }

    /// <summary>Nine-slice borders in pixels (left, top, right, bottom); zero for a plain picture.</summary>
    public Vector4 Border { get; init; }

    /// <summary>
    /// Paints straight into the host's buffer, so no copy of the pixels is made on the managed heap (a sprite
    /// painted for its texture only needs them there); the same pixels <see cref="GetPixels"/> gives.
    /// </summary>
    public Painter? PaintInto { get; init; }

    /// <summary>The host's texture for this sprite, made once.</summary>
    public object? HostHandle { get; set; }

    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    public bool HasPixels => _pixels is not null || _paint is not null;

    public byte[] GetPixels()
    {
        if (_pixels is null)
        {
            var painted = _paint?.Invoke() ?? new byte[Width * Height * 4];
            if (painted.Length != Width * Height * 4)
            {
                throw new InvalidOperationException($"sprite '{Name}' painted {painted.Length} bytes for {Width}x{Height}");
            }
            _pixels = painted;
        }
        return _pixels;
    }

    /// <summary>Writes the pixels into the host's buffer: painted there when the sprite can, else copied.</summary>
    public void WritePixels(Span<byte> rgba)
    {
        if (rgba.Length != Width * Height * 4)
        {
            throw new ArgumentException($"sprite '{Name}' is {Width}x{Height}, not {rgba.Length} bytes");
        }
        if (_pixels is null && PaintInto is { } paint)
        {
            paint(rgba);
            return;
        }
        GetPixels().CopyTo(rgba);
    }

    /// <summary>
    /// Lets go of the painted pixels once the host has made its texture from them; a sprite that can paint them
    /// again does so if they are asked for later. One made from given pixels keeps them.
    /// </summary>
    public void ReleasePixels()
    {
        if (_paint is not null)
        {
            _pixels = null;
        }
    }

    public override string ToString() => Name;
}
