/*
 * Renders one kick drum, identical on both sides, into the drum bus only, with nothing sent to
 * echo or reverb. Three envelopes start at 1 and shrink by their own factor each frame: one for
 * the body, one for the pitch drop, one for the noise click. Render works on local copies and
 * stores them back at the end, so the next block continues the same waveform.
 */
namespace FlipBeat.Game.Content;

/// <summary>A sine that falls quickly from a high pitch to its body, with a noise click on top and some drive.</summary>
public sealed class KickVoice : Voice
{
    private readonly float _velocity;
    private readonly float _basePitch;
    private readonly float _ampDecay;
    private readonly float _pitchDecay;
    private readonly float _clickDecay;
    private float _phase;
    private float _amp = 1f;
    private float _pitchEnv = 1f;
    private float _click = 1f;
    private NoiseSource _noise;

    /// <summary>
    /// KickDecay scales both the voice's length and its amplitude decay, so a longer kick keeps its
    /// proportions.
    /// </summary>
    public KickVoice(int start, float velocity, SongTone tone, int sampleRate, uint seed)
        : base(start, (int)(tone.KickDecay * 1.6f * sampleRate), sampleRate)
    {
        _velocity = velocity;
        _basePitch = tone.KickPitch;
        _ampDecay = Decay(tone.KickDecay * 0.45f, sampleRate);
        _pitchDecay = Decay(0.032f, sampleRate);
        _clickDecay = Decay(0.0025f, sampleRate);
        _noise = new NoiseSource(seed);
    }

    protected override void Render(int local, int offset, int count, MixBus bus)
    {
        var inv = 1f / SampleRate;
        var left = bus.DrumL;
        var right = bus.DrumR;
        var phase = _phase;
        var amp = _amp;
        var pitchEnv = _pitchEnv;
        var click = _click;
        var noise = _noise;
        var gain = 0.72f * _velocity;
        var fade = FadeStart;
        for (var i = 0; i < count; i++)
        {
            // With a base pitch of 48 Hz the sine starts at 238 Hz and sinks toward 48 Hz as the
            // pitch envelope dies away.
            phase = Oscillator.Advance(phase, (_basePitch + 190f * pitchEnv) * inv);
            // Velocity is applied after the drive, so a softer hit is quieter but equally
            // distorted.
            var v = Drive((Oscillator.Sine(phase) * amp + noise.Next() * click * 0.25f) * 1.6f) * gain;
            if (local + i >= fade)
            {
                v *= Tail(local + i);
            }
            left[offset + i] += v;
            right[offset + i] += v;
            amp *= _ampDecay;
            pitchEnv *= _pitchDecay;
            click *= _clickDecay;
        }
        _phase = phase;
        _amp = amp;
        _pitchEnv = pitchEnv;
        _click = click;
        _noise = noise;
    }
}
