namespace FlipBeat.Game.Content;

/// <summary>
/// Band-limited waveforms from a phase in 0..1 and its step per sample. The polynomial step
/// correction smooths each jump over two samples, which removes most of the aliasing a naive
/// saw or square would fold back into the audible range.
/// </summary>
public static class Oscillator
{
    private const int TableSize = 4096;
    private static readonly float[] s_sine = BuildSine();

    public static float Sine(float phase)
    {
        var x = phase * TableSize;
        var i = (int)x;
        var f = x - i;
        i &= TableSize - 1;
        return s_sine[i] + (s_sine[i + 1] - s_sine[i]) * f;
    }

    public static float Saw(float phase, float step) => 2f * phase - 1f - Blep(phase, step);

    public static float Pulse(float phase, float step, float width)
    {
        var v = phase < width ? 1f : -1f;
        v += Blep(phase, step);
        var shifted = phase - width;
        if (shifted < 0f)
        {
            shifted += 1f;
        }
        // A pulse narrower than half the period has a DC level of 2 × width − 1; take it off so the wave is centred.
        return v - Blep(shifted, step) - (2f * width - 1f);
    }

    /// <summary>
    /// A saw and a square on one phase, mixed: both jump at the top of the cycle, so that jump's
    /// correction is worked out once.
    /// </summary>
    public static float SawAndSquare(float phase, float step, float saw, float square)
    {
        var top = Blep(phase, step);
        var shifted = phase < 0.5f ? phase + 0.5f : phase - 0.5f;
        var sq = (phase < 0.5f ? 1f : -1f) + top - Blep(shifted, step);
        return saw * (2f * phase - 1f - top) + square * sq;
    }

    /// <summary>Advances a phase by its step and wraps it into 0..1.</summary>
    public static float Advance(float phase, float step)
    {
        phase += step;
        return phase >= 1f ? phase - 1f : phase;
    }

    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    private static float Blep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    private static float[] BuildSine()
    {
        var table = new float[TableSize + 1];
        for (var i = 0; i <= TableSize; i++)
        {
            table[i] = MathF.Sin(2f * MathF.PI * i / TableSize);
        }
        return table;
    }
}
