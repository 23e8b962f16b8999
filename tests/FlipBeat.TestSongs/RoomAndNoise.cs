/*
 * Adds reverb and then noise to interleaved stereo, leaving the caller's array untouched. Apply
 * feeds a mono mix through one Reverb in fixed blocks, so its tail carries from block to block,
 * then scales and clamps the sum.
 */
using FlipBeat.Game.Content;

namespace FlipBeat.TestSongs;

/// <summary>Spoils a clean render the way a recording would be: a reverberant room and a noise floor, seeded so every run is the same.</summary>
public static class RoomAndNoise
{
    private const int Block = 1024;

    public static float[] Apply(float[] stereo, float roomGain, float noiseDb, uint seed)
    {
        var output = (float[])stereo.Clone();
        var reverb = new Reverb(0.95f, 0.2f, SongRenderer.SampleRate);
        var send = new float[Block];
        var wetL = new float[Block];
        var wetR = new float[Block];
        var frames = stereo.Length / 2;
        for (var start = 0; start < frames; start += Block)
        {
            var count = Math.Min(Block, frames - start);
            Array.Clear(wetL);
            Array.Clear(wetR);
            for (var i = 0; i < Block; i++)
            {
                // The last block is filled up with silence because the reverb is always given a
                // full Block.
                send[i] = i < count ? 0.5f * (stereo[2 * (start + i)] + stereo[2 * (start + i) + 1]) : 0f;
            }
            reverb.Process(send, null, wetL, wetR, Block);
            for (var i = 0; i < count; i++)
            {
                output[2 * (start + i)] += roomGain * wetL[i];
                output[2 * (start + i) + 1] += roomGain * wetR[i];
            }
        }
        var noise = new NoiseSource(seed);
        // Noise evenly spread over -1..1 has an RMS of 1/√3, hence the √3. At -18 dB the factor is
        // 0.126 × 1.732, about 0.218 of the dry RMS.
        var level = Rms(stereo) * MathF.Pow(10f, noiseDb / 20f) * MathF.Sqrt(3f);
        for (var i = 0; i < output.Length; i++)
        {
            output[i] = Math.Clamp(output[i] * 0.7f + level * noise.Next(), -1f, 1f);
        }
        return output;
    }

    public static float Rms(float[] samples)
    {
        double sum = 0;
        foreach (var s in samples)
        {
            sum += s * s;
        }
        return (float)Math.Sqrt(sum / Math.Max(1, samples.Length));
    }
}
