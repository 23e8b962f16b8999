/*
 * Synthesises one snare hit and adds it to the drum and reverb buses a block at a time. Phases,
 * envelopes and filter state pass from one Render call to the next through fields, so blocks must
 * come in order, each once. SongRenderer turns a voice into a hit that snares of equal velocity
 * share.
 */
namespace FlipBeat.Game.Content;

/// <summary>Two tuned drum-head tones under a burst of high-passed noise.</summary>
public sealed class SnareVoice : Voice
{
    private readonly float _velocity;
    private readonly float _toneDecay;
    private readonly float _noiseDecay;
    private float _p1;
    private float _p2;
    private float _tone = 1f;
    private float _noiseEnv = 1f;
    private NoiseSource _noise;
    private StateVariableFilter _filter;

    public SnareVoice(int start, float velocity, int sampleRate, uint seed)
        : base(start, (int)(0.32f * sampleRate), sampleRate)
    {
        _velocity = velocity;
        _toneDecay = Decay(0.045f, sampleRate);
        _noiseDecay = Decay(0.09f, sampleRate);
        _noise = new NoiseSource(seed);
        _filter.SetCutoff(1500f, 0.1f, sampleRate);
    }

    protected override void Render(int local, int offset, int count, MixBus bus)
    {
        var s1 = 185f / SampleRate;
        var s2 = 330f / SampleRate;
        var left = bus.DrumL;
        var right = bus.DrumR;
        var send = bus.ReverbSend;
        var p1 = _p1;
        var p2 = _p2;
        var tone = _tone;
        var noiseEnv = _noiseEnv;
        var noise = _noise;
        // The filter is a struct, so this is a working copy that must be stored back after the
        // loop.
        var filter = _filter;
        var fade = FadeStart;
        for (var i = 0; i < count; i++)
        {
            p1 = Oscillator.Advance(p1, s1);
            p2 = Oscillator.Advance(p2, s2);
            filter.Process(noise.Next());
            var v = ((Oscillator.Sine(p1) + 0.5f * Oscillator.Sine(p2)) * tone * 0.45f + filter.High * noiseEnv * 0.5f) * _velocity;
            // local + i counts frames within the hit, while offset + i indexes the bus.
            if (local + i >= fade)
            {
                v *= Tail(local + i);
            }
            left[offset + i] += v;
            right[offset + i] += v;
            send[offset + i] += v * 0.22f;
            // Decaying after the mix lets the first frame sound at full level.
            tone *= _toneDecay;
            noiseEnv *= _noiseDecay;
        }
        _p1 = p1;
        _p2 = p2;
        _tone = tone;
        _noiseEnv = noiseEnv;
        _noise = noise;
        _filter = filter;
    }
}
