/*
 * Takes every size from the array's length up front, so header and samples go out in one forward
 * pass.
 */
namespace FlipBeat.Bench;

/// <summary>Writes interleaved float samples as a 16-bit PCM WAV file.</summary>
public static class WavFile
{
    public static void Write(string path, float[] interleaved, int sampleRate, int channels)
    {
        using var stream = File.Create(path);
        using var w = new BinaryWriter(stream);
        var dataBytes = interleaved.Length * 2;
        w.Write("RIFF"u8);
        // Bytes after this field: 4 for WAVE, 24 for the fmt chunk, 8 for the data header.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(sampleRate);
        w.Write(sampleRate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in interleaved)
        {
            // Clamping keeps loud samples from wrapping: 1.5 gives 49151, written as 32767.
            w.Write((short)Math.Clamp(MathF.Round(s * 32767f), -32768f, 32767f));
        }
    }
}
