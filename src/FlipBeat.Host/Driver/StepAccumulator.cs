namespace FlipBeat.Host.Driver;

/// <summary>
/// Turns the time each displayed frame brings into whole steps of 1/60 s, keeping what is left for the next
/// frame, so every rule applied once a step plays the same at any display rate. The time left is kept within
/// half a step either side (steps are taken by rounding), so the world is on the clock on average, not half a
/// step behind it, and a display at 60 Hz with a little jitter still gets one step a frame.
/// </summary>
public sealed class StepAccumulator
{
    /// <summary>The world's step, the same float the world adds to its clocks.</summary>
    public const float Step = 1f / 60f;

    /// <summary>
    /// At most this many steps (a second) in one displayed frame; what is over waits for the next frames. A hang of
    /// up to a second is caught up in the frame after it, so the world is back with the song at once.
    /// </summary>
    public const int MaxStepsPerFrame = 60;

    /// <summary>More time than this owed (a machine that slept) is not caught up; the game just goes on.</summary>
    public const double MaxOwed = FrameFeeder.MaxCatchUp;

    /// <summary>Seconds brought but not yet stepped; negative when a step was taken a little early.</summary>
    public double Owed { get; private set; }

    /// <summary>How many steps the world takes for a frame that brought <paramref name="seconds"/>.</summary>
    public int Take(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0)
        {
            seconds = 0;
        }
        Owed = Math.Min(Owed + seconds, MaxOwed);
        var due = (int)Math.Floor((Owed / Step) + 0.5);
        var steps = Math.Clamp(due, 0, MaxStepsPerFrame);
        Owed -= steps * (double)Step;
        return steps;
    }

    /// <summary>Forgets what is owed: the next frame starts afresh.</summary>
    public void Reset() => Owed = 0;
}
