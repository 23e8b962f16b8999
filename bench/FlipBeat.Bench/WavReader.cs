/*
 * Loads the whole file and walks its chunks in order, keeping the format fields from "fmt " until
 * the "data" chunk is reached, whose samples are returned at once.
 */
namespace FlipBeat.Bench;

/// <summary>Reads a 16-bit PCM WAV file into interleaved float samples.</summary>
public static class WavReader
{
    public static (float[] Samples, int Channels, int SampleRate) Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 12 || !bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException($"{path} is not a WAV file");
        }
        int channels = 0, rate = 0, bits = 0;
        var at = 12;
        while (at + 8 <= bytes.Length)
        {
            var id = bytes.AsSpan(at, 4);
            var size = BitConverter.ToInt32(bytes, at + 4);
            var body = at + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                channels = BitConverter.ToInt16(bytes, body + 2);
                rate = BitConverter.ToInt32(bytes, body + 4);
                bits = BitConverter.ToInt16(bytes, body + 14);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The format fields are still zero if no "fmt " chunk came before the data, so
                // that order fails here too.
                if (bits != 16 || channels < 1)
                {
                    throw new InvalidDataException($"{path}: only 16-bit PCM is read here");
                }
                // Counts samples over all channels, limited to the bytes present: a chunk claiming
                // 1000 bytes with 601 left gives 300 samples.
                var count = Math.Min(size, bytes.Length - body) / 2;
                var samples = new float[count];
                var pcm = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, short>(bytes.AsSpan(body, count * 2));
                for (var i = 0; i < count; i++)
                {
                    samples[i] = pcm[i] * (1f / 32768f);
                }
                return (samples, channels, rate);
            }
            // Chunks are padded to an even length and the size leaves out the pad byte, so a
            // 5-byte body advances 6.
            at = body + size + (size & 1);
        }
        throw new InvalidDataException($"{path} has no data chunk");
    }
}
