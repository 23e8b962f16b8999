using FlipBeat.Desktop.Rendering;
using FlipBeat.Engine.Testing;

namespace FlipBeat.Desktop.Tests;

/// <summary>The text atlases hold the letters players' names are written in, drawn from the bundled font.</summary>
public class FontCoverageTests
{
    private static readonly string s_fonts = Path.Combine(AppContext.BaseDirectory, "Fonts");

    [Theory]
    [InlineData("DejaVuSans.ttf", "Ελένη Παπαδοπούλου")]
    [InlineData("DejaVuSans.ttf", "Дмитрий Ёлкин")]
    [InlineData("DejaVuSans.ttf", "Łukasz Ģirts Nguyễn Ədalət")]
    [InlineData("DejaVuSans-Bold.ttf", "Ωμέγα Жанна Đặng")]
    public void Every_letter_of_a_name_is_a_glyph_of_its_own(string file, string name)
    {
        var codepoints = FontSet.Codepoints();
        // A private-use codepoint the font lacks: what it draws is the font's stand-in box.
        using var atlas = FontAtlas.Rasterise(Path.Combine(s_fonts, file), 32, [.. codepoints, 0xE000], new RecordingLog());
        Assert.NotNull(atlas);
        var missing = atlas.GlyphPixels(0xE000)!;
        foreach (var letter in name.Where(char.IsLetter))
        {
            var pixels = atlas.GlyphPixels(letter);
            Assert.True(pixels is not null, $"'{letter}' is not in the atlas");
            Assert.Contains(pixels, p => p > 0);
            Assert.False(pixels.AsSpan().SequenceEqual(missing), $"'{letter}' draws as the stand-in box");
        }
    }
}
