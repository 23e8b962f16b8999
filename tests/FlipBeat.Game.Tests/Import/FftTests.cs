/*
 * Checks the Fft class in three ways: against a transform summed term by term in double precision,
 * against a cosine whose spectrum is known by formula, and by the sizes its constructor refuses.
 * Forward works in place on the real and imaginary arrays, which shapes the order of steps in the
 * tests.
 */
using FlipBeat.Game.Import;

namespace FlipBeat.Game.Tests.Import;

public class FftTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(8)]
    [InlineData(16)]
    [InlineData(64)]
    [InlineData(1024)]
    public void Matches_the_plain_discrete_transform_on_random_input(int size)
    {
        var random = new Random(size);
        var re = new float[size];
        var im = new float[size];
        for (var i = 0; i < size; i++)
        {
            re[i] = (float)(random.NextDouble() * 2 - 1);
            im[i] = (float)(random.NextDouble() * 2 - 1);
        }
        // Has to come before Forward, which overwrites its input with the result.
        var (wantRe, wantIm) = Naive(re, im);

        new Fft(size).Forward(re, im);

        for (var k = 0; k < size; k++)
        {
            // The tolerance grows with the root of the size, as sums do: 0.008 for 64 and 0.032
            // for 1024.
            Assert.True(Math.Abs(re[k] - wantRe[k]) < 1e-3 * Math.Sqrt(size), $"bin {k} real: {re[k]} against {wantRe[k]}");
            Assert.True(Math.Abs(im[k] - wantIm[k]) < 1e-3 * Math.Sqrt(size), $"bin {k} imaginary: {im[k]} against {wantIm[k]}");
        }
    }

    [Fact]
    public void A_cosine_lands_in_its_own_two_bins()
    {
        const int size = 256;
        var re = new float[size];
        var im = new float[size];
        for (var i = 0; i < size; i++)
        {
            re[i] = MathF.Cos(2 * MathF.PI * 10 * i / size);
        }

        new Fft(size).Forward(re, im);

        for (var k = 0; k < size; k++)
        {
            var magnitude = MathF.Sqrt(re[k] * re[k] + im[k] * im[k]);
            // A real cosine splits evenly between bin 10 and its mirror 246, each holding 256 / 2
            // = 128.
            Assert.Equal(k is 10 or size - 10 ? size / 2f : 0f, magnitude, 0.01f);
        }
    }

    /// <summary>
    /// One is refused as well, though it is two to the power of zero.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(1000)]
    public void Refuses_a_size_that_is_not_a_power_of_two(int size) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new Fft(size));

    private static (double[] Re, double[] Im) Naive(float[] re, float[] im)
    {
        var n = re.Length;
        var outRe = new double[n];
        var outIm = new double[n];
        for (var k = 0; k < n; k++)
        {
            for (var t = 0; t < n; t++)
            {
                // The negative angle and the missing scale factor fix the convention that Forward
                // must share.
                var angle = -2 * Math.PI * k * t / n;
                outRe[k] += re[t] * Math.Cos(angle) - im[t] * Math.Sin(angle);
                outIm[k] += re[t] * Math.Sin(angle) + im[t] * Math.Cos(angle);
            }
        }
        return (outRe, outIm);
    }
}
