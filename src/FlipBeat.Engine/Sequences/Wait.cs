namespace FlipBeat.Engine;

/// <summary>
/// What a sequence yields: <see cref="NextFrame"/> waits one frame, which goes on while paused;
/// <see cref="For"/> waits seconds of scaled time.
/// </summary>
public readonly struct Wait
{
    private Wait(float seconds) => Seconds = seconds;

    /// <summary>Resume on the next frame, paused or not.</summary>
    public static Wait NextFrame => default;

    /// <summary>Seconds of scaled time to wait; zero for a wait of one frame.</summary>
    public float Seconds { get; }

    public static Wait For(float seconds) => new(seconds);
}
