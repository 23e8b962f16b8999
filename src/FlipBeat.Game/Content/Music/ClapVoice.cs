/*
 * Renders one clap from filtered noise into the drum channels, with a share sent to the reverb.
 * Two decaying levels shape it: a short one that restarts for each slap and a longer one that
 * begins later, and the louder of the two is used at each frame. Both levels, the noise and the
 * filter live on between Render calls, so blocks must come in order.
 */
namespace FlipBeat.Game.Content;

/// <summary>Three quick noise slaps and a tail, band-passed, like hands clapped together.</summary>
public sealed class ClapVoice : Voice
{
    private readonly float _velocity;
    private readonly float _slapDecay;
    private readonly float _tailDecay;
    /// <summary>
    /// At 44100 Hz the gap is 463 frames and the tail starts at 1234, after the third slap at 926
    /// and while it is still dying away.
    /// </summary>
    private readonly int _slapGap;
    private readonly int _tailStart;
    private float _slap = 1f;
    private float _tail = 0.55f;
    private NoiseSource _noise;
    private StateVariableFilter _filter;

    public ClapVoice(int start, float velocity, int sampleRate, uint seed)
        : base(start, (int)(0.38f * sampleRate), sampleRate)
    {
        _velocity = velocity;
        _slapDecay = Decay(0.0035f, sampleRate);
        _tailDecay = Decay(0.1f, sampleRate);
        _slapGap = (int)(0.0105f * sampleRate);
        _tailStart = (int)(0.028f * sampleRate);
        _noise = new NoiseSource(seed);
        _filter.SetCutoff(1250f, 0.45f, sampleRate);
    }

    protected override void Render(int local, int offset, int count, MixBus bus)
    {
        var left = bus.DrumL;
        var right = bus.DrumR;
        var send = bus.ReverbSend;
        var slap = _slap;
        var tail = _tail;
        var noise = _noise;
        var filter = _filter;
        var fade = FadeStart;
        for (var i = 0; i < count; i++)
        {
            // Frame 0 is left out because the level already starts at 1. With a gap of 463 the
            // restarts fall on 463 and 926, and 1389 is excluded, which makes three slaps.
            var frame = local + i;
            // Each of the three slaps restarts the short envelope; then the longer tail takes over.
            if (frame > 0 && frame < 3 * _slapGap && frame % _slapGap == 0)
            {
                slap = 1f;
            }
            var env = slap;
            if (frame >= _tailStart)
            {
                // Taking the maximum lets the tail emerge from under the last slap without a jump
                // in volume.
                env = MathF.Max(env, tail);
                // Decays from the tail's start onward, so it enters at its full 0.55.
                tail *= _tailDecay;
            }
            slap *= _slapDecay;
            filter.Process(noise.Next());
            var v = filter.Band * env * 1.5f * _velocity;
            if (frame >= fade)
            {
                v *= Tail(frame);
            }
            // The slight imbalance places the clap just right of centre.
            left[offset + i] += v * 0.95f;
            right[offset + i] += v * 1.05f;
            send[offset + i] += v * 0.35f;
        }
        _slap = slap;
        _tail = tail;
        _noise = noise;
        _filter = filter;
    }
}
