using System.Runtime.Intrinsics;

namespace FlipBeat.Game.Content;

/// <summary>
/// A chord of detuned saws, one detuned down on the left and one up on the right for each
/// tone, under a low-pass. Slow to swell as a pad; short and bright as a stab. Pads sound for
/// most of every song, so up to four tones run side by side in one vector: left saws in the
/// lower lanes, right saws in the upper.
/// </summary>
public sealed class PadVoice : Voice
{
    private static readonly Envelope s_pad = new(0.35f, 0.9f, 0.8f, 0.8f);
    private static readonly Envelope s_stab = new(0.003f, 0.2f, 0.22f, 0.16f);

    private readonly Envelope _envelope;
    private readonly bool _stab;
    private readonly float _velocity;
    private readonly float _gate;
    private readonly float _cutoff;
    private readonly float[] _stepL;
    private readonly float[] _stepR;
    private readonly float[] _phaseL;
    private readonly float[] _phaseR;
    private readonly float _gain;
    private readonly float[] _chunkL = new float[ControlRate];
    private readonly float[] _chunkR = new float[ControlRate];
    private float _level;
    private StateVariableFilter _filterL;
    private StateVariableFilter _filterR;

    public PadVoice(int start, NoteEvent note, bool stab, SongTone tone, int sampleRate)
        : base(start, (int)((stab ? s_stab : s_pad).Length(note.Gate) * sampleRate), sampleRate)
    {
        _envelope = stab ? s_stab : s_pad;
        _stab = stab;
        _velocity = note.Velocity;
        _gate = note.Gate;
        _cutoff = stab ? tone.PadCutoff * 1.6f : tone.PadCutoff;
        var n = note.Notes.Length;
        _stepL = new float[n];
        _stepR = new float[n];
        _phaseL = new float[n];
        _phaseR = new float[n];
        var detune = MathF.Pow(2f, tone.PadDetuneCents / 1200f);
        for (var i = 0; i < n; i++)
        {
            var step = Oscillator.MidiToHz(note.Notes[i]) / sampleRate;
            _stepL[i] = step / detune;
            _stepR[i] = step * detune;
            // Start each oscillator somewhere different, so the chord does not begin with one big spike.
            _phaseL[i] = (i * 0.37f + note.Index * 0.13f) % 1f;
            _phaseR[i] = (i * 0.61f + note.Index * 0.29f) % 1f;
        }
        _gain = 0.34f / MathF.Sqrt(Math.Max(1, n));
    }

    /// <summary>Adds the saws of tones <paramref name="first"/> to first + 3 (fewer at the end of the chord) for <paramref name="n"/> samples.</summary>
    private void AddFour(int first, int n)
    {
        var count = Math.Min(4, _stepL.Length - first);
        Span<float> phase = stackalloc float[8];
        Span<float> step = stackalloc float[8];
        Span<float> live = stackalloc float[8];
        for (var i = 0; i < count; i++)
        {
            phase[i] = _phaseL[first + i];
            phase[4 + i] = _phaseR[first + i];
            step[i] = _stepL[first + i];
            step[4 + i] = _stepR[first + i];
            live[i] = 1f;
            live[4 + i] = 1f;
        }
        var p = Vector256.Create<float>(phase);
        var dt = Vector256.Create<float>(step);
        var on = Vector256.Create<float>(live);
        var one = Vector256.Create(1f);
        var two = Vector256.Create(2f);
        // Unused lanes have a step of 0; give them a harmless divisor and silence them with `on`.
        var inv = one / Vector256.ConditionalSelect(Vector256.Equals(dt, Vector256<float>.Zero), one, dt);
        var top = one - dt;
        for (var j = 0; j < n; j++)
        {
            p += dt;
            p -= one & Vector256.GreaterThanOrEqual(p, one);
            var low = p * inv;
            var high = (p - one) * inv;
            var blepLow = low + low - low * low - one;
            var blepHigh = high * high + high + high + one;
            var blep = Vector256.ConditionalSelect(Vector256.LessThan(p, dt), blepLow,
                Vector256.ConditionalSelect(Vector256.GreaterThan(p, top), blepHigh, Vector256<float>.Zero));
            var saw = (two * p - one - blep) * on;
            _chunkL[j] += Vector128.Sum(saw.GetLower());
            _chunkR[j] += Vector128.Sum(saw.GetUpper());
        }
        p.CopyTo(phase);
        for (var i = 0; i < count; i++)
        {
            _phaseL[first + i] = phase[i];
            _phaseR[first + i] = phase[4 + i];
        }
    }

    protected override void Render(int local, int offset, int count, MixBus bus)
    {
        var sr = (float)SampleRate;
        var outL = bus.MusicL;
        var outR = bus.MusicR;
        var reverb = bus.ReverbSend;
        var delay = bus.DelaySend;
        var reverbSend = _stab ? 0.18f : 0.3f;
        var delaySend = _stab ? 0.22f : 0.04f;
        var chunkL = _chunkL;
        var chunkR = _chunkR;
        var fade = FadeStart;
        var done = 0;
        while (done < count)
        {
            var frame = local + done;
            // Work in control-rate chunks aligned to the voice's own frames.
            var n = Math.Min(count - done, ControlRate - frame % ControlRate);
            var t = frame / sr;
            var level = _level;
            var levelStep = (_envelope.Level(t + n / sr, _gate) - level) / n;
            var cutoff = _stab ? _cutoff * (0.5f + 2.5f * MathF.Exp(-t / 0.08f)) : _cutoff * (0.85f + 0.15f * MathF.Sin(t * 1.3f));
            _filterL.SetCutoff(cutoff, 0.15f, sr);
            _filterR.SetCutoff(cutoff, 0.15f, sr);
            Array.Clear(chunkL, 0, n);
            Array.Clear(chunkR, 0, n);
            var first = 0;
            if (Vector256.IsHardwareAccelerated)
            {
                for (; first + 4 <= _stepL.Length; first += 4)
                {
                    AddFour(first, n);
                }
                if (first < _stepL.Length)
                {
                    AddFour(first, n);
                    first = _stepL.Length;
                }
            }
            for (var k = first; k < _stepL.Length; k++)
            {
                var pl = _phaseL[k];
                var pr = _phaseR[k];
                var sl = _stepL[k];
                var srr = _stepR[k];
                for (var j = 0; j < n; j++)
                {
                    pl = Oscillator.Advance(pl, sl);
                    pr = Oscillator.Advance(pr, srr);
                    chunkL[j] += Oscillator.Saw(pl, sl);
                    chunkR[j] += Oscillator.Saw(pr, srr);
                }
                _phaseL[k] = pl;
                _phaseR[k] = pr;
            }
            var filterL = _filterL;
            var filterR = _filterR;
            for (var j = 0; j < n; j++)
            {
                filterL.Process(chunkL[j]);
                filterR.Process(chunkR[j]);
                var g = level * _velocity * _gain;
                if (frame + j >= fade)
                {
                    g *= Tail(frame + j);
                }
                var l = filterL.Low * g;
                var r = filterR.Low * g;
                var o = offset + done + j;
                outL[o] += l;
                outR[o] += r;
                reverb[o] += (l + r) * reverbSend;
                delay[o] += (l + r) * delaySend;
                level += levelStep;
            }
            _filterL = filterL;
            _filterR = filterR;
            _level = level;
            done += n;
        }
    }
}
