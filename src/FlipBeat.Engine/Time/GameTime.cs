namespace FlipBeat.Engine;

/// <summary>The clocks behaviours read. Scaled time stops while the time scale is 0; unscaled time does not.</summary>
public sealed class GameTime
{
    public const float FixedStep = 0.02f;

    /// <summary>Longest frame the engine accepts, so a stall does not teleport objects.</summary>
    public const float MaxFrame = 1f / 3f;

    private readonly Func<DateTime> _localNow;
    internal double _time;
    internal double _unscaledTime;

    internal GameTime(Func<DateTime> localNow) => _localNow = localNow;

    /// <summary>Scaled seconds of this frame (the fixed step inside a physics step).</summary>
    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the world started.</summary>
    public float TimeSinceStart => (float)_time;

    public double TimeSinceStartPrecise => _time;

    public float UnscaledTime => (float)_unscaledTime;

    public float TimeScale { get; set; } = 1f;

    public float FixedDeltaTime => FixedStep;

    public long FrameCount { get; internal set; }

    /// <summary>Kept for the host, which steps the world 60 times a second whatever it says, and draws unpaced at 0.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Kept for the host: 0 turns vertical sync off.</summary>
    public int VSyncCount { get; set; } = 1;

    /// <summary>
    /// Set by a host with a window: the frames it shows a second, which need not be the steps a second.
    /// 0 when no host says (headless).
    /// </summary>
    public int FramesShownPerSecond { get; set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>The device's local date and time.</summary>
    public DateTime LocalNow => _localNow();
}
