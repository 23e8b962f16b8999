/*
 * Renders one hi-hat stroke into the drum bus and the reverb send, a block at a time. The open
 * flag picks only the length, decay and pan; noise, ring and filter tuning are the same for both
 * kinds. Phases, envelope, noise and filter carry over in fields between Render calls, so a
 * voice's blocks must be rendered in order and once each.
 */
namespace FlipBeat.Game.Content;

/// <summary>High-passed noise with a little metallic ring; open hats ring longer.</summary>
public sealed class HatVoice : Voice
{
    private readonly float _velocity;
    private readonly float _decay;
    private readonly float _left;
    private readonly float _right;
    private float _env = 1f;
    private float _m1;
    private float _m2;
    private float _m3;
    private NoiseSource _noise;
    private StateVariableFilter _filter;

    /// <summary>
    /// At 44100 Hz a closed hat lasts about 4851 frames and an open one about 24255.
    /// </summary>
    public HatVoice(int start, float velocity, bool open, int sampleRate, uint seed)
        : base(start, (int)((open ? 0.55f : 0.11f) * sampleRate), sampleRate)
    {
        _velocity = velocity;
        _decay = Decay(open ? 0.16f : 0.028f, sampleRate);
        (_left, _right) = MixBus.Pan(open ? -0.15f : 0.2f);
        _noise = new NoiseSource(seed);
        _filter.SetCutoff(7200f, 0.2f, sampleRate);
    }

    protected override void Render(int local, int offset, int count, MixBus bus)
    {
        var s1 = 3150f / SampleRate;
        var s2 = 4710f / SampleRate;
        var s3 = 6380f / SampleRate;
        var outL = bus.DrumL;
        var outR = bus.DrumR;
        var send = bus.ReverbSend;
        var m1 = _m1;
        var m2 = _m2;
        var m3 = _m3;
        var env = _env;
        var noise = _noise;
        var filter = _filter;
        var gain = 0.42f * _velocity;
        var fade = FadeStart;
        for (var i = 0; i < count; i++)
        {
            m1 = Oscillator.Advance(m1, s1);
            m2 = Oscillator.Advance(m2, s2);
            m3 = Oscillator.Advance(m3, s3);
            // Three square waves sum to -3, -1, 1 or 3, so the ring adds at most 0.36 to the noise
            // ahead of the high-pass.
            var metal = (m1 < 0.5f ? 1f : -1f) + (m2 < 0.5f ? 1f : -1f) + (m3 < 0.5f ? 1f : -1f);
            filter.Process(noise.Next() + metal * 0.12f);
            var v = filter.High * env * gain;
            if (local + i >= fade)
            {
                v *= Tail(local + i);
            }
            outL[offset + i] += v * _left;
            outR[offset + i] += v * _right;
            send[offset + i] += v * 0.08f;
            env *= _decay;
        }
        // Without this write-back the next block would start again from this block's opening
        // phases and envelope.
        _m1 = m1;
        _m2 = m2;
        _m3 = m3;
        _env = env;
        _noise = noise;
        _filter = filter;
    }
}
