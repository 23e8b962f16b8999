/*
 * Renders one bass note into both music channels alike, so it sits in the centre and sends nothing
 * to delay or reverb. The constructor turns the note into a length and a phase step; Render
 * continues from the phase, level and filter state left by the previous block, so blocks must
 * follow each other from frame 0. As in ArpVoice, envelope and cutoff are refreshed every
 * ControlRate frames.
 */
namespace FlipBeat.Game.Content;

/// <summary>A saw (or pulse) through a resonant low-pass that snaps open on each note, over a clean sine sub.</summary>
public sealed class BassVoice : Voice
{
    /// <summary>
    /// Shared by all notes because nothing in it depends on the song's tone, and static so the base
    /// call can already use it.
    /// </summary>
    private static readonly Envelope s_envelope = new(0.003f, 0.12f, 0.75f, 0.04f);

    private readonly float _velocity;
    private readonly float _gate;
    private readonly float _step;
    private readonly SongTone _tone;
    private float _phase;
    private float _level;
    private float _levelStep;
    private StateVariableFilter _filter;

    public BassVoice(int start, NoteEvent note, SongTone tone, int sampleRate)
        : base(start, (int)(s_envelope.Length(note.Gate) * sampleRate), sampleRate)
    {
        _velocity = note.Velocity;
        _gate = note.Gate;
        _step = Oscillator.MidiToHz(note.Note) / sampleRate;
        _tone = tone;
    }

    protected override void Render(int local, int offset, int count, MixBus bus)
    {
        var sr = (float)SampleRate;
        var left = bus.MusicL;
        var right = bus.MusicR;
        var step = _step;
        var width = _tone.BassPulseWidth;
        var phase = _phase;
        var level = _level;
        var levelStep = _levelStep;
        var filter = _filter;
        var gain = _velocity * 0.62f;
        var fade = FadeStart;
        for (var i = 0; i < count; i++)
        {
            var frame = local + i;
            // Filter and level settings carry over between blocks, so they change only on control steps.
            if (frame % ControlRate == 0)
            {
                var t = frame / sr;
                // Spreads the change up to the next control step over its frames, which avoids
                // audible steps in volume.
                levelStep = (s_envelope.Level(t + ControlRate / sr, _gate) - level) / ControlRate;
                // Velocity scales the sweep as well as the volume, so softer notes are also
                // duller. With cutoff 300, envelope 900 and velocity 0.75 it starts at 975 and
                // falls to about 548 after 0.09 s.
                filter.SetCutoff(_tone.BassCutoff + _tone.BassEnvelope * MathF.Exp(-t / 0.09f) * _velocity, _tone.BassResonance, sr);
            }
            phase = Oscillator.Advance(phase, step);
            // A pulse width of zero or less selects the saw.
            filter.Process(width > 0f ? Oscillator.Pulse(phase, step, width) : Oscillator.Saw(phase, step));
            // The sine joins after the filter, so the sweep leaves it alone, and it reads the same
            // phase, so it stays locked to the filtered wave.
            var v = Drive(filter.Low * 0.8f + Oscillator.Sine(phase) * 0.55f) * level * gain;
            if (frame >= fade)
            {
                v *= Tail(frame);
            }
            left[offset + i] += v;
            right[offset + i] += v;
            level += levelStep;
        }
        _phase = phase;
        _level = level;
        _levelStep = levelStep;
        _filter = filter;
    }
}
