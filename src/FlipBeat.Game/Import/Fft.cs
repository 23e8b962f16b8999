/*
 * Turns a block of complex samples into its unscaled spectrum, overwriting the caller's arrays.
 * The constructor derives the reorder table and each stage's twiddles from the size. Forward first
 * puts the input in bit-reversed order, then runs log2(size) stages, each joining pairs of
 * finished half-length transforms into ones twice as long. The tables are only read after
 * construction.
 */
using System.Numerics;

namespace FlipBeat.Game.Import;

/// <summary>
/// In-place radix-2 complex FFT on split real and imaginary arrays. Twiddles are kept per stage,
/// contiguous, so every stage wider than a vector runs its butterflies a vector at a time.
/// </summary>
public sealed class Fft
{
    private readonly int[] _swap;
    private readonly float[][] _cos;
    private readonly float[][] _sin;

    public Fft(int size)
    {
        if (size < 2 || !BitOperations.IsPow2(size))
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "the size must be a power of two, at least 2");
        }
        Size = size;
        var bits = BitOperations.Log2((uint)size);
        _swap = new int[size];
        for (var i = 0; i < size; i++)
        {
            // Keeps just the low bits, reversed: for size 8, index 1 becomes 0x80000000 and
            // shifting by 29 gives 4. Size 1 would need a shift by 32, which C# treats as 0.
            _swap[i] = (int)(ReverseBits((uint)i) >> (32 - bits));
        }
        _cos = new float[bits][];
        _sin = new float[bits][];
        for (var s = 0; s < bits; s++)
        {
            var half = 1 << s;
            _cos[s] = new float[half];
            _sin[s] = new float[half];
            for (var j = 0; j < half; j++)
            {
                // The minus sign makes this the forward transform; with half = 2, j = 1 gives
                // -π/2, so cos 0 and sin -1.
                var angle = -Math.PI * j / half;
                _cos[s][j] = (float)Math.Cos(angle);
                _sin[s][j] = (float)Math.Sin(angle);
            }
        }
    }

    public int Size { get; }

    public void Forward(Span<float> re, Span<float> im)
    {
        // Longer arrays are accepted, but only their first Size elements are transformed.
        if (re.Length < Size || im.Length < Size)
        {
            throw new ArgumentException("the arrays are shorter than the transform");
        }
        for (var i = 0; i < Size; i++)
        {
            var j = _swap[i];
            // Bit reversal is its own inverse, so swapping at both i and j would undo the move.
            if (j > i)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (var s = 0; s < _cos.Length; s++)
        {
            var half = 1 << s;
            // Both are powers of two, so a half that passes is a whole number of vectors and needs
            // no scalar remainder.
            if (half >= Vector<float>.Count)
            {
                VectorStage(re, im, half, _cos[s], _sin[s]);
            }
            else
            {
                ScalarStage(re, im, half, _cos[s], _sin[s]);
            }
        }
    }

    private void ScalarStage(Span<float> re, Span<float> im, int half, float[] cos, float[] sin)
    {
        for (var k = 0; k < Size; k += 2 * half)
        {
            for (var j = 0; j < half; j++)
            {
                var a = k + j;
                var b = a + half;
                var tr = re[b] * cos[j] - im[b] * sin[j];
                var ti = re[b] * sin[j] + im[b] * cos[j];
                // The b side is written first because it needs the old a values.
                re[b] = re[a] - tr;
                im[b] = im[a] - ti;
                re[a] += tr;
                im[a] += ti;
            }
        }
    }

    private void VectorStage(Span<float> re, Span<float> im, int half, float[] cos, float[] sin)
    {
        var width = Vector<float>.Count;
        for (var k = 0; k < Size; k += 2 * half)
        {
            for (var j = 0; j < half; j += width)
            {
                var a = k + j;
                var b = a + half;
                var c = new Vector<float>(cos, j);
                var s = new Vector<float>(sin, j);
                var br = new Vector<float>(re[b..]);
                var bi = new Vector<float>(im[b..]);
                var ar = new Vector<float>(re[a..]);
                var ai = new Vector<float>(im[a..]);
                var tr = br * c - bi * s;
                var ti = br * s + bi * c;
                (ar - tr).CopyTo(re[b..]);
                (ai - ti).CopyTo(im[b..]);
                (ar + tr).CopyTo(re[a..]);
                (ai + ti).CopyTo(im[a..]);
            }
        }
    }

    private static uint ReverseBits(uint v)
    {
        // Swaps neighbouring bits, then pairs, nibbles, bytes and halves: 1 goes to 2, 8, 0x80,
        // 0x8000, 0x80000000.
        v = ((v >> 1) & 0x55555555u) | ((v & 0x55555555u) << 1);
        v = ((v >> 2) & 0x33333333u) | ((v & 0x33333333u) << 2);
        v = ((v >> 4) & 0x0F0F0F0Fu) | ((v & 0x0F0F0F0Fu) << 4);
        v = ((v >> 8) & 0x00FF00FFu) | ((v & 0x00FF00FFu) << 8);
        return (v >> 16) | (v << 16);
    }
}
