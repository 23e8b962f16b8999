using FlipBeat.Engine;
using Raylib_cs;

namespace FlipBeat.Desktop.Rendering;

/// <summary>
/// One font's glyphs rasterised and packed into an atlas with its smaller levels, all in memory: work that needs
/// no window, so it runs on a worker while the window opens. Only <see cref="Upload"/> touches the GPU.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    // Raylib's own spacing between glyphs in its atlases, so bleeding at small sizes stays as it was.
    private const int Padding = 4;

    private readonly int _size;
    private readonly int _count;
    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Raylib_cs.Image _image;

    private FontAtlas(GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image image, int count, int size)
    {
        _glyphs = glyphs;
        _recs = recs;
        _image = image;
        _count = count;
        _size = size;
    }

    /// <summary>Reads the font file and rasterises the glyphs; null (after saying why) when the file is missing or unreadable.</summary>
    // The copy built into the program, for a single-file build with no folder beside it.
    private static byte[]? Embedded(string path)
    {
        using var stream = typeof(FontAtlas).Assembly.GetManifestResourceStream("Fonts/" + Path.GetFileName(path));
        if (stream is null)
        {
            return null;
        }
        var data = new byte[stream.Length];
        stream.ReadExactly(data);
        return data;
    }

    public static FontAtlas? Rasterise(string path, int size, int[] codepoints, ILog log)
    {
        byte[] data;
        try
        {
            data = File.Exists(path) ? File.ReadAllBytes(path) : Embedded(path) ?? File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"font {path} is missing or cannot be read ({e.Message}); using Raylib's built-in font");
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* wanted = codepoints)
        {
            glyphs = Raylib.LoadFontData(file, data.Length, size, wanted, codepoints.Length, FontType.Default);
        }
        if (glyphs is null)
        {
            log.Write($"font {path} could not be read; using Raylib's built-in font");
            return null;
        }
        Rectangle* recs;
        var atlas = AtlasPacker.Pack(glyphs, codepoints.Length, Padding, out recs);
        // Text is often drawn smaller than the atlas: the smaller levels keep it smooth. Made here on the CPU,
        // since a software GL spends far longer making them on the main thread.
        Raylib.ImageMipmaps(&atlas);
        return new FontAtlas(glyphs, recs, atlas, codepoints.Length, size);
    }

    /// <summary>Makes the font's texture (on the thread that owns the window); the font then owns the glyphs.</summary>
    public Font Upload()
    {
        ObjectDisposedException.ThrowIf(_glyphs is null, this);
        var alphaOnly = AlphaTexture.Available;
        if (alphaOnly)
        {
            _image = AlphaTexture.AlphaOf(_image);
        }
        var texture = Raylib.LoadTextureFromImage(_image);
        if (alphaOnly)
        {
            AlphaTexture.ReadAsAlpha(texture);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.UnloadImage(_image);
        // The atlas holds the glyphs' pictures from here; the font needs only their places and advances.
        for (var i = 0; i < _count; i++)
        {
            Raylib.UnloadImage(_glyphs[i].Image);
            _glyphs[i].Image = default;
        }
        var font = new Font { BaseSize = _size, GlyphCount = _count, GlyphPadding = Padding, Texture = texture, Recs = _recs, Glyphs = _glyphs };
        _glyphs = null;
        _recs = null;
        _image = default;
        return font;
    }

    /// <summary>The rasterised pixels of one codepoint's glyph (one byte each), or null when the atlas lacks it.</summary>
    internal byte[]? GlyphPixels(int codepoint)
    {
        ObjectDisposedException.ThrowIf(_glyphs is null, this);
        for (var i = 0; i < _count; i++)
        {
            if (_glyphs[i].Value != codepoint)
            {
                continue;
            }
            var image = _glyphs[i].Image;
            var bytes = new byte[image.Width * image.Height];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        return null;
    }

    /// <summary>The atlas sheet's size in pixels, before it is uploaded.</summary>
    internal (int Width, int Height) Sheet => (_image.Width, _image.Height);

    /// <summary>
    /// The alpha of one codepoint's place in the atlas with its clear border around it (rows of
    /// <c>Width + 2 * Padding</c>), and the glyph's own size; null when the atlas lacks it.
    /// </summary>
    internal (byte[] Alpha, int Width, int Height)? Placed(int codepoint)
    {
        ObjectDisposedException.ThrowIf(_glyphs is null, this);
        for (var i = 0; i < _count; i++)
        {
            if (_glyphs[i].Value != codepoint)
            {
                continue;
            }
            var r = _recs[i];
            int x0 = (int)r.X - Padding, y0 = (int)r.Y - Padding, w = (int)r.Width + 2 * Padding, h = (int)r.Height + 2 * Padding;
            var alpha = new byte[w * h];
            var sheet = (byte*)_image.Data;
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    var sx = x0 + x;
                    var sy = y0 + y;
                    var inside = sx >= 0 && sy >= 0 && sx < _image.Width && sy < _image.Height;
                    alpha[y * w + x] = inside ? sheet[(sy * _image.Width + sx) * 2 + 1] : (byte)0;
                }
            }
            return (alpha, (int)r.Width, (int)r.Height);
        }
        return null;
    }

    internal const int GlyphPadding = Padding;

    public void Dispose()
    {
        if (_glyphs is null)
        {
            return;
        }
        Raylib.UnloadFontData(_glyphs, _count);
        Raylib.MemFree(_recs);
        Raylib.UnloadImage(_image);
        _glyphs = null;
        _recs = null;
    }
}
