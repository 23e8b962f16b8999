/*
 * Turns an OGG Vorbis or MP3 stream into interleaved float samples plus an optional title. Ogg and
 * Mp3 each open their own decoder and hand its read method to Read, which holds the one growing
 * loop and the length checks for both. Whatever else is thrown on the way leaves as
 * ImportRefusedException, while refusals already of that type pass the exception filters with
 * their own message.
 */
namespace FlipBeat.Host.Import;

/// <summary>
/// Decodes OGG Vorbis and MP3 through their NuGet decoders, a block at a time, stopping as soon as the song
/// is past the longest allowed length.
/// </summary>
public static class CompressedDecoder
{
    private const int Block = 16384;

    public static DecodedAudio Ogg(Stream stream)
    {
        try
        {
            // The false leaves the stream open when the reader is disposed, so closing it stays
            // with the caller.
            using var vorbis = new NVorbis.VorbisReader(stream, false);
            var title = vorbis.Tags?.Title;
            return Read(vorbis.Channels, vorbis.SampleRate, (b, o, c) => vorbis.ReadSamples(b, o, c), Named(title));
        }
        catch (Exception e) when (e is not ImportRefusedException)
        {
            throw new ImportRefusedException("The OGG file cannot be decoded (" + e.Message + ").");
        }
    }

    public static DecodedAudio Mp3(Stream stream)
    {
        try
        {
            var title = Id3Title.Read(stream);
            // Reading the tag moves the stream, so it is rewound for the decoder to start at the
            // file's first byte; the stream must be seekable.
            stream.Position = 0;
            using var mpeg = new NLayer.MpegFile(stream);
            return Read(mpeg.Channels, mpeg.SampleRate, mpeg.ReadSamples, title);
        }
        catch (Exception e) when (e is not ImportRefusedException)
        {
            throw new ImportRefusedException("The MP3 file cannot be decoded (" + e.Message + ").");
        }
    }

    private static string? Named(string? title) => string.IsNullOrWhiteSpace(title) ? null : title.Trim();

    private static DecodedAudio Read(int channels, int rate, Func<float[], int, int, int> read, string? title)
    {
        if (channels is < 1 or > 8 || rate is < 8000 or > 384000)
        {
            throw new ImportRefusedException($"The file's sound has {channels} channels at {rate} Hz, which FlipBeat cannot read.");
        }
        // Counted over all channels, with one second to spare beyond the limit before the loop
        // gives up early.
        var most = (long)((SongLimits.LongestSeconds + 1f) * rate) * channels;
        var samples = new float[Block * channels * 64];
        var count = 0;
        while (true)
        {
            if (count + Block > samples.Length)
            {
                Array.Resize(ref samples, samples.Length * 2);
            }
            // Asks for whole sample frames only: with 6 channels 16384 becomes 16380, so no
            // channel is split between two reads.
            var got = read(samples, count, Block - Block % channels);
            if (got <= 0)
            {
                break;
            }
            count += got;
            if (count > most)
            {
                SongLimits.CheckLength(count / (float)(channels * rate));
            }
        }
        if (count == 0)
        {
            throw new ImportRefusedException("The file holds no sound that can be decoded.");
        }
        // Drops a last incomplete sample frame, so the length divides evenly by the channel count.
        Array.Resize(ref samples, count - count % channels);
        SongLimits.CheckLength(samples.Length / (float)(channels * rate));
        return new DecodedAudio(samples, channels, rate, title);
    }
}
