using FlipBeat.Desktop.Rendering;
using FlipBeat.Engine.Testing;

namespace FlipBeat.Desktop.Tests;

/// <summary>The glyphs packed into a font's atlas: each whole and apart from its neighbours, in a sheet no larger than they need.</summary>
public class FontAtlasPackingTests
{
    private static readonly string s_fonts = Path.Combine(AppContext.BaseDirectory, "Fonts");

    [Theory]
    [InlineData("DejaVuSans.ttf", FontSet.BaseSize)]
    [InlineData("DejaVuSans-Bold.ttf", FontSet.BaseSize)]
    [InlineData("DejaVuSans.ttf", 20)]
    public void Every_glyph_sits_whole_in_its_place_with_a_clear_border(string file, int size)
    {
        var codepoints = FontSet.Codepoints();
        using var atlas = FontAtlas.Rasterise(Path.Combine(s_fonts, file), size, codepoints, new RecordingLog());
        Assert.NotNull(atlas);
        var p = FontAtlas.GlyphPadding;
        long needed = 0;
        foreach (var codepoint in codepoints)
        {
            var glyph = atlas.GlyphPixels(codepoint)!;
            var (alpha, w, h) = atlas.Placed(codepoint)!.Value;
            needed += (long)(w + 2 * p) * (h + 2 * p);
            var stride = w + 2 * p;
            for (var y = 0; y < h + 2 * p; y++)
            {
                for (var x = 0; x < stride; x++)
                {
                    var inGlyph = x >= p && y >= p && x < w + p && y < h + p;
                    // A neighbour reaching into the border would bleed into this glyph when it is drawn small.
                    var expected = inGlyph ? glyph[(y - p) * w + x - p] : 0;
                    Assert.True(alpha[y * stride + x] == expected, $"U+{codepoint:X4} at ({x - p}, {y - p}) of {w}x{h}: {alpha[y * stride + x]}, not {expected}");
                }
            }
        }
        var (width, height) = atlas.Sheet;
        Assert.True((long)width * height <= needed * 3 / 2, $"a {width}x{height} sheet for {needed} pixels of glyphs");
    }
}
