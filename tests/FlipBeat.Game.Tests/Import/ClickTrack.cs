/*
 * Writes a drum loop whose beat times follow from the arguments alone, for tests that need a known
 * beat at an arbitrary rate. Make adds Kick and Noise hits into one mono buffer, where they
 * overlap and sum, then copies it to each channel. The random source has a fixed seed, so equal
 * arguments give equal samples.
 */
namespace FlipBeat.Game.Tests.Import;

/// <summary>A plain drum loop written sample by sample at any rate: a kick on every beat, a snare on two and four, hats on the eighths.</summary>
public static class ClickTrack
{
    public static float[] Make(float bpm, float start, float seconds, int sampleRate, int channels)
    {
        var frames = (int)(seconds * sampleRate);
        var mono = new float[frames];
        var random = new Random(5);
        var beat = 60f / bpm;
        // Counts eighths: even n is a beat, and n = 2 and 6 are beats two and four of the first
        // bar.
        for (var n = 0; start + n * beat / 2 < seconds - 0.5f; n++)
        {
            var at = (int)((start + n * beat / 2) * sampleRate);
            Noise(mono, at, 0.03f, 0.15f, sampleRate, random);
            if (n % 2 == 0)
            {
                Kick(mono, at, sampleRate);
            }
            if (n % 4 == 2)
            {
                Noise(mono, at, 0.12f, 0.4f, sampleRate, random);
            }
        }
        var interleaved = new float[frames * channels];
        for (var i = 0; i < frames; i++)
        {
            for (var c = 0; c < channels; c++)
            {
                interleaved[i * channels + c] = mono[i];
            }
        }
        return interleaved;
    }

    private static void Kick(float[] into, int at, int rate)
    {
        for (var i = 0; i < rate / 4 && at + i < into.Length; i++)
        {
            var t = (float)i / rate;
            // The sine's phase is the integral of 50 + 60·exp(-30t) Hz, so the pitch falls from
            // 110 Hz towards 50 Hz without a jump.
            into[at + i] += 0.6f * MathF.Sin(2 * MathF.PI * (50f * t + 60f * (1 - MathF.Exp(-t * 30f)) / 30f)) * MathF.Exp(-t * 12f);
        }
    }

    private static void Noise(float[] into, int at, float length, float gain, int rate, Random random)
    {
        for (var i = 0; i < (int)(length * rate) && at + i < into.Length; i++)
        {
            // The fade reaches exp(-4), about 0.02, where the burst is cut off.
            into[at + i] += gain * (float)(random.NextDouble() * 2 - 1) * MathF.Exp(-i / (length * rate / 4f));
        }
    }
}
