/*
 * Renders filtered noise for a build, adding it to the music buses and the reverb send. Progress
 * through the voice, from 0 towards 1, drives both band-pass cutoff and loudness. Noise and filter
 * state carry over between Render calls.
 */
namespace FlipBeat.Game.Content;

/// <summary>A noise sweep that rises in pitch and loudness over a build and stops dead on the next downbeat.</summary>
public sealed class RiserVoice : Voice
{
    private readonly float _velocity;
    private readonly float _seconds;
    /// <summary>
    /// Not readonly: Next changes the struct, and a readonly field would advance only a copy.
    /// </summary>
    private NoiseSource _noiseL;
    private NoiseSource _noiseR;
    private StateVariableFilter _filterL;
    private StateVariableFilter _filterR;

    public RiserVoice(int start, float seconds, float velocity, int sampleRate, uint seed)
        : base(start, (int)(seconds * sampleRate), sampleRate)
    {
        _velocity = velocity;
        _seconds = seconds;
        _noiseL = new NoiseSource(seed);
        _noiseR = new NoiseSource(seed * 31u + 7u);
    }

    protected override void Render(int local, int offset, int count, MixBus bus)
    {
        var sr = (float)SampleRate;
        for (var i = 0; i < count; i++)
        {
            var frame = local + i;
            var progress = frame / sr / _seconds;
            // Also retunes at the start of each call, which may fall between control-rate frames.
            if (frame % ControlRate == 0 || i == 0)
            {
                // Exponential sweep from 250 Hz towards 250 × 36 = 9000 Hz; halfway it is at 1500
                // Hz.
                var hz = 250f * MathF.Pow(36f, progress);
                _filterL.SetCutoff(hz, 0.55f, sr);
                _filterR.SetCutoff(hz * 1.06f, 0.55f, sr);
            }
            _filterL.Process(_noiseL.Next());
            _filterR.Process(_noiseR.Next());
            var amp = progress * progress * 0.28f * _velocity * Tail(frame);
            bus.MusicL[offset + i] += _filterL.Band * amp;
            bus.MusicR[offset + i] += _filterR.Band * amp;
            bus.ReverbSend[offset + i] += (_filterL.Band + _filterR.Band) * amp * 0.2f;
        }
    }
}
