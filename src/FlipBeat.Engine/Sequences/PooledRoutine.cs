using System.Collections;

namespace FlipBeat.Engine;

/// <summary>
/// A hand-written sequence that goes back to a pool when its sequence ends (finished, stopped or its owner
/// destroyed), for sequences started so often that iterator objects would be garbage. Once started, the
/// routine belongs to the scheduler: keep no reference to it.
/// </summary>
public abstract class PooledRoutine<T> : IEnumerator<Wait> where T : PooledRoutine<T>, new()
{
    [ThreadStatic]
    private static Stack<T>? s_pool;

    private bool _rented;

    public Wait Current { get; private set; }

    object IEnumerator.Current => Current;

    /// <summary>A routine from the pool, or a new one; the caller sets its fields before starting it.</summary>
    protected static T Rent()
    {
        var routine = s_pool is { Count: > 0 } pool ? pool.Pop() : new T();
        routine._rented = true;
        routine.Current = default;
        return routine;
    }

    public bool MoveNext()
    {
        if (!_rented || !Step(out var wait))
        {
            return false;
        }
        Current = wait;
        return true;
    }

    /// <summary>Runs up to the next wait; false once the routine is over.</summary>
    protected abstract bool Step(out Wait wait);

    /// <summary>Drops what the routine refers to before it goes back to the pool.</summary>
    protected abstract void Clear();

    public void Dispose()
    {
        if (!_rented)
        {
            return;
        }
        _rented = false;
        Clear();
        (s_pool ??= new Stack<T>()).Push((T)this);
    }

    public void Reset() => throw new NotSupportedException();
}
