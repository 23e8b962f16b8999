using Raylib_cs;

namespace FlipBeat.Desktop.Rendering;

/// <summary>
/// Keeps a grey picture in fewer bytes: one made of greys only (most of the scenery, painted for the level colour's
/// tint) needs no three equal channels, and an opaque one no alpha. The GL spreads the grey back over red, green
/// and blue when it samples, so what is drawn is the same to the bit, at a quarter or half of the memory.
/// </summary>
public static unsafe class GreyNarrowing
{
    /// <summary>
    /// The picture (RGBA with its smaller levels, in Raylib's allocator) as grey or grey and alpha when that loses
    /// nothing, the RGBA block then freed; otherwise the picture as it was.
    /// </summary>
    public static Raylib_cs.Image Narrow(Raylib_cs.Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            return image;
        }
        var pixels = new ReadOnlySpan<uint>(image.Data, (int)ChainPixels(image));
        var grey = true;
        var opaque = true;
        for (var i = 0; i < pixels.Length && grey; i++)
        {
            // Little-endian RGBA: red in the lowest byte, alpha in the highest.
            var p = pixels[i];
            var r = p & 0xFF;
            grey = r == ((p >> 8) & 0xFF) && r == ((p >> 16) & 0xFF);
            opaque &= p >= 0xFF000000u;
        }
        if (!grey)
        {
            return image;
        }
        var bytesPerPixel = opaque ? 1 : 2;
        var data = (byte*)Raylib.MemAlloc((uint)(pixels.Length * bytesPerPixel));
        for (var i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            if (opaque)
            {
                data[i] = (byte)p;
            }
            else
            {
                data[i * 2] = (byte)p;
                data[i * 2 + 1] = (byte)(p >> 24);
            }
        }
        var narrowed = image with
        {
            Data = data,
            Format = opaque ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedGrayAlpha,
        };
        Raylib.UnloadImage(image);
        return narrowed;
    }

    /// <summary>Bytes a pixel of a picture in this format takes.</summary>
    public static int BytesPerPixel(PixelFormat format) => format switch
    {
        PixelFormat.UncompressedGrayscale => 1,
        PixelFormat.UncompressedGrayAlpha => 2,
        _ => 4,
    };

    // The pixels of all the picture's levels, each half the one before, as Raylib lays them one after another.
    internal static long ChainPixels(Raylib_cs.Image image)
    {
        long pixels = 0;
        int width = image.Width, height = image.Height;
        for (var level = 0; level < image.Mipmaps; level++)
        {
            pixels += (long)width * height;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return pixels;
    }
}
