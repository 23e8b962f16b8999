namespace FlipBeat.Game.Content;

/// <summary>
/// The last stage of the mix: a gentle saturation for loudness, then a look-ahead limiter that
/// brings every peak under the ceiling. The gain is worked out while the song renders (falling at
/// once to meet a peak, recovering slowly after it); once the song is complete a backward pass
/// makes the gain start falling a little before each peak, so nothing is ever clipped and the
/// gain never steps.
/// </summary>
public sealed class MasterLimiter
{
    /// <summary>−1.2 dBFS: a little under the −1 dBFS the mix promises.</summary>
    public const float Ceiling = 0.8710f;

    private readonly float[] _gain;
    private readonly float _release;
    private readonly float _slope;
    private float _current = 1f;

    public MasterLimiter(int frames, int sampleRate, float attackSeconds = 0.0015f, float releaseSeconds = 0.12f)
    {
        _gain = new float[frames];
        _release = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
        _slope = 1f / MathF.Max(1f, attackSeconds * sampleRate);
    }

    /// <summary>Notes one frame's peak; frames must come in order.</summary>
    public void Track(int frame, float left, float right)
    {
        var peak = MathF.Max(MathF.Abs(left), MathF.Abs(right));
        var g = _current + (1f - _current) * _release;
        if (peak * g > Ceiling)
        {
            g = Ceiling / peak;
        }
        _current = g;
        _gain[frame] = g;
    }

    /// <summary>Applies the gain to the interleaved stereo the frames were tracked from.</summary>
    public void Apply(float[] interleaved)
    {
        var next = 1f;
        for (var i = _gain.Length - 1; i >= 0; i--)
        {
            next = MathF.Min(_gain[i], next + _slope);
            interleaved[2 * i] = Math.Clamp(interleaved[2 * i] * next, -Ceiling, Ceiling);
            interleaved[2 * i + 1] = Math.Clamp(interleaved[2 * i + 1] * next, -Ceiling, Ceiling);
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
