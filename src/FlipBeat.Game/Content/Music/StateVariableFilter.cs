namespace FlipBeat.Game.Content;

/// <summary>
/// A trapezoidal state-variable filter (low, band and high pass at once). Stable under fast
/// cutoff changes, so envelopes can sweep it; the coefficients are cheap to recompute every
/// few samples.
/// </summary>
public struct StateVariableFilter
{
    private float _ic1;
    private float _ic2;
    private float _a1;
    private float _a2;
    private float _a3;
    private float _k;

    public float Low;
    public float Band;
    public float High;

    public void SetCutoff(float hz, float resonance, float sampleRate)
    {
        hz = Math.Clamp(hz, 20f, sampleRate * 0.45f);
        var g = MathF.Tan(MathF.PI * hz / sampleRate);
        _k = 2f - 2f * Math.Clamp(resonance, 0f, 0.97f);
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    /// <summary>Takes another filter's cutoff and resonance, keeping this one's state: a stereo pair tunes once.</summary>
    public void TuneLike(in StateVariableFilter other)
    {
        _a1 = other._a1;
        _a2 = other._a2;
        _a3 = other._a3;
        _k = other._k;
    }

    public void Process(float x)
    {
        var v3 = x - _ic2;
        var v1 = _a1 * _ic1 + _a2 * v3;
        var v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = x - _k * v1 - v2;
    }
}
