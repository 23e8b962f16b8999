/*
 * Walks the tag's frames from the stream's current position to the title, then decodes it by its
 * encoding byte; no tag, a broken frame or an empty title gives null.
 */
using System.Text;

namespace FlipBeat.Host.Import;

/// <summary>The title (TIT2) of an ID3v2.3/2.4 tag at the start of an MP3 file, if it has one.</summary>
public static class Id3Title
{
    /// <summary>
    /// A title beyond this many bytes of tag is not found.
    /// </summary>
    private const int MostTag = 1 << 20;

    public static string? Read(Stream stream)
    {
        var head = new byte[10];
        if (stream.ReadAtLeast(head, 10, throwOnEndOfStream: false) < 10 || head[0] != 'I' || head[1] != 'D' || head[2] != '3' || head[3] is < 3 or > 4)
        {
            return null;
        }
        // Seven bits count in each byte: 0, 0, 2, 1 gives 2 × 128 + 1 = 257.
        var size = (head[6] & 0x7F) << 21 | (head[7] & 0x7F) << 14 | (head[8] & 0x7F) << 7 | (head[9] & 0x7F);
        var tag = new byte[Math.Min(size, MostTag)];
        var got = stream.ReadAtLeast(tag, tag.Length, throwOnEndOfStream: false);
        for (var at = 0; at + 10 <= got;)
        {
            // Version 2.4 packs frame sizes the same way; 2.3 uses whole bytes, so 0, 0, 2, 1 is
            // 513.
            var frameSize = head[3] == 4
                ? (tag[at + 4] & 0x7F) << 21 | (tag[at + 5] & 0x7F) << 14 | (tag[at + 6] & 0x7F) << 7 | (tag[at + 7] & 0x7F)
                : tag[at + 4] << 24 | tag[at + 5] << 16 | tag[at + 6] << 8 | tag[at + 7];
            // A zero byte is padding after the last frame.
            if (tag[at] == 0 || frameSize <= 0 || at + 10 + frameSize > got)
            {
                return null;
            }
            if (tag.AsSpan(at, 4).SequenceEqual("TIT2"u8) && frameSize > 1)
            {
                return Text(tag.AsSpan(at + 11, frameSize - 1), tag[at + 10]);
            }
            at += 10 + frameSize;
        }
        return null;
    }

    private static string? Text(ReadOnlySpan<byte> body, byte encoding)
    {
        var text = encoding switch
        {
            1 => Encoding.Unicode.GetString(body),
            2 => Encoding.BigEndianUnicode.GetString(body),
            3 => Encoding.UTF8.GetString(body),
            _ => Encoding.Latin1.GetString(body),
        };
        // Removes the byte order mark and the closing zeros.
        text = text.Trim('\0', '\uFEFF', ' ');
        return text.Length > 0 ? text : null;
    }
}
