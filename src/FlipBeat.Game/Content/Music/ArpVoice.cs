/*
 * Renders one arpeggio note by adding it to the music, delay and reverb buffers of a MixBus. The
 * constructor fixes pitch, pan and total length; Render then runs block by block, keeping
 * oscillator phase, level and filter state in fields between calls. Blocks must therefore arrive
 * in order and without gaps, starting at frame 0, where the first filter cutoff and level slope
 * are set. Envelope and cutoff are worked out once per ControlRate frames, and the level moves in
 * a straight line between those points.
 */
namespace FlipBeat.Game.Content;

/// <summary>A plucked saw-and-square with a filter that snaps shut, panned from side to side note by note.</summary>
public sealed class ArpVoice : Voice
{
    private readonly Envelope _envelope;
    private readonly SongTone _tone;
    private readonly float _velocity;
    private readonly float _gate;
    private readonly float _step;
    private readonly float _left;
    private readonly float _right;
    private float _phase;
    private float _level;
    private float _levelStep;
    private StateVariableFilter _filter;

    /// <summary>
    /// The envelope is built here as well as in the body because the base call runs before the
    /// fields are set, so both must use the same numbers. A gate of 0.2 s gives 0.2 + 0.09 = 0.29 s
    /// of sound.
    /// </summary>
    public ArpVoice(int start, NoteEvent note, SongTone tone, int sampleRate)
        : base(start, (int)(new Envelope(0.002f, tone.ArpDecay, 0.2f, 0.09f).Length(note.Gate) * sampleRate), sampleRate)
    {
        _envelope = new Envelope(0.002f, tone.ArpDecay, 0.2f, 0.09f);
        _tone = tone;
        _velocity = note.Velocity;
        _gate = note.Gate;
        // Cycles per sample, the amount by which the phase moves for each frame.
        _step = Oscillator.MidiToHz(note.Note) / sampleRate;
        (_left, _right) = MixBus.Pan(note.Index % 2 == 0 ? -0.35f : 0.35f);
    }

    protected override void Render(int local, int offset, int count, MixBus bus)
    {
        var sr = (float)SampleRate;
        var outL = bus.MusicL;
        var outR = bus.MusicR;
        var delay = bus.DelaySend;
        var reverb = bus.ReverbSend;
        var step = _step;
        var phase = _phase;
        var level = _level;
        var levelStep = _levelStep;
        var filter = _filter;
        var gain = _velocity * 0.3f;
        var fade = FadeStart;
        var done = 0;
        while (done < count)
        {
            var frame = local + done;
            // Filter and level settings carry over between blocks, so they change only on control steps.
            if (frame % ControlRate == 0)
            {
                var t = frame / sr;
                // The slope aims at the envelope one control step ahead and starts from the level
                // actually reached, so rounding errors don't build up.
                levelStep = (_envelope.Level(t + ControlRate / sr, _gate) - level) / ControlRate;
                // With a cutoff of 1400, an envelope of 2200 and a decay of 0.22, the filter
                // starts at 3600 and is down to about 2209 after 0.132 s.
                filter.SetCutoff(_tone.ArpCutoff + _tone.ArpEnvelope * MathF.Exp(-t / (_tone.ArpDecay * 0.6f)), 0.3f, sr);
            }
            // Stops at the block's end or the next control step, whichever is nearer, so the inner
            // loop needs no control check.
            var n = Math.Min(count - done, ControlRate - frame % ControlRate);
            var o = offset + done;
            for (var i = 0; i < n; i++, o++)
            {
                phase = Oscillator.Advance(phase, step);
                filter.Process(Oscillator.SawAndSquare(phase, step, 0.7f, 0.3f));
                var v = filter.Low * level * gain;
                if (frame + i >= fade)
                {
                    v *= Tail(frame + i);
                }
                outL[o] += v * _left;
                outR[o] += v * _right;
                delay[o] += v * 0.35f;
                reverb[o] += v * 0.2f;
                level += levelStep;
            }
            done += n;
        }
        _phase = phase;
        _level = level;
        _levelStep = levelStep;
        _filter = filter;
    }
}
