namespace FlipBeat.Engine;

// What a host needs to start a run again exactly where it began: the moment a scene opens, and the clocks then.
public sealed partial class World
{
    /// <summary>Told as a scene opens, before its builder runs: the clocks and the random draws the scene starts from.</summary>
    public event Action<World, int>? SceneOpening;

    /// <summary>The clocks as they stand; setting them makes the next frames step as from that moment.</summary>
    public WorldClocks Clocks
    {
        get => new(Time._time, Time._unscaledTime, _accumulator, Time.FrameCount, Time.TimeScale, Time.DeltaTime, Time.UnscaledDeltaTime);
        set
        {
            Time._time = value.Time;
            Time._unscaledTime = value.UnscaledTime;
            _accumulator = value.PhysicsLeftover;
            Time.FrameCount = value.FrameCount;
            Time.TimeScale = value.TimeScale;
            Time.DeltaTime = value.DeltaTime;
            Time.UnscaledDeltaTime = value.UnscaledDeltaTime;
        }
    }
}
