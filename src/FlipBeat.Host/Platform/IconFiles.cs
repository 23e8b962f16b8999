/*
 * Packs ready-made PNGs into icon containers in memory, without decoding or resizing them. Ico
 * writes a directory of fixed-size entries followed by the images, while Icns writes a chain of
 * typed, length-prefixed blocks and skips sizes that IcnsType does not know. The two formats use
 * opposite byte orders.
 */
using System.Buffers.Binary;
using System.Text;

namespace FlipBeat.Host.Platform;

/// <summary>An icon drawn at several sizes, packed as Windows (.ico) and macOS (.icns) want it; both hold PNGs.</summary>
public static class IconFiles
{
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var ico = new MemoryStream();
        // 6 bytes of file header, then a 16-byte entry for each image.
        var header = new byte[6 + 16 * images.Count];
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), (ushort)images.Count);
        // Offsets count from the start of the file: with two images the first PNG begins at 6 + 32
        // = 38, the second at 38 plus the first one's length.
        var offset = header.Length;
        for (var i = 0; i < images.Count; i++)
        {
            var (size, png) = images[i];
            var entry = header.AsSpan(6 + 16 * i);
            // 0 stands for 256 pixels.
            entry[0] = (byte)(size >= 256 ? 0 : size);
            entry[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], png.Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            offset += png.Length;
        }
        ico.Write(header);
        // Must keep the order of the loop above, or the offsets point at the wrong images.
        foreach (var (_, png) in images)
        {
            ico.Write(png);
        }
        return ico.ToArray();
    }

    /// <summary>The PNG kinds of .icns by size; sizes without a kind are left out.</summary>
    private static string? IcnsType(int size) => size switch
    {
        16 => "icp4",
        32 => "icp5",
        64 => "icp6",
        128 => "ic07",
        256 => "ic08",
        512 => "ic09",
        _ => null,
    };

    public static byte[] Icns(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        // Collected first, because the total length stands in front of the blocks.
        using var body = new MemoryStream();
        Span<byte> number = stackalloc byte[4];
        foreach (var (size, png) in images)
        {
            if (IcnsType(size) is not { } type)
            {
                continue;
            }
            body.Write(Encoding.ASCII.GetBytes(type));
            // The length includes the 8 bytes of type and length themselves, so a 100-byte PNG
            // gives 108.
            BinaryPrimitives.WriteInt32BigEndian(number, 8 + png.Length);
            body.Write(number);
            body.Write(png);
        }
        using var icns = new MemoryStream();
        icns.Write("icns"u8);
        BinaryPrimitives.WriteInt32BigEndian(number, 8 + (int)body.Length);
        icns.Write(number);
        body.WriteTo(icns);
        return icns.ToArray();
    }
}
