using FlipBeat.Engine;
using Raylib_cs;

namespace FlipBeat.Desktop.Rendering;

/// <summary>The bundled DejaVu Sans, regular and bold, with the glyphs the game writes (accents, dashes, symbols).</summary>
public sealed class FontSet : IDisposable
{
    public const int BaseSize = 64;

    private readonly bool _owned;

    public FontSet(string directory, ILog log)
    {
        var codepoints = Codepoints();
        Regular = Load(Path.Combine(directory, "DejaVuSans.ttf"), codepoints, log, out var a);
        Bold = Load(Path.Combine(directory, "DejaVuSans-Bold.ttf"), codepoints, log, out var b);
        _owned = a && b;
        RegularGlyphs = new GlyphMap(Regular);
        BoldGlyphs = new GlyphMap(Bold);
    }

    public Font Regular { get; }

    public Font Bold { get; }

    public GlyphMap RegularGlyphs { get; }

    public GlyphMap BoldGlyphs { get; }

    /// <summary>Latin with its accents, typographic punctuation, currency, arrows and a few game symbols.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        void Range(int from, int to)
        {
            for (var c = from; c <= to; c++)
            {
                list.Add(c);
            }
        }
        Range(0x20, 0x7E);
        Range(0xA0, 0x17F);
        Range(0x2010, 0x2027);
        Range(0x2030, 0x203A);
        list.AddRange([0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2714, 0x2717, 0x266A, 0x266B, 0x25B6, 0x25C0, 0x23F8, 0xFFFD]);
        return list.ToArray();
    }

    private static Font Load(string path, int[] codepoints, ILog log, out bool loaded)
    {
        loaded = false;
        if (!File.Exists(path))
        {
            log.Write($"font {path} is missing; using Raylib's built-in font");
            return Raylib.GetFontDefault();
        }
        var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (font.GlyphCount == 0)
        {
            log.Write($"font {path} could not be read; using Raylib's built-in font");
            return Raylib.GetFontDefault();
        }
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        loaded = true;
        return font;
    }

    public void Dispose()
    {
        if (_owned)
        {
            Raylib.UnloadFont(Regular);
            Raylib.UnloadFont(Bold);
        }
    }
}
