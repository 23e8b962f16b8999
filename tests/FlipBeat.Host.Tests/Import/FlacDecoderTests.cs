/*
 * Checks the decoding of FLAC files against sound whose samples are known exactly. Sound generates
 * interleaved integer samples, WriteWav stores them as a PCM WAV file, and SongFiles.Flac turns
 * that into the FLAC file that AudioDecoder reads. One test compares the decoded floats with the
 * integers one by one, the other cuts the file short and expects a refusal. Each works in a
 * temporary folder that it deletes once its assertions have passed.
 */
using FlipBeat.Host.Import;

namespace FlipBeat.Host.Tests.Import;

public class FlacDecoderTests
{
    /// <summary>
    /// A sound that takes every kind of subframe the encoder has: silence (constant), a tone (fixed and LPC), loud
    /// noise (verbatim or escaped residuals), and with <paramref name="coarse"/> only every fourth step of the
    /// depth used (wasted bits); the right channel follows the left closely, so the stereo forms are chosen.
    /// </summary>
    private static int[] Sound(int frames, int channels, int depth, bool coarse)
    {
        // A fixed seed gives the same noise on each run, so a sample that fails can be looked at
        // again.
        var random = new Random(5);
        // The largest positive sample of the depth: 32767 for 16 bits, 8388607 for 24.
        var top = (1 << (depth - 1)) - 1;
        var samples = new int[frames * channels];
        for (var i = 0; i < frames; i++)
        {
            var t = i / 22050.0;
            // The sound changes every 30000 frames and starts over after four parts: frame 95000
            // is in part 3, frame 130000 in part 0 again.
            var part = (i / 30000) % 4;
            var value = part switch
            {
                0 => 0.0,
                1 => 0.6 * Math.Sin(2 * Math.PI * 220 * t) + 0.2 * Math.Sin(2 * Math.PI * 1375 * t),
                2 => random.NextDouble() * 2 - 1,
                _ => 0.4 * Math.Sin(2 * Math.PI * 90 * t) + 0.05 * (random.NextDouble() - 0.5),
            };
            for (var c = 0; c < channels; c++)
            {
                var v = (int)Math.Round(value * (c == 1 ? 0.9 : 1.0) * top);
                // Clearing the two lowest bits leaves multiples of four, also below zero: 7
                // becomes 4 and -5 becomes -8.
                samples[i * channels + c] = coarse ? v & ~3 : v;
            }
        }
        return samples;
    }

    [Theory]
    [InlineData(16, 2, "-8", false)]
    [InlineData(16, 2, "-0", false)]
    [InlineData(24, 2, "-5", false)]
    [InlineData(16, 1, "-8", true)]
    [InlineData(24, 2, "--lax", false)]
    public void A_file_made_by_the_flac_tool_decodes_to_exactly_its_samples(int depth, int channels, string level, bool coarse)
    {
        var folder = TestDirectory.Make("flac");
        var wav = Path.Combine(folder, "in.wav");
        var flac = Path.Combine(folder, "out.flac");
        // 46 s, just above the 45 s that the decoder demands, as the refusal in the other test
        // shows.
        var frames = 22050 * 46;
        var sound = Sound(frames, channels, depth, coarse);
        WriteWav(wav, sound, channels, 22050, depth);
        // The "--lax" case stands for a whole set of arguments: it lets the tool leave the
        // streamable subset, here for LPC orders up to 32.
        var args = level == "--lax" ? new[] { "--lax", "-l", "32", "-b", "4608", "-r", "8" } : [level];
        SongFiles.Flac(wav, flac, args, "A Tagged Title");

        var (audio, format) = AudioDecoder.Decode(flac);

        Assert.Equal("flac", format);
        Assert.Equal("A Tagged Title", audio.Title);
        Assert.Equal((channels, 22050), (audio.Channels, audio.SampleRate));
        Assert.Equal(sound.Length, audio.Samples.Length);
        // The scale is a power of two and a float holds 24-bit integers exactly, so the samples
        // can be compared without a tolerance: at 16 bits, 16384 is exactly 0.5.
        var scale = 1f / (1 << (depth - 1));
        for (var i = 0; i < sound.Length; i++)
        {
            if (audio.Samples[i] != sound[i] * scale)
            {
                Assert.Fail($"sample {i} (channel {i % channels}) is {audio.Samples[i] / scale}, not {sound[i]}");
            }
        }
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_cut_or_damaged_flac_file_is_refused_with_a_message()
    {
        var folder = TestDirectory.Make("flac");
        var wav = Path.Combine(folder, "in.wav");
        var flac = Path.Combine(folder, "out.flac");
        WriteWav(wav, Sound(22050 * 46, 2, 16, false), 2, 22050, 16);
        SongFiles.Flac(wav, flac, ["-5"], "x");
        var whole = File.ReadAllBytes(flac);
        var cutHeader = Path.Combine(folder, "header.flac");
        // Twenty bytes end inside the stream's first metadata block, before any sound.
        File.WriteAllBytes(cutHeader, whole.AsSpan(0, 20).ToArray());
        var cutEarly = Path.Combine(folder, "early.flac");
        // A tenth of the file keeps the header whole, so this one is refused for having too little
        // sound and not for a broken start.
        File.WriteAllBytes(cutEarly, whole.AsSpan(0, whole.Length / 10).ToArray());

        Assert.Contains("cut short", Assert.Throws<ImportRefusedException>(() => AudioDecoder.Decode(cutHeader)).Message);
        Assert.Contains("at least 45 s", Assert.Throws<ImportRefusedException>(() => AudioDecoder.Decode(cutEarly)).Message);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Writes a 44-byte header and then the samples, lowest byte first; the depth must be a whole
    /// number of bytes.
    /// </summary>
    private static void WriteWav(string path, int[] samples, int channels, int rate, int depth)
    {
        var width = depth / 8;
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        // The size counts what follows this field: the other 36 bytes of the header and the
        // samples.
        w.Write(36 + samples.Length * width);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * width);
        w.Write((short)(channels * width));
        w.Write((short)depth);
        w.Write("data"u8);
        w.Write(samples.Length * width);
        foreach (var s in samples)
        {
            for (var b = 0; b < width; b++)
            {
                // The shift keeps the sign, so negative samples come out in two's complement: -2
                // at 16 bits is FE FF.
                w.Write((byte)(s >> (8 * b)));
            }
        }
    }
}
