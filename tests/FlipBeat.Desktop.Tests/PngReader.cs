/*
 * Turns a PNG file into plain RGBA bytes, so that a test can look at a screenshot. Read walks the
 * file's chunks, takes the size and colour type from the header and joins the compressed data,
 * then inflates it and hands the bytes to Unfilter. Unfilter undoes each row's prediction with
 * Paeth's help and widens RGB to RGBA. A file of another kind or an unread format ends in an
 * InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace FlipBeat.Desktop.Tests;

/// <summary>Reads an 8-bit RGB or RGBA, non-interlaced PNG (what Raylib writes) into RGBA pixels.</summary>
public sealed class PngReader
{
    public int Width { get; private init; }

    public int Height { get; private init; }

    /// <summary>
    /// Rows run from the top with no padding, so pixel (x, y) starts at (y * Width + x) * 4.
    /// </summary>
    public byte[] Rgba { get; private init; } = [];

    public static PngReader Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 8 || bytes[0] != 0x89 || bytes[1] != 'P' || bytes[2] != 'N' || bytes[3] != 'G')
        {
            throw new InvalidDataException("not a PNG");
        }
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        var at = 8;
        while (at + 8 <= bytes.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    // Byte 8 of the header is the bit depth and byte 12 the interlace method.
                    if (data[8] != 8 || data[12] != 0)
                    {
                        throw new InvalidDataException("only 8-bit, non-interlaced PNGs are read here");
                    }
                    channels = data[9] switch
                    {
                        2 => 3,
                        6 => 4,
                        _ => throw new InvalidDataException($"colour type {data[9]} is not read here"),
                    };
                    break;
                case "IDAT":
                    // The image is one zlib stream that may be cut between chunks at any byte, so
                    // the pieces are joined before inflating.
                    idat.Write(data);
                    break;
            }
            // Twelve bytes are the length, the type and the checksum around the data: a 13-byte
            // header chunk at 8 puts the next one at 33.
            at += 12 + length;
        }
        // Writing left the position at the end, where the inflater would find nothing to read.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        return new PngReader { Width = width, Height = height, Rgba = Unfilter(raw.ToArray(), width, height, channels) };
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        var stride = width * channels;
        var rows = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            // Each row is led by its filter byte, so rows lie stride + 1 apart: two RGB pixels
            // make a stride of 6, and the second row's filter is raw[7].
            var filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = rows.AsSpan(y * stride, stride);
            var prev = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (var x = 0; x < stride; x++)
            {
                // The neighbours to the left, above and above left come from bytes already
                // restored, so rows and bytes must be worked through in this order. Outside the
                // picture they count as zero.
                int a = x >= channels ? row[x - channels] : 0;
                int b = prev[x];
                int c = x >= channels ? prev[x - channels] : 0;
                var predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
                // The cast wraps the sum at 256, as the filters require: 200 + 100 gives 44.
                row[x] = (byte)(src[x] + predictor);
            }
        }
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            rgba[i * 4] = rows[i * channels];
            rgba[i * 4 + 1] = rows[i * channels + 1];
            rgba[i * 4 + 2] = rows[i * channels + 2];
            rgba[i * 4 + 3] = channels == 4 ? rows[i * channels + 3] : (byte)255;
        }
        return rgba;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20 and 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and b's 20 is taken.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
