namespace FlipBeat.Engine;

/// <summary>Runs sequences in the order they were started, once per frame at most.</summary>
public sealed class SequenceScheduler
{
    private readonly World _world;
    // A level runs some 30 sequences at once at its busiest: they are all made with the world, so no run makes one
    // (nor grows the pool) the first time it reaches a new peak mid-level.
    private const int Prepared = 64;
    private readonly List<Sequence> _running = new(Prepared);
    private readonly Stack<Sequence> _pool = new(Prepared);
    // A sequence ended (finished, stopped or its owner gone) since the list was last compacted: most frames none did,
    // and the compaction's walk is skipped.
    internal bool _anyEnded;

    internal SequenceScheduler(World world)
    {
        _world = world;
        for (var i = 0; i < Prepared; i++)
        {
            _pool.Push(new Sequence(this));
        }
    }

    public int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var s in _running)
            {
                if (!s.Done && s.Owner is { IsDestroyed: false })
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>Sequences started since the world began; for benchmarks that tell frames with new work apart.</summary>
    public long StartedCount { get; private set; }

    internal SequenceHandle Start(Behaviour owner, IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        StartedCount++;
        var s = _pool.Count > 0 ? _pool.Pop() : new Sequence(this);
        s.Routine = routine;
        s.Owner = owner;
        s.Done = false;
        var handle = new SequenceHandle(s);
        _running.Add(s);
        Advance(s);
        return handle;
    }

    /// <summary>Resumes every sequence whose wait is over; new ones started meanwhile wait for the next frame.</summary>
    internal void Tick()
    {
        var now = _world.Time._time;
        var frame = _world.Time.FrameCount;
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var s = _running[i];
            if (s.Done)
            {
                continue;
            }
            if (s.Owner is null || s.Owner.IsDestroyed)
            {
                s.Done = true;
                _anyEnded = true;
                continue;
            }
            if (frame < s.EarliestFrame || now < s.ResumeAt)
            {
                continue;
            }
            Advance(s);
        }
        // Those started meanwhile were not looked at above; one may have ended already.
        if (_anyEnded || _running.Count != count)
        {
            _anyEnded = false;
            Compact();
        }
    }

    private void Advance(Sequence s)
    {
        bool more;
        try
        {
            more = s.Routine!.MoveNext();
        }
        catch
        {
            s.Done = true;
            _anyEnded = true;
            throw;
        }
        if (!more || s.Done)
        {
            s.Done = true;
            _anyEnded = true;
            return;
        }
        s.EarliestFrame = _world.Time.FrameCount + 1;
        s.ResumeAt = _world.Time._time + s.Routine.Current.Seconds;
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _running.Count; read++)
        {
            var s = _running[read];
            if (s.Done || s.Owner is null || s.Owner.IsDestroyed)
            {
                Recycle(s);
                continue;
            }
            _running[write++] = s;
        }
        _running.RemoveRange(write, _running.Count - write);
    }

    /// <summary>Ends the sequences whose behaviour has gone, which the next frame would skip and end.</summary>
    internal void EndOwnedByDestroyed()
    {
        for (var i = 0; i < _running.Count; i++)
        {
            if (_running[i].Owner is { IsDestroyed: true })
            {
                _running[i].Done = true;
                _anyEnded = true;
            }
        }
    }

    private void Recycle(Sequence s)
    {
        s.Generation++;
        s.Done = true;
        // Ends the iterator (a pooled routine goes back to its pool).
        s.Routine?.Dispose();
        s.Routine = null;
        s.Owner = null;
        _pool.Push(s);
    }

    internal void Clear()
    {
        foreach (var s in _running)
        {
            Recycle(s);
        }
        _running.Clear();
    }
}
