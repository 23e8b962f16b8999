/*
 * Turns numbers, text and blocks of bytes into a compact stream and back. The writer appends to a
 * buffer that grows on demand, and the reader moves a cursor along a span. The stream holds no
 * type marks, so values must be read in the order and with the methods that match how they were
 * written. The reader checks what is left before it moves, and reports bad data as a
 * ReplayFormatException.
 */
using System.Buffers.Binary;
using System.Text;

namespace FlipBeat.Host.Replays;

/// <summary>Varints (zigzag for signed), raw little-endian numbers and short strings, over a growing buffer.</summary>
internal sealed class ReplayBytesWriter
{
    private byte[] _buffer = new byte[1024];

    public int Length { get; private set; }

    public void Byte(byte b)
    {
        Room(1);
        _buffer[Length++] = b;
    }

    public void Bytes(ReadOnlySpan<byte> bytes)
    {
        Room(bytes.Length);
        bytes.CopyTo(_buffer.AsSpan(Length));
        Length += bytes.Length;
    }

    /// <summary>
    /// Seven bits a byte, lowest first, with the top bit set on all but the last: 300 becomes AC
    /// 02, and 0 still takes one byte.
    /// </summary>
    public void Unsigned(ulong value)
    {
        while (value >= 0x80)
        {
            Byte((byte)(value | 0x80));
            value >>= 7;
        }
        Byte((byte)value);
    }

    /// <summary>
    /// Zigzag moves the sign to the lowest bit so small negatives stay short: 0, -1, 1, -2 become
    /// 0, 1, 2, 3.
    /// </summary>
    public void Signed(long value) => Unsigned((ulong)((value << 1) ^ (value >> 63)));

    public void Double(double value)
    {
        Room(8);
        BinaryPrimitives.WriteDoubleLittleEndian(_buffer.AsSpan(Length), value);
        Length += 8;
    }

    public void Float(float value)
    {
        Room(4);
        BinaryPrimitives.WriteSingleLittleEndian(_buffer.AsSpan(Length), value);
        Length += 4;
    }

    public void Text(string value)
    {
        var bytes = Encoding.UTF8.GetBytes(value);
        Unsigned((ulong)bytes.Length);
        Bytes(bytes);
    }

    /// <summary>A length, then the bytes.</summary>
    public void Blob(ReadOnlySpan<byte> bytes)
    {
        Unsigned((ulong)bytes.Length);
        Bytes(bytes);
    }

    public byte[] ToArray() => _buffer.AsSpan(0, Length).ToArray();

    private void Room(int more)
    {
        if (Length + more > _buffer.Length)
        {
            // Doubling keeps many small appends cheap; the exact need wins for a large piece, so
            // 1020 bytes used plus 3000 more gives 4020, not 2048.
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, Length + more));
        }
    }
}

/// <summary>Reads what <see cref="ReplayBytesWriter"/> wrote; anything cut short or out of range is a format error.</summary>
internal ref struct ReplayBytesReader(ReadOnlySpan<byte> bytes)
{
    private readonly ReadOnlySpan<byte> _bytes = bytes;
    /// <summary>
    /// The next unread byte. This is a mutable struct, so helpers must take it by ref or the
    /// caller's position stays behind.
    /// </summary>
    private int _at;

    public readonly bool AtEnd => _at == _bytes.Length;

    public byte Byte()
    {
        if (_at >= _bytes.Length)
        {
            throw new ReplayFormatException("the replay is cut short");
        }
        return _bytes[_at++];
    }

    public ReadOnlySpan<byte> Bytes(int count)
    {
        // Subtracting, rather than adding count to the position, keeps a huge count from
        // overflowing past the check.
        if (count < 0 || _bytes.Length - _at < count)
        {
            throw new ReplayFormatException("the replay is cut short");
        }
        var span = _bytes.Slice(_at, count);
        _at += count;
        return span;
    }

    public ulong Unsigned()
    {
        ulong value = 0;
        // At most ten bytes, at shifts 0 to 63; a tenth that still announces another is refused.
        for (var shift = 0; shift < 64; shift += 7)
        {
            var b = Byte();
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return value;
            }
        }
        throw new ReplayFormatException("the replay holds a number that is too long");
    }

    public long Signed()
    {
        var u = Unsigned();
        // Undoes the zigzag: 3 gives 1 ^ -1, which is -2.
        return (long)(u >> 1) ^ -(long)(u & 1);
    }

    /// <summary>A count no larger than <paramref name="max"/>.</summary>
    public int Count(long max, string what)
    {
        var n = Unsigned();
        // Compared before the cast, so a huge claim cannot wrap into a small or negative int. The
        // max passed in must itself fit an int.
        if (n > (ulong)max)
        {
            throw new ReplayFormatException($"the replay claims {n} {what}, more than the {max} allowed");
        }
        return (int)n;
    }

    public double Double() => BinaryPrimitives.ReadDoubleLittleEndian(Bytes(8));

    public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Bytes(4));

    public string Text(int maxBytes, string what)
    {
        var length = Count(maxBytes, "bytes of " + what);
        try
        {
            // Strict decoding; the default would replace bad bytes with a substitute character and
            // carry on.
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(Bytes(length));
        }
        catch (DecoderFallbackException)
        {
            throw new ReplayFormatException($"the replay's {what} is not UTF-8 text");
        }
    }
}
