/*
 * Builds a complete PNG in memory from rows of RGBA bytes, top row first. Encode writes the
 * signature and three chunks in the order the format demands; Compress prepares the pixel data,
 * and Chunk frames each block with its length and a checksum from Crc.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace FlipBeat.Host.Platform;

/// <summary>Straight-alpha RGBA pixels as a PNG file (8 bits per channel, no filtering, zlib-compressed).</summary>
public static class PngFile
{
    private static readonly uint[] s_crcTable = MakeCrcTable();

    public static byte[] Encode(byte[] rgba, int width, int height)
    {
        // Four bytes per pixel with no padding between rows: a 2 by 2 picture needs exactly 16.
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException("the pixels do not fill the picture", nameof(rgba));
        }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // 8 bits per channel, then colour type 6, RGBA; the remaining three bytes stay 0 for the
        // standard methods and no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", Compress(rgba, width, height));
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static byte[] Compress(byte[] rgba, int width, int height)
    {
        using var packed = new MemoryStream();
        // The stream has to be closed before packed is read, since closing it writes the last
        // compressed bytes and the zlib checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var row = width * 4;
            for (var y = 0; y < height; y++)
            {
                // Each row starts with its filter type; 0 means the bytes follow unchanged.
                z.WriteByte(0);
                z.Write(rgba, y * row, row);
            }
        }
        return packed.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        // Type and data share one array because the checksum covers both, but not the length.
        var typed = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc(typed));
        png.Write(number);
    }

    /// <summary>
    /// The standard CRC-32, taking one byte per step through the table.
    /// </summary>
    private static uint Crc(byte[] bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            c = s_crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }
        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            // One round per bit, so each entry holds the effect of a whole byte.
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }
}
