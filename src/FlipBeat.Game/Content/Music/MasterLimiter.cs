namespace FlipBeat.Game.Content;

/// <summary>
/// The last stage of the mix: a gentle saturation for loudness, then an offline look-ahead
/// limiter that brings every peak under the ceiling. Working on the whole song at once lets
/// the gain start falling before a peak arrives, so nothing is ever clipped.
/// </summary>
public static class MasterLimiter
{
    /// <summary>−1.2 dBFS: a little under the −1 dBFS the mix promises.</summary>
    public const float Ceiling = 0.8710f;

    /// <summary>Limits interleaved stereo in place.</summary>
    public static void Apply(float[] interleaved, int sampleRate, float attackSeconds = 0.0015f, float releaseSeconds = 0.12f)
    {
        var frames = interleaved.Length / 2;
        if (frames == 0)
        {
            return;
        }
        var gain = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            var peak = MathF.Max(MathF.Abs(interleaved[2 * i]), MathF.Abs(interleaved[2 * i + 1]));
            gain[i] = peak > Ceiling ? Ceiling / peak : 1f;
        }
        // Recover slowly after a peak...
        var release = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
        var g = 1f;
        for (var i = 0; i < frames; i++)
        {
            g += (1f - g) * release;
            if (gain[i] < g)
            {
                g = gain[i];
            }
            gain[i] = g;
        }
        // ...and lean into it ahead of time, at a bounded slope, so the gain never steps.
        var slope = 1f / MathF.Max(1f, attackSeconds * sampleRate);
        var next = 1f;
        for (var i = frames - 1; i >= 0; i--)
        {
            next = MathF.Min(gain[i], next + slope);
            gain[i] = next;
        }
        for (var i = 0; i < frames; i++)
        {
            var l = interleaved[2 * i] * gain[i];
            var r = interleaved[2 * i + 1] * gain[i];
            interleaved[2 * i] = Math.Clamp(l, -Ceiling, Ceiling);
            interleaved[2 * i + 1] = Math.Clamp(r, -Ceiling, Ceiling);
        }
    }

    /// <summary>A soft knee for the summed mix: linear up to 0.5, then rounding off toward 1.</summary>
    public static float Saturate(float x)
    {
        var a = MathF.Abs(x);
        if (a <= 0.5f)
        {
            return x;
        }
        var over = a - 0.5f;
        var shaped = 0.5f + over / (1f + over * 1.2f);
        return x < 0f ? -shaped : shaped;
    }
}
