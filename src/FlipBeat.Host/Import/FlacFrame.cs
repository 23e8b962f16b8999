/*
 * Parses a FLAC frame into per-channel integer buffers and then writes them out as floats. Read
 * takes the header, has FlacSubframe fill each channel in turn, steps over the footer and undoes
 * the stereo form. Interleave uses the block size, channel count and depth that Read left in the
 * fields, so it must follow a successful Read and come before the next one, which overwrites the
 * buffers.
 */
namespace FlipBeat.Host.Import;

/// <summary>One FLAC frame at a time: its header, a subframe per channel, then the stereo forms undone.</summary>
public sealed class FlacFrame(FlacInfo info)
{
    public const uint Sync = 0x3FFE;

    private const int Independent = 7;
    private const int LeftSide = 8;
    private const int SideRight = 9;
    private const int MidSide = 10;

    /// <summary>
    /// Indexed by the header's 3-bit depth code. Code 0 means the stream's own depth and is handled
    /// before the lookup; the 0 at code 3 makes the header check refuse the frame.
    /// </summary>
    private static readonly int[] s_depths = [0, 8, 12, 0, 16, 20, 24, 32];
    private static readonly int[] s_rates = [0, 88200, 176400, 192000, 8000, 16000, 22050, 24000, 32000, 44100, 48000, 96000];

    /// <summary>
    /// Eight buffers exist whatever the channel count, so Decorrelate can take the second one even
    /// for mono.
    /// </summary>
    private readonly long[][] _channels = [.. Enumerable.Range(0, 8).Select(_ => new long[Math.Max(16, info.MostBlock)])];
    private int _block;
    private int _count;
    private int _depth;

    /// <summary>Reads the frame at the reader's place; returns its samples per channel.</summary>
    public int Read(ref FlacBits bits)
    {
        var (assignment, depth) = Header(ref bits);
        _depth = depth;
        for (var c = 0; c < _count; c++)
        {
            // A difference of two samples needs one bit more than the samples: two 16-bit values
            // can differ by up to 65535, which takes 17 signed bits.
            var side = (assignment == LeftSide && c == 1) || (assignment == SideRight && c == 0) || (assignment == MidSide && c == 1);
            FlacSubframe.Read(ref bits, _channels[c].AsSpan(0, _block), depth + (side ? 1 : 0));
        }
        // The subframes end at any bit, so the padding is skipped first, then the 16-bit footer,
        // leaving the reader at the next frame's sync code.
        bits.Align();
        bits.Read(16);
        Decorrelate(assignment);
        return _block;
    }

    /// <summary>Writes the frame's samples interleaved in -1..1; returns how many were written.</summary>
    public int Interleave(Span<float> output)
    {
        // For 16 bits this is 1/32768, so -32768 becomes -1 and 32767 stays just under 1.
        var scale = 1f / (1L << (_depth - 1));
        var channels = Math.Min(_count, info.Channels);
        for (var c = 0; c < channels; c++)
        {
            var samples = _channels[c];
            for (int i = 0, o = c; i < _block; i++, o += channels)
            {
                output[o] = samples[i] * scale;
            }
        }
        return _block * channels;
    }

    private (int Assignment, int Depth) Header(ref FlacBits bits)
    {
        if (bits.Read(14) != Sync || bits.Read(1) != 0)
        {
            throw new ImportRefusedException("The FLAC file is damaged (a frame is out of step).");
        }
        bits.Read(1);
        var sizeCode = (int)bits.Read(4);
        var rateCode = (int)bits.Read(4);
        var assignment = (int)bits.Read(4);
        var depthCode = (int)bits.Read(3);
        bits.Read(1);
        SkipNumber(ref bits);
        // Codes 6 and 7 read their size from the bytes after the frame number, ahead of any rate
        // bytes, so this switch must run before the next. Code 12 gives 256 << 4 = 4096.
        _block = sizeCode switch
        {
            1 => 192,
            >= 2 and <= 5 => 576 << (sizeCode - 2),
            6 => (int)bits.Read(8) + 1,
            7 => (int)bits.Read(16) + 1,
            >= 8 => 256 << (sizeCode - 8),
            _ => throw new ImportRefusedException("The FLAC file is damaged (a frame has no block size)."),
        };
        var rate = rateCode switch
        {
            12 => (int)bits.Read(8) * 1000,
            13 => (int)bits.Read(16),
            14 => (int)bits.Read(16) * 10,
            15 => throw new ImportRefusedException("The FLAC file is damaged (a frame's sample rate)."),
            0 => info.Rate,
            _ => s_rates[rateCode],
        };
        // Steps over the header's 8-bit checksum; the first subframe starts right after it.
        bits.Read(8);
        _count = assignment <= Independent ? assignment + 1 : 2;
        var depth = depthCode == 0 ? info.Depth : s_depths[depthCode];
        // The output is one array with a single rate and channel count, so a frame that differs
        // from the stream info is refused.
        if (assignment > MidSide || depth == 0 || rate != info.Rate || _count != info.Channels)
        {
            throw new ImportRefusedException("The FLAC file changes its form between frames, which FlipBeat cannot read.");
        }
        // Old contents may be dropped when growing, since the subframes have not been read yet.
        if (_block > _channels[0].Length)
        {
            foreach (ref var channel in _channels.AsSpan())
            {
                channel = new long[_block];
            }
        }
        return (assignment, depth);
    }

    // The frame's number, UTF-8 coded: the count of leading 1 bits of its first byte says how many bytes follow.
    private static void SkipNumber(ref FlacBits bits)
    {
        var first = (uint)bits.Read(8);
        var more = 0;
        while (more < 7 && (first & (0x80u >> more)) != 0)
        {
            more++;
        }
        // The count includes the first byte, so the loop starts at 1: 0xC2 has two leading ones
        // and one byte follows, while 0x7F has none.
        for (var i = 1; i < more; i++)
        {
            bits.Read(8);
        }
    }

    private void Decorrelate(int assignment)
    {
        var a = _channels[0];
        var b = _channels[1];
        switch (assignment)
        {
            case LeftSide:
                for (var i = 0; i < _block; i++)
                {
                    b[i] = a[i] - b[i];
                }
                break;
            case SideRight:
                for (var i = 0; i < _block; i++)
                {
                    // The first channel holds left minus right, so adding right gives left back.
                    a[i] += b[i];
                }
                break;
            case MidSide:
                for (var i = 0; i < _block; i++)
                {
                    // Mid was halved and lost its lowest bit, but a sum and a difference are odd
                    // or even together, so side supplies it. Left 5 and right 2 are stored as mid
                    // 3 and side 3: mid becomes 7, then (7 + 3) >> 1 = 5 and (7 - 3) >> 1 = 2.
                    var mid = (a[i] << 1) | (b[i] & 1);
                    var side = b[i];
                    a[i] = (mid + side) >> 1;
                    b[i] = (mid - side) >> 1;
                }
                break;
        }
    }
}
