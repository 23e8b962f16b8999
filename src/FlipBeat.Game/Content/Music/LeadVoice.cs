/*
 * Renders one lead note into the melodic bus, with sends to the echo and the reverb. Two
 * oscillators and a sub run every frame, while envelope, vibrato and filter cutoff are worked out
 * only every ControlRate frames. Those slower settings live in fields between blocks, and the
 * first ones are made at frame 0, so rendering has to begin there and go on in order.
 */
namespace FlipBeat.Game.Content;

/// <summary>Two detuned saws spread left and right with a sub below, a delayed vibrato and a filter that opens on each note.</summary>
public sealed class LeadVoice : Voice
{
    private static readonly Envelope s_envelope = new(0.008f, 0.3f, 0.72f, 0.2f);

    private readonly SongTone _tone;
    private readonly float _velocity;
    private readonly float _gate;
    private readonly float _baseStep;
    private readonly float _detune;
    private float _phaseA;
    /// <summary>
    /// Starts half a cycle away from the first oscillator, so the two do not begin the note in
    /// step.
    /// </summary>
    private float _phaseB = 0.5f;
    private float _phaseSub;
    private float _stepA;
    private float _stepB;
    private float _level;
    private float _levelStep;
    private StateVariableFilter _filterL;
    private StateVariableFilter _filterR;

    public LeadVoice(int start, NoteEvent note, SongTone tone, int sampleRate)
        : base(start, (int)(s_envelope.Length(note.Gate) * sampleRate), sampleRate)
    {
        _tone = tone;
        _velocity = note.Velocity;
        _gate = note.Gate;
        _baseStep = Oscillator.MidiToHz(note.Note) / sampleRate;
        // A frequency ratio that divides one oscillator's step and multiplies the other's: 14
        // cents gives about 1.0081, which puts them 28 cents apart around the true pitch.
        _detune = MathF.Pow(2f, tone.LeadDetuneCents / 1200f);
    }

    protected override void Render(int local, int offset, int count, MixBus bus)
    {
        var sr = (float)SampleRate;
        var pulse = _tone.LeadPulseWidth;
        var outL = bus.MusicL;
        var outR = bus.MusicR;
        var delay = bus.DelaySend;
        var reverb = bus.ReverbSend;
        var phaseA = _phaseA;
        var phaseB = _phaseB;
        var phaseSub = _phaseSub;
        var stepA = _stepA;
        var stepB = _stepB;
        var subStep = _baseStep * 0.5f;
        var level = _level;
        var levelStep = _levelStep;
        var filterL = _filterL;
        var filterR = _filterR;
        var gain = _velocity * 0.26f;
        var fade = FadeStart;
        for (var i = 0; i < count; i++)
        {
            var frame = local + i;
            // Filter and level settings carry over between blocks, so they change only on control steps.
            if (frame % ControlRate == 0)
            {
                var t = frame / sr;
                // Aims at the envelope's value one control step ahead, starting from the level
                // actually reached, so the gain moves in a straight line without jumps and
                // rounding errors do not pile up.
                levelStep = (s_envelope.Level(t + ControlRate / sr, _gate) - level) / ControlRate;
                // Vibrato is absent for the first 0.18 s, then grows to its full 0.4 % at about
                // 0.51 s; the sub keeps a steady pitch.
                var depth = Math.Clamp((t - 0.18f) * 3f, 0f, 1f) * 0.004f;
                var vibrato = 1f + depth * MathF.Sin(t * 2f * MathF.PI * 5.5f);
                stepA = _baseStep * vibrato / _detune;
                stepB = _baseStep * vibrato * _detune;
                // With a LeadCutoff of 2800 Hz the filter starts at 5000 Hz and is down to about
                // 3609 Hz after 0.12 s.
                var cutoff = _tone.LeadCutoff + 2200f * MathF.Exp(-t / 0.12f);
                filterL.SetCutoff(cutoff, 0.2f, sr);
                filterR.TuneLike(filterL);
            }
            phaseA = Oscillator.Advance(phaseA, stepA);
            phaseB = Oscillator.Advance(phaseB, stepB);
            phaseSub = Oscillator.Advance(phaseSub, subStep);
            // A pulse width of zero or less selects the saw.
            var a = pulse > 0f ? Oscillator.Pulse(phaseA, stepA, pulse) : Oscillator.Saw(phaseA, stepA);
            var b = pulse > 0f ? Oscillator.Pulse(phaseB, stepB, pulse) : Oscillator.Saw(phaseB, stepB);
            var sub = Oscillator.Sine(phaseSub) * 0.35f;
            filterL.Process(a * 0.8f + b * 0.3f + sub);
            filterR.Process(b * 0.8f + a * 0.3f + sub);
            var g = level * gain;
            if (frame >= fade)
            {
                g *= Tail(frame);
            }
            var l = filterL.Low * g;
            var r = filterR.Low * g;
            outL[offset + i] += l;
            outR[offset + i] += r;
            delay[offset + i] += (l + r) * 0.22f;
            reverb[offset + i] += (l + r) * 0.25f;
            level += levelStep;
        }
        _phaseA = phaseA;
        _phaseB = phaseB;
        _phaseSub = phaseSub;
        _stepA = stepA;
        _stepB = stepB;
        _level = level;
        _levelStep = levelStep;
        _filterL = filterL;
        _filterR = filterR;
    }
}
