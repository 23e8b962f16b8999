/*
 * Renders a three-second crash and boom into the drum bus and the reverb send. Each side has its
 * own noise and filter, which makes the crash wide, while one shared sine keeps the boom in the
 * centre. Render advances the fields directly, frame by frame, so blocks must follow each other
 * without gaps or repeats.
 */
namespace FlipBeat.Game.Content;

/// <summary>The hit at the top of a drop: a wide crash of filtered noise over a falling boom.</summary>
public sealed class ImpactVoice : Voice
{
    private readonly float _velocity;
    private readonly float _crashDecay;
    private readonly float _boomDecay;
    private float _crash = 1f;
    private float _boom = 1f;
    private float _phase;
    private NoiseSource _noiseL;
    private NoiseSource _noiseR;
    private StateVariableFilter _filterL;
    private StateVariableFilter _filterR;

    public ImpactVoice(int start, float velocity, int sampleRate, uint seed)
        : base(start, (int)(3f * sampleRate), sampleRate)
    {
        _velocity = velocity;
        _crashDecay = Decay(0.75f, sampleRate);
        _boomDecay = Decay(0.45f, sampleRate);
        _noiseL = new NoiseSource(seed);
        // With wrapping uint arithmetic this never equals the left seed, even for 0, which gives
        // 13; equal seeds would collapse the crash to mono.
        _noiseR = new NoiseSource(seed * 7919u + 13u);
        _filterL.SetCutoff(3800f, 0.1f, sampleRate);
        _filterR.SetCutoff(3800f, 0.1f, sampleRate);
    }

    protected override void Render(int local, int offset, int count, MixBus bus)
    {
        var sr = (float)SampleRate;
        for (var i = 0; i < count; i++)
        {
            // The boom's own envelope bends its pitch: 66 Hz at the first frame, 51 Hz once the
            // envelope has halved, then toward 36 Hz.
            _phase = Oscillator.Advance(_phase, (36f + 30f * _boom) / sr);
            var boom = Oscillator.Sine(_phase) * _boom * 0.5f;
            _filterL.Process(_noiseL.Next());
            _filterR.Process(_noiseR.Next());
            var tail = Tail(local + i) * _velocity;
            var l = (_filterL.High * _crash * 0.3f + boom) * tail;
            var r = (_filterR.High * _crash * 0.3f + boom) * tail;
            bus.DrumL[offset + i] += l;
            bus.DrumR[offset + i] += r;
            bus.ReverbSend[offset + i] += (l + r) * 0.15f;
            _crash *= _crashDecay;
            _boom *= _boomDecay;
        }
    }
}
