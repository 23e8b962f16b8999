namespace FlipBeat.Game.Content;

/// <summary>
/// Beats as an imported song's analysis heard them (seconds, rising): a heard tempo drifts from any steady one,
/// so what lies on the grid is measured from the nearest heard beat and the gap to the next.
/// </summary>
public static class HeardBeats
{
    /// <summary>True when <paramref name="seconds"/> lies on a heard beat or on a 1/<paramref name="division"/> part of the gap to the next.</summary>
    public static bool OnGrid(IReadOnlyList<float> beats, float secondsPerBeat, float seconds, int division, float tolerance)
    {
        var i = Before(beats, seconds);
        var start = i < 0 ? beats[0] : beats[i];
        var gap = i >= 0 && i + 1 < beats.Count ? beats[i + 1] - beats[i] : secondsPerBeat;
        var unit = gap / division;
        var n = MathF.Round((seconds - start) / unit);
        return MathF.Abs(seconds - start - n * unit) <= tolerance;
    }

    /// <summary>The last beat at or before <paramref name="seconds"/> (a hair early counts), or -1.</summary>
    public static int Before(IReadOnlyList<float> beats, float seconds)
    {
        int lo = 0, hi = beats.Count - 1, found = -1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            if (beats[mid] <= seconds + 1e-3f)
            {
                found = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return found;
    }
}
