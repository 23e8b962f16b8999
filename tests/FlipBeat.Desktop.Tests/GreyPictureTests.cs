/*
 * Paints small pictures of known colours and hands each to TextureCache.Picture twice, once free
 * to narrow and once with narrow: false. The full RGBA result is the reference: the narrowed
 * bytes, expanded again pixel by pixel, must equal it over the whole mip chain, and the format
 * must be the one listed. The kind strings in Pictures are the ones Paint compares against, so the
 * two change together.
 */
using FlipBeat.Desktop.Rendering;
using Raylib_cs;

namespace FlipBeat.Desktop.Tests;

/// <summary>Grey sprites' textures in fewer bytes, sampled back to exactly the colours they were painted in.</summary>
public class GreyPictureTests
{
    public static TheoryData<string, PixelFormat> Pictures => new()
    {
        { "grey glow", PixelFormat.UncompressedGrayAlpha },
        { "opaque grey", PixelFormat.UncompressedGrayscale },
        { "one coloured pixel", PixelFormat.UncompressedR8G8B8A8 },
        { "coloured", PixelFormat.UncompressedR8G8B8A8 },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_picture_narrows_only_when_every_level_reads_back_the_same(string kind, PixelFormat expected)
    {
        // Neither side is a power of two, so halving meets odd sizes: 37 at once, 22 after one
        // step to 11.
        const int W = 37, H = 22;
        var rgba = Paint(kind, W, H);
        var (format, data) = TextureCache.Picture(rgba, W, H);
        var (_, full) = TextureCache.Picture(rgba, W, H, narrow: false);
        Assert.Equal(expected, format);
        // As the GL samples it: grey spread over red, green and blue, alpha 255 where there is none.
        var perPixel = full.Length / 4;
        // Bytes per pixel, worked out from the lengths; the division drops a remainder, which the
        // exact length check below would catch.
        var bytes = data.Length / perPixel;
        Assert.Equal(TextureCache.MipmappedBytes(W, H, bytes), data.Length);
        for (var i = 0; i < perPixel; i++)
        {
            var back = bytes switch
            {
                1 => new[] { data[i], data[i], data[i], (byte)255 },
                2 => new[] { data[i * 2], data[i * 2], data[i * 2], data[i * 2 + 1] },
                _ => data[(i * 4)..(i * 4 + 4)],
            };
            Assert.True(back.AsSpan().SequenceEqual(full.AsSpan(i * 4, 4)), $"{kind}: pixel {i} of the chain reads back {string.Join(",", back)}");
        }
    }

    private static byte[] Paint(string kind, int w, int h)
    {
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                // Grey rises from 0 at the left edge to 255 at the right; column 18 of 37 gives 18
                // * 255 / 36 = 127. Both sides must be at least 2, or the divisions fail.
                var v = (byte)(x * 255 / (w - 1));
                var a = kind == "opaque grey" ? (byte)255 : (byte)(y * 255 / (h - 1));
                px[i] = v;
                // 255 is odd, so 255 - v never equals v and each pixel of this kind has a colour.
                px[i + 1] = kind == "coloured" ? (byte)(255 - v) : v;
                px[i + 2] = v;
                px[i + 3] = a;
            }
        }
        if (kind == "one coloured pixel")
        {
            // Flips one bit of blue in the centre pixel (18, 11), 127 becoming 63, so a single
            // pixel off grey has to keep the whole picture in RGBA.
            px[(h / 2 * w + w / 2) * 4 + 2] ^= 0x40;
        }
        return px;
    }
}
