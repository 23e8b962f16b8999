using System.Buffers;
using System.IO.Compression;
using System.Text;

namespace FlipBeat.Host.Replays;

/// <summary>
/// A carried level record as a replay holds it: Brotli of its UTF-8 text, nothing at all when no record is carried.
/// Decompressing stops at a cap, so a few bytes that would grow into gigabytes are refused, not unpacked.
/// </summary>
public static class LevelRecordCompression
{
    public static byte[] Compress(string? record)
    {
        if (string.IsNullOrEmpty(record))
        {
            return [];
        }
        var text = Encoding.UTF8.GetBytes(record);
        var packed = new byte[BrotliEncoder.GetMaxCompressedLength(text.Length)];
        if (!BrotliEncoder.TryCompress(text, packed, out var written, quality: 9, window: 22))
        {
            throw new InvalidOperationException("the level record could not be compressed");
        }
        return packed[..written];
    }

    /// <returns>The record, or the empty text when none was carried.</returns>
    /// <exception cref="ReplayFormatException">The bytes are not Brotli, unpack to more than <paramref name="maxBytes"/>, or are not UTF-8.</exception>
    public static string Decompress(ReadOnlySpan<byte> packed, int maxBytes)
    {
        if (packed.IsEmpty)
        {
            return "";
        }
        var text = ArrayPool<byte>.Shared.Rent(maxBytes);
        try
        {
            using var decoder = new BrotliDecoder();
            var status = decoder.Decompress(packed, text.AsSpan(0, maxBytes), out var consumed, out var written);
            switch (status)
            {
                case OperationStatus.Done when consumed == packed.Length:
                    break;
                case OperationStatus.DestinationTooSmall:
                    throw new ReplayFormatException($"the replay's level record unpacks to more than the {maxBytes} bytes allowed");
                default:
                    throw new ReplayFormatException("the replay's level record is not compressed as a replay's is");
            }
            try
            {
                return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(text, 0, written);
            }
            catch (DecoderFallbackException)
            {
                throw new ReplayFormatException("the replay's level record is not UTF-8 text");
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(text);
        }
    }
}
