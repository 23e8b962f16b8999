/*
 * Decodes a whole FLAC file held in memory into interleaved floats. The metadata blocks are walked
 * first for the stream info and title, and the offset where they end is where the bit reader
 * starts; FlacFrame then reads one frame at a time from that reader and writes it to the growing
 * output. The length is checked against the stream info before decoding, during it, and on the
 * samples really decoded.
 */
using System.Buffers.Binary;

namespace FlipBeat.Host.Import;

/// <summary>
/// Reads a FLAC file: its stream info and title tag, then every frame: constant, verbatim, fixed and LPC subframes
/// with Rice-coded residuals, wasted bits, and the left/side, side/right and mid/side stereo forms; 4 to 32 bits.
/// </summary>
public static class FlacDecoder
{
    private const int StreamInfo = 0;
    private const int VorbisComment = 4;

    public static DecodedAudio Decode(Stream stream, Action<float>? progress = null)
    {
        // Outside the try, so a failure to read the stream itself is not reported as a damaged
        // file.
        var data = ReadAll(stream);
        try
        {
            // The parsers lean on array bounds and the bit reader's end check; the filter below
            // turns those exceptions into one refusal.
            return Decode(data, progress);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException or OverflowException or EndOfStreamException)
        {
            throw new ImportRefusedException("The FLAC file is damaged and cannot be decoded.");
        }
    }

    private static DecodedAudio Decode(byte[] data, Action<float>? progress)
    {
        if (data.Length < 8 || !data.AsSpan(0, 4).SequenceEqual("fLaC"u8))
        {
            throw new ImportRefusedException("The file is not a FLAC file.");
        }
        var (info, title, at) = Metadata(data);
        // A total of 0 means the stream does not state its length, so the shortest allowed length
        // stands in here and the check after decoding decides.
        SongLimits.CheckLength(info.TotalSamples > 0 ? info.TotalSamples / (float)info.Rate : SongLimits.ShortestSeconds);
        var most = (long)((SongLimits.LongestSeconds + 1f) * info.Rate);
        // Room for the stated total, or for 240 seconds when it is unknown, but never more than
        // the limit allows, so a false total cannot claim a huge array.
        var samples = new float[Math.Max(1, Math.Min(info.TotalSamples > 0 ? info.TotalSamples : info.Rate * 240L, most)) * info.Channels];
        var count = 0L;
        var bits = new FlacBits(data, at);
        var frame = new FlacFrame(info);
        var nextReport = 0;
        // Peek gives 0 when fewer than 14 bits are left, so the loop ends at the end of the data
        // as well as at trailing bytes that are not a frame.
        while (bits.BytePosition + 2 < data.Length && bits.Peek(14) == FlacFrame.Sync)
        {
            int block;
            try
            {
                block = frame.Read(ref bits);
            }
            catch (EndOfStreamException)
            {
                break; // a file cut short keeps its whole frames
            }
            // The count runs over all channels while the block is per channel, hence the division.
            // The length passed to the check is over the limit by design.
            if ((count / info.Channels) + block > most)
            {
                SongLimits.CheckLength(SongLimits.LongestSeconds + 1f);
            }
            if (count + (long)block * info.Channels > samples.Length)
            {
                // Doubles, or takes what the frame needs if that is more. The sum is done in long
                // and capped just under the largest array .NET allows.
                Array.Resize(ref samples, (int)Math.Min(Math.Max(samples.Length * 2L, count + (long)block * info.Channels), int.MaxValue - 64));
            }
            // The count moves only after a frame has been read whole, so a frame cut short adds
            // nothing to the output.
            count += frame.Interleave(samples.AsSpan((int)count, block * info.Channels));
            if (progress is not null && ++nextReport % 64 == 0)
            {
                progress(bits.BytePosition / (float)data.Length);
            }
        }
        if (count == 0)
        {
            throw new ImportRefusedException("The FLAC file holds no sound that can be decoded.");
        }
        Array.Resize(ref samples, (int)count);
        SongLimits.CheckLength(count / (float)(info.Channels * info.Rate));
        return new DecodedAudio(samples, info.Channels, info.Rate, title);
    }

    private static (FlacInfo Info, string? Title, int At) Metadata(byte[] data)
    {
        var at = 4;
        FlacInfo? info = null;
        string? title = null;
        var last = false;
        while (!last)
        {
            if (at + 4 > data.Length)
            {
                throw new ImportRefusedException("The FLAC file is damaged (its header is cut short).");
            }
            // The top bit marks the last metadata block, the other seven give its type, and three
            // big-endian bytes give its length: 0x84 is a last block of type 4.
            last = (data[at] & 0x80) != 0;
            var type = data[at] & 0x7F;
            var length = (data[at + 1] << 16) | (data[at + 2] << 8) | data[at + 3];
            at += 4;
            if (at + length > data.Length)
            {
                throw new ImportRefusedException("The FLAC file is damaged (its header is cut short).");
            }
            var body = data.AsSpan(at, length);
            if (type == StreamInfo && length >= 34)
            {
                info = Info(body);
            }
            else if (type == VorbisComment)
            {
                // A later comment block without a title keeps the one found before.
                title = Title(body) ?? title;
            }
            at += length;
        }
        return (info ?? throw new ImportRefusedException("The FLAC file is damaged (it has no stream info)."), title, at);
    }

    private static FlacInfo Info(ReadOnlySpan<byte> b)
    {
        // Eight bytes hold, from the top, 20 bits of rate, 3 of channels less one, 5 of depth less
        // one and 36 of total samples. 44100 Hz, stereo, 16 bits starts 0A C4 42 F.
        var packed = BinaryPrimitives.ReadUInt64BigEndian(b[10..]);
        var rate = (int)(packed >> 44);
        var channels = (int)((packed >> 41) & 7) + 1;
        var depth = (int)((packed >> 36) & 31) + 1;
        var total = (long)(packed & 0xF_FFFF_FFFF);
        if (rate is < 8000 or > 384000 || depth < 4)
        {
            throw new ImportRefusedException($"The FLAC file's sound is {channels} channels of {depth} bits at {rate} Hz, which FlipBeat cannot read.");
        }
        return new FlacInfo(rate, channels, depth, total, BinaryPrimitives.ReadUInt16BigEndian(b[2..]));
    }

    // Vorbis comments are little-endian: the vendor string, then "KEY=value" entries.
    private static string? Title(ReadOnlySpan<byte> b)
    {
        if (b.Length < 8)
        {
            return null;
        }
        // The vendor length is capped at the body's size before the cast, so a huge value cannot
        // turn negative; it then fails the next check and gives no title.
        var at = 4 + (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(b), (uint)b.Length);
        if (at + 4 > b.Length)
        {
            return null;
        }
        var entries = BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
        at += 4;
        for (var i = 0; i < entries && at + 4 <= b.Length; i++)
        {
            // An entry claiming more than is left is cut to what remains, which keeps the slice in
            // range and ends the loop.
            var length = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(b[at..]), (uint)(b.Length - at - 4));
            var text = System.Text.Encoding.UTF8.GetString(b.Slice(at + 4, length));
            at += 4 + length;
            if (text.StartsWith("TITLE=", StringComparison.OrdinalIgnoreCase) && text.Length > 6 && !string.IsNullOrWhiteSpace(text[6..]))
            {
                return text[6..].Trim();
            }
        }
        return null;
    }

    private static byte[] ReadAll(Stream stream)
    {
        // The stream must stand at its start, since exactly Length bytes are asked for from its
        // current position.
        var data = new byte[stream.Length];
        stream.ReadExactly(data);
        return data;
    }
}
