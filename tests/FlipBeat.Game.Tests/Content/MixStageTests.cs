/*
 * Tests two stages of the sound mix with made-up signals: the upsampler from half to full rate,
 * and the limiter that keeps the mix under a ceiling. Both keep state between blocks, so the tests
 * feed one instance several blocks and look for errors at the seams. Limiter output is
 * interleaved, left then right, so frame f has its left sample at 2 * f, and Finish must follow
 * the last Process call.
 */
using FlipBeat.Game.Content;

namespace FlipBeat.Game.Tests.Content;

public class MixStageTests
{
    private const int Rate = 44100;

    [Theory]
    [InlineData(440f, 0.002f)]
    [InlineData(3000f, 0.02f)]
    public void Half_rate_sine_comes_back_as_the_full_rate_sine_a_fixed_delay_later(float hz, float tolerance)
    {
        var up = new HalfRateUpsampler();
        var full = new float[4096];
        for (var block = 0; block < 4; block++)
        {
            var half = new float[512];
            for (var i = 0; i < half.Length; i++)
            {
                // The phase counts on from block to block, giving one unbroken sine, so a click at
                // a block edge would show as an error.
                half[i] = MathF.Sin(2f * MathF.PI * hz * (block * 512 + i) / (Rate / 2));
            }
            var output = new float[1024];
            up.AddTo(half, output, half.Length);
            Array.Copy(output, 0, full, block * 1024, 1024);
        }

        var worst = 0f;
        // Skips the first 64 frames, where the upsampler has not yet received enough input to give
        // the full sine.
        for (var f = 64; f < full.Length; f++)
        {
            var expected = MathF.Sin(2f * MathF.PI * hz * (f - HalfRateUpsampler.DelayFrames) / Rate);
            worst = MathF.Max(worst, MathF.Abs(full[f] - expected));
        }
        Assert.True(worst < tolerance, $"off by up to {worst}");
    }

    [Fact]
    public void Limiter_keeps_every_peak_under_the_ceiling_and_starts_falling_before_it()
    {
        var (left, right) = Spiky(20000);
        var output = Limit(left, right, 1024);

        // The left sample 20 frames before the spike. Its input is 0.3, so anything below 0.297
        // means the gain is already falling.
        var before = output[2 * (10000 - 20)];
        Assert.All(output, s => Assert.InRange(s, -MasterLimiter.Ceiling, MasterLimiter.Ceiling));
        Assert.True(before < 0.3f * 0.99f, $"20 frames before the spike the gain has not fallen yet ({before})");
        Assert.Equal(0.3f, output[2 * 200], 4);
        // The spike of 2 comes out at its own frame, lowered to the ceiling, so the limiter's
        // look-ahead does not shift the sound.
        Assert.Equal(MasterLimiter.Ceiling, output[2 * 10000], 3);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(37)]
    [InlineData(4096)]
    [InlineData(20000)]
    public void Limiter_output_does_not_depend_on_how_the_song_is_cut_into_blocks(int block)
    {
        var (left, right) = Spiky(20000);

        // The arrays must match exactly, from one frame at a time up to the whole song in one
        // block.
        Assert.Equal(Limit(left, right, 1024), Limit(left, right, block));
    }

    /// <summary>A steady level with one loud spike in the middle and a loud tail at the very end.</summary>
    private static (float[] Left, float[] Right) Spiky(int frames)
    {
        var left = new float[frames];
        var right = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            left[i] = 0.3f;
            right[i] = -0.3f;
        }
        left[10000] = 2f;
        // The very last frame is loud so that the samples released by Finish are limited too.
        right[frames - 1] = -3f;
        return (left, right);
    }

    private static float[] Limit(float[] left, float[] right, int block)
    {
        var limiter = new MasterLimiter(Rate);
        var output = new float[left.Length * 2];
        for (var start = 0; start < left.Length; start += block)
        {
            var n = Math.Min(block, left.Length - start);
            // The whole output is passed each time without an offset, so the limiter must keep its
            // own write position between calls.
            limiter.Process(left.AsSpan(start, n), right.AsSpan(start, n), output);
        }
        // Writes the frames still held for look-ahead; without it the end of the output would stay
        // at zero.
        limiter.Finish(output);
        return output;
    }
}
