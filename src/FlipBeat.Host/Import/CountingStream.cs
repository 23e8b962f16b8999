/*
 * Passes reads on to the inner stream and after each one reports the inner position as a fraction
 * of the length, from 0 to 1. The figure follows the position and not a sum of bytes, so a decoder
 * that seeks back makes it fall. Disposing this stream disposes the inner one.
 */
namespace FlipBeat.Host.Import;

/// <summary>A read-only file stream that tells how much of it has been read, so decoding has a progress bar.</summary>
public sealed class CountingStream(Stream inner, Action<float>? read) : Stream
{
    /// <summary>
    /// Taken once at construction, so the inner stream must be able to tell its length.
    /// </summary>
    private readonly long _length = inner.Length;

    public override bool CanRead => true;

    public override bool CanSeek => inner.CanSeek;

    public override bool CanWrite => false;

    public override long Length => _length;

    public override long Position { get => inner.Position; set => inner.Position = value; }

    public override int Read(byte[] buffer, int offset, int count) => Tell(inner.Read(buffer, offset, count));

    public override int Read(Span<byte> buffer) => Tell(inner.Read(buffer));

    public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);

    public override void Flush() { }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            inner.Dispose();
        }
        base.Dispose(disposing);
    }

    private int Tell(int got)
    {
        // An empty file reports nothing, as the division below would have no meaning.
        if (read is not null && _length > 0)
        {
            read(Math.Clamp(inner.Position / (float)_length, 0f, 1f));
        }
        return got;
    }
}
