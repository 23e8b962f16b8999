/*
 * Decodes one channel's samples for one frame into the span it is given, whose length is the block
 * size. Read takes the subframe header and picks the form. For the two predicted forms, Warm
 * stores the first samples as they are, Residual fills the rest of the span with corrections, and
 * the predictor then turns each correction into a sample in place, front to back. The reads must
 * keep this order, as the bits have no markers to find a place again.
 */
namespace FlipBeat.Host.Import;

/// <summary>One channel of a FLAC frame: constant, verbatim, a fixed predictor or LPC, each over Rice-coded residuals.</summary>
public static class FlacSubframe
{
    private const int RiceEscape4 = 15;
    private const int RiceEscape5 = 31;

    public static void Read(ref FlacBits bits, Span<long> samples, int depth)
    {
        if (bits.Read(1) != 0)
        {
            throw new ImportRefusedException("The FLAC file is damaged (a subframe is out of step).");
        }
        var type = (int)bits.Read(6);
        // The low bits that are zero in all samples are left out of the stream. Three 0 bits and a
        // 1 after the flag mean 4 wasted bits, so a 16-bit channel is read at 12.
        var wasted = bits.Read(1) == 1 ? bits.Unary() + 1 : 0;
        depth -= wasted;
        if (depth <= 0)
        {
            throw new ImportRefusedException("The FLAC file is damaged (a subframe's bits).");
        }
        switch (type)
        {
            case 0:
                samples.Fill(bits.Signed(depth));
                break;
            case 1:
                for (var i = 0; i < samples.Length; i++)
                {
                    samples[i] = bits.Signed(depth);
                }
                break;
            // The type carries the predictor order: 8 to 12 are orders 0 to 4, and 32 to 63 below
            // are LPC orders 1 to 32.
            case >= 8 and <= 12:
                Fixed(ref bits, samples, depth, type - 8);
                break;
            case >= 32:
                Lpc(ref bits, samples, depth, type - 31);
                break;
            default:
                throw new ImportRefusedException("The FLAC file uses a kind of subframe FlipBeat does not know.");
        }
        // Shifted back only after prediction, because the predictor works on the shortened values.
        if (wasted > 0)
        {
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] <<= wasted;
            }
        }
    }

    private static void Fixed(ref FlacBits bits, Span<long> s, int depth, int order)
    {
        Warm(ref bits, s, depth, order);
        Residual(ref bits, s, order);
        for (var i = order; i < s.Length; i++)
        {
            // Each s[i] holds its residual until the prediction from finished samples is added. In
            // order 2, after 10 and 12, a residual of 1 gives 2 * 12 - 10 + 1 = 15.
            s[i] += order switch
            {
                0 => 0,
                1 => s[i - 1],
                2 => 2 * s[i - 1] - s[i - 2],
                3 => 3 * s[i - 1] - 3 * s[i - 2] + s[i - 3],
                _ => 4 * s[i - 1] - 6 * s[i - 2] + 4 * s[i - 3] - s[i - 4],
            };
        }
    }

    private static void Lpc(ref FlacBits bits, Span<long> s, int depth, int order)
    {
        Warm(ref bits, s, depth, order);
        // Stored less one; the all-ones code, 16 here, is not a valid precision.
        var precision = (int)bits.Read(4) + 1;
        if (precision == 16)
        {
            throw new ImportRefusedException("The FLAC file is damaged (an LPC precision).");
        }
        var shift = (int)bits.Signed(5);
        if (shift < 0)
        {
            throw new ImportRefusedException("The FLAC file is damaged (an LPC shift).");
        }
        // 32 is the highest order a 6-bit type can give (63 - 31).
        Span<long> coefficients = stackalloc long[32];
        for (var j = 0; j < order; j++)
        {
            coefficients[j] = bits.Signed(precision);
        }
        Residual(ref bits, s, order);
        for (var i = order; i < s.Length; i++)
        {
            var sum = 0L;
            for (var j = 0; j < order; j++)
            {
                // The first coefficient belongs to the nearest earlier sample, the last to the
                // farthest.
                sum += coefficients[j] * s[i - 1 - j];
            }
            // The shift rounds down for negative sums too (-5 >> 1 is -3); a division would round
            // towards zero and the error would spread to later samples.
            s[i] += sum >> shift;
        }
    }

    private static void Warm(ref FlacBits bits, Span<long> s, int depth, int order)
    {
        if (order > s.Length)
        {
            throw new ImportRefusedException("The FLAC file is damaged (a predictor longer than its block).");
        }
        for (var i = 0; i < order; i++)
        {
            s[i] = bits.Signed(depth);
        }
    }

    // The residuals go into the samples after the warm-up; the predictor is added to them afterwards.
    private static void Residual(ref FlacBits bits, Span<long> s, int order)
    {
        var method = (int)bits.Read(2);
        if (method > 1)
        {
            throw new ImportRefusedException("The FLAC file is damaged (a residual's coding).");
        }
        var parameterBits = method == 0 ? 4 : 5;
        // The largest value the parameter field can hold marks a partition of plain numbers
        // instead of Rice codes.
        var escape = method == 0 ? RiceEscape4 : RiceEscape5;
        var partitionOrder = (int)bits.Read(4);
        var partitions = 1 << partitionOrder;
        var each = s.Length >> partitionOrder;
        // Partitions must split the block evenly, and the first must have room for the warm-up
        // samples. With 4096 samples, partition order 3 and predictor order 2, there are 8
        // partitions of 512, and the first holds 510 residuals.
        if (each << partitionOrder != s.Length || each < order)
        {
            throw new ImportRefusedException("The FLAC file is damaged (a residual's partitions).");
        }
        var at = order;
        for (var p = 0; p < partitions; p++)
        {
            var end = (p + 1) * each;
            var k = (int)bits.Read(parameterBits);
            if (k == escape)
            {
                // The width may be 0, in which case Signed reads nothing and the whole partition
                // is zeros.
                var raw = (int)bits.Read(5);
                for (; at < end; at++)
                {
                    s[at] = bits.Signed(raw);
                }
                continue;
            }
            for (; at < end; at++)
            {
                // The unary part is the high bits and must be read before the k low bits. With k =
                // 2, a unary 1 and low bits 3 give u = 7.
                var u = ((ulong)bits.Unary() << k) | bits.Read(k);
                // Even values unfold to zero and up, odd ones to negatives: 6 becomes 3 and 7
                // becomes -4.
                s[at] = (long)(u >> 1) ^ -(long)(u & 1);
            }
        }
    }
}
