using Raylib_cs;

namespace FlipBeat.Desktop.Rendering;

/// <summary>
/// Packs a font's glyph pictures into one atlas, tallest first in shelves, each with a clear border of
/// <c>padding</c> pixels, into the smallest sheet that holds them. Raylib's own packing gives every row the
/// font's full height and rounds the sheet up to a power of two both ways, which for a large glyph set is
/// three times the memory.
/// </summary>
public static unsafe class AtlasPacker
{
    // The sheet's height is kept a multiple of this, so each smaller level halves it exactly.
    private const int HeightStep = 64;

    /// <summary>
    /// The atlas as grey and alpha (white, the glyph's coverage as alpha, as Raylib's own atlases are) and the
    /// glyphs' rectangles in it, allocated with Raylib's allocator so that unloading the font frees them.
    /// </summary>
    public static Raylib_cs.Image Pack(GlyphInfo* glyphs, int count, int padding, out Rectangle* recs)
    {
        var order = new int[count];
        for (var i = 0; i < count; i++)
        {
            order[i] = i;
        }
        Array.Sort(order, (a, b) => glyphs[b].Image.Height != glyphs[a].Image.Height
            ? glyphs[b].Image.Height.CompareTo(glyphs[a].Image.Height)
            : a.CompareTo(b));
        var width = SheetWidth(glyphs, count, padding);
        var places = new (int X, int Y)[count];
        var height = Place(glyphs, order, padding, width, places);
        height = (height + HeightStep - 1) / HeightStep * HeightStep;
        recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        var data = (byte*)Raylib.MemAlloc((uint)(width * height * 2));
        var sheet = new Span<byte>(data, width * height * 2);
        // White everywhere: only alpha says where a glyph is, so filtering never darkens its edges.
        for (var i = 0; i < sheet.Length; i += 2)
        {
            sheet[i] = 255;
            sheet[i + 1] = 0;
        }
        for (var i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            var (x, y) = places[i];
            var source = (byte*)image.Data;
            for (var row = 0; row < image.Height && source is not null; row++)
            {
                var to = ((y + row) * width + x) * 2 + 1;
                for (var col = 0; col < image.Width; col++)
                {
                    sheet[to + col * 2] = source[row * image.Width + col];
                }
            }
            recs[i] = new Rectangle(x, y, image.Width, image.Height);
        }
        return new Raylib_cs.Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    // A power of two near the square that would hold every glyph with its border, so the shelves come out about
    // as tall as the sheet is wide.
    private static int SheetWidth(GlyphInfo* glyphs, int count, int padding)
    {
        long area = 0;
        var widest = 1;
        for (var i = 0; i < count; i++)
        {
            area += (long)(glyphs[i].Image.Width + 2 * padding) * (glyphs[i].Image.Height + 2 * padding);
            widest = Math.Max(widest, glyphs[i].Image.Width + 2 * padding);
        }
        var width = 64;
        while ((long)width * width < area || width < widest)
        {
            width *= 2;
        }
        return width;
    }

    // Left to right along a shelf as tall as its first (tallest) glyph; the next shelf starts below it.
    private static int Place(GlyphInfo* glyphs, int[] order, int padding, int width, (int X, int Y)[] places)
    {
        int x = 0, y = 0, shelf = 0;
        foreach (var i in order)
        {
            var w = glyphs[i].Image.Width + 2 * padding;
            var h = glyphs[i].Image.Height + 2 * padding;
            if (x + w > width)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            places[i] = (x + padding, y + padding);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        return y + shelf;
    }
}
