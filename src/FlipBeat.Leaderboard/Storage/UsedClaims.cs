using System.Collections.Concurrent;

namespace FlipBeat.Leaderboard.Storage;

/// <summary>
/// The claims one server has seen lately, in memory: enough for a single server, as a claim is only taken while its
/// signing time is near the server's clock anyway. Bounded: the oldest are dropped once it is full.
/// </summary>
public sealed class UsedClaims(int most = 1_000_000)
{
    private readonly ConcurrentDictionary<string, long> _until = new(StringComparer.Ordinal);
    private long _nextSweep;

    public bool FirstUse(byte[] fingerprint, TimeSpan keep)
    {
        var now = Environment.TickCount64;
        Sweep(now);
        var key = Convert.ToHexString(fingerprint);
        var until = now + (long)keep.TotalMilliseconds;
        if (_until.TryAdd(key, until))
        {
            return true;
        }
        // A stale entry the sweep has not reached yet is free again.
        return _until.TryGetValue(key, out var old) && old < now && _until.TryUpdate(key, until, old);
    }

    private void Sweep(long now)
    {
        var due = Interlocked.Read(ref _nextSweep);
        if ((now < due && _until.Count < most) || Interlocked.CompareExchange(ref _nextSweep, now + 10_000, due) != due)
        {
            return;
        }
        foreach (var (key, until) in _until)
        {
            if (until < now || _until.Count >= most)
            {
                _until.TryRemove(key, out _);
            }
        }
    }
}
