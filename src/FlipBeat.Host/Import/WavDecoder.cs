/*
 * Walks the chunks of a WAVE stream in order, keeping what the format chunk says and stepping over
 * chunks it does not know, until the data chunk ends the walk. The samples are then read in blocks
 * and scaled to floats, interleaved by channel as they lie in the file. Input it cannot use is
 * refused with an ImportRefusedException.
 */
using System.Buffers.Binary;

namespace FlipBeat.Host.Import;

/// <summary>Reads a RIFF WAVE file: PCM of 8, 16, 24 or 32 bits, or 32-bit float, plain or extensible.</summary>
public static class WavDecoder
{
    private const int Pcm = 1;
    private const int Float = 3;
    private const int Extensible = 0xFFFE;

    public static DecodedAudio Decode(Stream stream)
    {
        // The reader is not disposed, so the stream stays open for the caller; ReadBytes reads no
        // further than asked, so seeks on the stream itself stay in step.
        var reader = new BinaryReader(stream);
        var head = reader.ReadBytes(12);
        if (head.Length < 12 || !head.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !head.AsSpan(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new ImportRefusedException("The file is not a WAV file.");
        }
        // Zeros stand until a format chunk is read, so a data chunk that comes first is refused by
        // the checks in Data.
        int format = 0, channels = 0, rate = 0, bits = 0;
        while (true)
        {
            var id = reader.ReadBytes(4);
            var sizeBytes = reader.ReadBytes(4);
            if (id.Length < 4 || sizeBytes.Length < 4)
            {
                throw new ImportRefusedException("The WAV file holds no sound (no data chunk).");
            }
            var size = BinaryPrimitives.ReadUInt32LittleEndian(sizeBytes);
            if (id.AsSpan().SequenceEqual("fmt "u8))
            {
                var fmt = reader.ReadBytes((int)Math.Min(size, 64));
                if (fmt.Length < 16)
                {
                    throw new ImportRefusedException("The WAV file is damaged (short format chunk).");
                }
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt.AsSpan(4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(14));
                // The extensible form keeps the real format code in the first two bytes of its
                // sub-format, at offset 24.
                if (format == Extensible && fmt.Length >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(24));
                }
                // Chunks are padded to an even length that the size leaves out: a size of 17 takes
                // 18 bytes.
                Skip(stream, size - fmt.Length + (size & 1));
            }
            else if (id.AsSpan().SequenceEqual("data"u8))
            {
                return Data(reader, size, format, channels, rate, bits);
            }
            else
            {
                Skip(stream, size + (size & 1));
            }
        }
    }

    private static DecodedAudio Data(BinaryReader reader, long size, int format, int channels, int rate, int bits)
    {
        var width = bits / 8;
        var known = (format == Pcm && width is 1 or 2 or 3 or 4) || (format == Float && bits == 32);
        if (!known || channels is < 1 or > 8 || rate is < 8000 or > 384000)
        {
            throw new ImportRefusedException($"This WAV encoding is not supported (format {format}, {bits} bits, {channels} channels); FlipBeat reads PCM and 32-bit float WAV files.");
        }
        var frame = width * channels;
        var left = reader.BaseStream.CanSeek ? reader.BaseStream.Length - reader.BaseStream.Position : size;
        // The smaller of declared and remaining bytes counts, and a partial frame is dropped: 10
        // bytes of 16-bit stereo give 2 frames of 4.
        var frames = Math.Min(size, left) / frame;
        // The length is known before a sample is read: a file too short or too long costs nothing to refuse.
        SongLimits.CheckLength(frames / (float)rate);
        var samples = new float[frames * channels];
        // Holds whole frames, so no sample is split between two reads.
        var buffer = new byte[frame * 4096];
        var at = 0L;
        while (at < samples.Length)
        {
            var want = (int)Math.Min(buffer.Length, (samples.Length - at) * width);
            var got = reader.BaseStream.ReadAtLeast(buffer.AsSpan(0, want), want, throwOnEndOfStream: false);
            if (got == 0)
            {
                // An early end leaves the remaining samples at zero, which is silence.
                break;
            }
            for (var i = 0; i + width <= got; i += width)
            {
                samples[at++] = Sample(buffer.AsSpan(i, width), format);
            }
        }
        return new DecodedAudio(samples, channels, rate, null);
    }

    /// <summary>
    /// 8-bit samples are unsigned around 128, so 0 gives -1. The 24-bit bytes go to the top of an
    /// int to bring the sign along: 00 00 80 gives -1.
    /// </summary>
    private static float Sample(ReadOnlySpan<byte> b, int format) => b.Length switch
    {
        1 => (b[0] - 128) / 128f,
        2 => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
        3 => ((b[0] << 8) | (b[1] << 16) | (b[2] << 24)) / 2147483648f,
        _ => format == Float ? BinaryPrimitives.ReadSingleLittleEndian(b) : BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
    };

    private static void Skip(Stream stream, long bytes)
    {
        if (bytes > 0)
        {
            stream.Seek(bytes, SeekOrigin.Current);
        }
    }
}
