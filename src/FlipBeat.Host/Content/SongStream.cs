using FlipBeat.Engine;

namespace FlipBeat.Host.Content;

/// <summary>
/// A song read ahead from its source on a thread of its own into a ring of a fraction of a second, so the sound
/// device's callback only copies from memory: it never waits on the disk and never allocates. One reader (the
/// device) and one writer (the worker) share the ring under a short lock; a start or a seek empties it.
/// </summary>
public sealed class SongStream : IDisposable
{
    /// <summary>What the ring holds, in seconds of the song.</summary>
    public const double AheadSeconds = 0.5;

    // The worker reads this many frames at a time, and looks again this often when there is nothing to do.
    private const int ChunkFrames = 4096;
    private const int IdleMs = 10;

    private readonly object _gate = new();
    private readonly float[] _ring;
    private readonly float[] _chunk;
    private readonly int _capacity;
    private readonly AutoResetEvent _wake = new(false);
    private readonly Thread _worker;
    private ISampleSource? _source;
    private int _head;
    private int _count;
    private long _next;
    private bool _loop;
    private bool _failed;
    private bool _disposed;
    private int _generation;

    public SongStream(int channels, int sampleRate)
    {
        Channels = Math.Max(1, channels);
        _capacity = Math.Max(ChunkFrames * 2, (int)(sampleRate * AheadSeconds));
        _ring = new float[_capacity * Channels];
        _chunk = new float[ChunkFrames * Channels];
        _worker = new Thread(Work) { IsBackground = true, Name = "song stream", Priority = ThreadPriority.AboveNormal };
        _worker.Start();
    }

    public int Channels { get; }

    /// <summary>Frames ready to be taken now.</summary>
    public int Buffered
    {
        get
        {
            lock (_gate)
            {
                return _count;
            }
        }
    }

    /// <summary>The source could not be read (its file went away): what is left of the song will not come.</summary>
    public bool Failed
    {
        get
        {
            lock (_gate)
            {
                return _failed;
            }
        }
    }

    /// <summary>Starts reading <paramref name="source"/> at <paramref name="frame"/>; what was in the ring is dropped.</summary>
    public void Start(ISampleSource source, long frame, bool loop)
    {
        lock (_gate)
        {
            _source = source;
            _next = Math.Clamp(frame, 0, source.FrameCount);
            _loop = loop;
            _head = 0;
            _count = 0;
            _failed = false;
            _generation++;
        }
        _wake.Set();
    }

    /// <summary>Goes on from the start after the last frame (a looping song), or stops there.</summary>
    public bool Loop
    {
        set
        {
            lock (_gate)
            {
                _loop = value;
            }
            _wake.Set();
        }
    }

    /// <summary>Stops reading and drops what was read.</summary>
    public void Stop()
    {
        lock (_gate)
        {
            _source = null;
            _head = 0;
            _count = 0;
            _generation++;
        }
    }

    /// <summary>
    /// Takes up to <paramref name="into"/>'s whole frames of the song, in order (past the last frame a looping song
    /// goes on with its first); returns how many frames it took, fewer when the worker has not read them yet.
    /// </summary>
    public int Read(Span<float> into)
    {
        int frames;
        lock (_gate)
        {
            frames = Math.Min(_count, into.Length / Channels);
            var first = Math.Min(frames, _capacity - _head);
            _ring.AsSpan(_head * Channels, first * Channels).CopyTo(into);
            _ring.AsSpan(0, (frames - first) * Channels).CopyTo(into[(first * Channels)..]);
            _head = (_head + frames) % _capacity;
            _count -= frames;
        }
        return frames;
    }

    private void Work()
    {
        while (true)
        {
            if (!Fill())
            {
                _wake.WaitOne(IdleMs);
            }
            lock (_gate)
            {
                if (_disposed)
                {
                    return;
                }
            }
        }
    }

    // One chunk from the source into the ring, read outside the lock; false when there was nothing to do.
    private bool Fill()
    {
        ISampleSource source;
        long from;
        int frames;
        int generation;
        lock (_gate)
        {
            if (_source is null || _failed || _capacity - _count < ChunkFrames)
            {
                return false;
            }
            if (_next >= _source.FrameCount)
            {
                if (!_loop || _source.FrameCount == 0)
                {
                    return false;
                }
                _next = 0;
            }
            source = _source;
            from = _next;
            frames = (int)Math.Min(ChunkFrames, source.FrameCount - from);
            generation = _generation;
        }
        var chunk = _chunk.AsSpan(0, frames * Channels);
        var read = source.Read(from, chunk);
        lock (_gate)
        {
            // A start or a seek while the chunk was read makes it stale.
            if (generation != _generation)
            {
                return true;
            }
            if (!read)
            {
                _failed = true;
                return false;
            }
            var tail = (_head + _count) % _capacity;
            var first = Math.Min(frames, _capacity - tail);
            chunk[..(first * Channels)].CopyTo(_ring.AsSpan(tail * Channels));
            chunk[(first * Channels)..].CopyTo(_ring);
            _count += frames;
            _next = from + frames;
        }
        return true;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _source = null;
        }
        _wake.Set();
        _worker.Join();
        _wake.Dispose();
    }
}
