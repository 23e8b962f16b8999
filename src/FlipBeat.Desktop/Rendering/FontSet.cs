using FlipBeat.Engine;
using Raylib_cs;

namespace FlipBeat.Desktop.Rendering;

/// <summary>The bundled DejaVu Sans, regular and bold, with the glyphs the game writes (accents, dashes, symbols).</summary>
public sealed class FontSet : IDisposable
{
    public const int BaseSize = 64;

    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;

    /// <summary>Reads and rasterises both fonts at once, on workers, with or without a window.</summary>
    public static Task<FontAtlas?[]> Prepare(string directory, ILog log)
    {
        var codepoints = Codepoints();
        return Task.WhenAll(
            Task.Run(() => FontAtlas.Rasterise(Path.Combine(directory, "DejaVuSans.ttf"), BaseSize, codepoints, log)),
            Task.Run(() => FontAtlas.Rasterise(Path.Combine(directory, "DejaVuSans-Bold.ttf"), BaseSize, codepoints, log)));
    }

    /// <summary>Waits for the prepared fonts and makes their textures; call with the window open.</summary>
    public FontSet(Task<FontAtlas?[]> prepared)
    {
        var atlases = prepared.GetAwaiter().GetResult();
        _ownsRegular = atlases[0] is not null;
        _ownsBold = atlases[1] is not null;
        Regular = atlases[0]?.Upload() ?? Raylib.GetFontDefault();
        Bold = atlases[1]?.Upload() ?? Raylib.GetFontDefault();
        RegularGlyphs = new GlyphMap(Regular);
        BoldGlyphs = new GlyphMap(Bold);
    }

    public Font Regular { get; }

    public Font Bold { get; }

    /// <summary>The bytes of both atlases with their smaller levels (alpha alone, or grey and alpha).</summary>
    public long Bytes => (_ownsRegular ? AtlasBytes(Regular.Texture) : 0) + (_ownsBold ? AtlasBytes(Bold.Texture) : 0);

    private static long AtlasBytes(Texture2D t) => TextureCache.MipmappedBytes(t.Width, t.Height, GreyNarrowing.BytesPerPixel(t.Format));

    public GlyphMap RegularGlyphs { get; }

    public GlyphMap BoldGlyphs { get; }

    /// <summary>
    /// Latin with its accents and extensions, Greek and Cyrillic (players' names on the leaderboard are written
    /// in them), typographic punctuation, currency, arrows and a few game symbols.
    /// </summary>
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
        Range(0xA0, 0x2AF);
        Range(0x370, 0x3FF);
        Range(0x400, 0x52F);
        Range(0x1E00, 0x1EFF);
        Range(0x2010, 0x2027);
        Range(0x2030, 0x203A);
        list.AddRange([0x20AC, 0x2122, 0x2212, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2714, 0x2717, 0x266A, 0x266B, 0x25B6, 0x25C0, 0x23F8, 0xFFFD]);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (_ownsRegular)
        {
            Raylib.UnloadFont(Regular);
        }
        if (_ownsBold)
        {
            Raylib.UnloadFont(Bold);
        }
    }
}
