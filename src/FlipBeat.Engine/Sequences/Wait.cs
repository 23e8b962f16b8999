namespace FlipBeat.Engine;

/// <summary>
/// What a sequence yields. <c>yield return null</c> (or <see cref="NextFrame"/>) waits one frame, which goes
/// on while paused; <c>yield return Wait.For(s)</c> waits s seconds of scaled time.
/// </summary>
public sealed class Wait
{
    // One shared instance: the scheduler reads it right after the sequence yields, so waiting allocates nothing.
    [ThreadStatic]
    private static Wait? s_shared;

    private Wait()
    {
    }

    public static readonly object? NextFrame;

    public float Seconds { get; private set; }

    public static Wait For(float seconds)
    {
        var w = s_shared ??= new Wait();
        w.Seconds = seconds;
        return w;
    }
}
