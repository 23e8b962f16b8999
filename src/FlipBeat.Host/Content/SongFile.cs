using FlipBeat.Engine;
using Microsoft.Win32.SafeHandles;

namespace FlipBeat.Host.Content;

/// <summary>
/// A song in the cache read where it lies: stretches of its 16-bit samples turned into floats on demand, so only
/// the part about to be heard is in memory. Reads go by offset, so any thread may read any stretch.
/// </summary>
public sealed class SongFile : ISampleSource, IDisposable
{
    // Bytes turned into samples at a time, on the reader's stack.
    private const int ScratchBytes = 8192;

    private readonly SafeFileHandle _file;
    private readonly long _payload;

    /// <param name="file">Open for reading; the song file owns it from here.</param>
    internal SongFile(SafeFileHandle file, long payloadOffset, int samples, int channels)
    {
        _file = file;
        _payload = payloadOffset;
        Channels = channels;
        FrameCount = samples / channels;
    }

    public int Channels { get; }

    public int FrameCount { get; }

    public bool Read(long frame, Span<float> into)
    {
        if (frame < 0 || into.Length % Channels != 0 || frame + into.Length / Channels > FrameCount)
        {
            return false;
        }
        Span<byte> scratch = stackalloc byte[ScratchBytes];
        var offset = _payload + frame * Channels * 2;
        try
        {
            for (var done = 0; done < into.Length;)
            {
                var bytes = Math.Min(ScratchBytes, (into.Length - done) * 2);
                var chunk = scratch[..bytes];
                for (var got = 0; got < bytes;)
                {
                    var n = RandomAccess.Read(_file, chunk[got..], offset + got);
                    if (n <= 0)
                    {
                        return false;
                    }
                    got += n;
                }
                SongFileCache.Decode(chunk, into.Slice(done, bytes / 2));
                done += bytes / 2;
                offset += bytes;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            return false;
        }
    }

    public void Dispose() => _file.Dispose();
}
