using System.Numerics;

namespace FlipBeat.Host.Import;

/// <summary>Reads a byte array most significant bit first, through a 64-bit cache; reading past the end throws.</summary>
public struct FlacBits(byte[] data, int start)
{
    private readonly byte[] _data = data;
    private int _next = start;
    private ulong _cache;
    private int _held;

    /// <summary>The byte the next bit is in (after <see cref="Align"/>, the next whole byte).</summary>
    public readonly int BytePosition => _next - _held / 8;

    public uint Peek(int count)
    {
        Fill();
        if (_held < count)
        {
            return 0;
        }
        return (uint)(_cache >> (64 - count));
    }

    public ulong Read(int count)
    {
        if (count == 0)
        {
            return 0;
        }
        if (_held < count)
        {
            Fill();
            if (_held < count)
            {
                throw new EndOfStreamException();
            }
        }
        var value = _cache >> (64 - count);
        _cache <<= count;
        _held -= count;
        return value;
    }

    public long Signed(int count) => count == 0 ? 0 : (long)(Read(count) << (64 - count)) >> (64 - count);

    /// <summary>The count of 0 bits before the next 1 bit, which is read too.</summary>
    public int Unary()
    {
        var zeros = 0;
        while (true)
        {
            if (_held == 0)
            {
                Fill();
                if (_held == 0)
                {
                    throw new EndOfStreamException();
                }
            }
            var lead = BitOperations.LeadingZeroCount(_cache);
            if (lead < _held)
            {
                _cache = lead == 63 ? 0 : _cache << (lead + 1);
                _held -= lead + 1;
                return zeros + lead;
            }
            zeros += _held;
            _cache = 0;
            _held = 0;
        }
    }

    /// <summary>Skips to the next whole byte.</summary>
    public void Align()
    {
        var spare = _held % 8;
        _cache <<= spare;
        _held -= spare;
    }

    private void Fill()
    {
        while (_held <= 56 && _next < _data.Length)
        {
            _cache |= (ulong)_data[_next++] << (56 - _held);
            _held += 8;
        }
    }
}
