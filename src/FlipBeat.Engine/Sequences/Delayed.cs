namespace FlipBeat.Engine;

/// <summary>
/// A pooled sequence of one wait of scaled seconds and then one call on a target, for the often-started
/// "this now, that a moment later" sequences. Give it a lambda that captures nothing (static), so that
/// starting one allocates nothing.
/// </summary>
public sealed class Delayed<T> : PooledRoutine<Delayed<T>> where T : class
{
    private T? _target;
    private Action<T>? _then;
    private float _seconds;
    private bool _waited;

    public static Delayed<T> Call(float seconds, T target, Action<T> then)
    {
        var d = Rent();
        d._target = target;
        d._then = then;
        d._seconds = seconds;
        d._waited = false;
        return d;
    }

    protected override bool Step(out Wait wait)
    {
        wait = Wait.For(_seconds);
        if (!_waited)
        {
            _waited = true;
            return true;
        }
        _then!(_target!);
        return false;
    }

    protected override void Clear()
    {
        _target = null;
        _then = null;
    }
}
