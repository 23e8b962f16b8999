namespace FlipBeat.Host.Import;

/// <summary>Tells a song file's format by its first bytes (never by its name) and decodes it.</summary>
public static class AudioDecoder
{
    public const string NotAudio = "This file is not a song FlipBeat can read: it takes OGG Vorbis, MP3, FLAC and WAV files.";

    /// <summary>The file's format as its extension in the data folder: "wav", "ogg", "flac" or "mp3".</summary>
    public static string Format(ReadOnlySpan<byte> head)
    {
        if (head.Length >= 12 && head[..4].SequenceEqual("RIFF"u8) && head[8..12].SequenceEqual("WAVE"u8))
        {
            return "wav";
        }
        if (head.Length >= 4 && head[..4].SequenceEqual("OggS"u8))
        {
            return "ogg";
        }
        if (head.Length >= 4 && head[..4].SequenceEqual("fLaC"u8))
        {
            return "flac";
        }
        // An ID3 tag, or an MPEG audio frame header: sync bits, layer III, a valid bitrate and sample rate.
        if (head.Length >= 3 && head[..3].SequenceEqual("ID3"u8))
        {
            return "mp3";
        }
        if (head.Length >= 4 && head[0] == 0xFF && (head[1] & 0xE6) == 0xE2 && (head[2] >> 4) is not (0 or 15) && ((head[2] >> 2) & 3) != 3)
        {
            return "mp3";
        }
        throw new ImportRefusedException(NotAudio);
    }

    /// <summary>The file's size is checked before a byte of it is read: a huge file is refused at once.</summary>
    public static (DecodedAudio Audio, string Format) Decode(string path, Action<float>? read = null)
    {
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            throw new ImportRefusedException($"There is no file '{info.Name}'.");
        }
        if (info.Length > SongLimits.MostBytes)
        {
            throw new ImportRefusedException($"The file is {info.Length / (1 << 20)} MB: too big to be a song of at most {SongLimits.LongestSeconds / 60f:0} minutes.");
        }
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        var head = new byte[12];
        var got = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        var format = Format(head.AsSpan(0, got));
        file.Position = 0;
        // FLAC is read whole, then decoded: its decoding, not its reading, is the bar's progress.
        using var stream = new CountingStream(file, format == "flac" ? null : read);
        var audio = format switch
        {
            "wav" => WavDecoder.Decode(stream),
            "ogg" => CompressedDecoder.Ogg(stream),
            "flac" => FlacDecoder.Decode(stream, read),
            _ => CompressedDecoder.Mp3(stream),
        };
        return (audio, format);
    }
}
