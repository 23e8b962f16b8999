using FlipBeat.Engine;

namespace FlipBeat.Host.Driver;

/// <summary>
/// Turns one real frame time into engine steps of at most <see cref="GameTime.MaxFrame"/>, so a stall does not
/// cost the game's clocks any time and they stay with the music playing on the device.
/// </summary>
public static class FrameFeeder
{
    /// <summary>Longer than this (a machine that slept) is not caught up; the game just goes on.</summary>
    public const double MaxCatchUp = 2.0;

    /// <summary>How many steps the real frame takes, and the length of each.</summary>
    public static int Split(double realSeconds, out float stepSeconds)
    {
        var real = Math.Clamp(realSeconds, 0.0, MaxCatchUp);
        var steps = Math.Max(1, (int)Math.Ceiling(real / GameTime.MaxFrame - 1e-9));
        stepSeconds = (float)(real / steps);
        return steps;
    }
}
