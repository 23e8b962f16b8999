using System.Numerics;
using System.Runtime.InteropServices;

namespace FlipBeat.Game.Content;

/// <summary>
/// A chord of detuned saws, one detuned down on the left and one up on the right for each
/// tone, under a low-pass. Slow to swell as a pad; short and bright as a stab.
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

    private static readonly Vector<float> s_ramp = Ramp();

    /// <summary>
    /// Adds a bank of saws to the first <paramref name="n"/> samples of a chunk. Each saw's phase at a
    /// sample is worked out from the chunk's start rather than step by step, so one saw fills several
    /// samples at once.
    /// </summary>
    private static void AddSaws(float[] phases, float[] steps, float[] chunk, int n)
    {
        var lanes = Vector<float>.Count;
        var blocks = (n + lanes - 1) / lanes;
        var sums = MemoryMarshal.Cast<float, Vector<float>>(chunk.AsSpan());
        var one = Vector<float>.One;
        var two = new Vector<float>(2f);
        for (var k = 0; k < phases.Length; k++)
        {
            var dt = steps[k];
            var step = new Vector<float>(dt);
            var inverse = new Vector<float>(1f / dt);
            var top = new Vector<float>(1f - dt);
            var start = new Vector<float>(phases[k]);
            for (var b = 0; b < blocks; b++)
            {
                var p = start + (s_ramp + new Vector<float>(b * lanes)) * step;
                p -= Vector.Floor(p);
                var low = p * inverse;
                var high = (p - one) * inverse;
                // The polynomial step correction right after the jump and right before the next one.
                var blep = Vector.ConditionalSelect(Vector.LessThan(p, step), low + low - low * low - one,
                    Vector.ConditionalSelect(Vector.GreaterThan(p, top), high * high + high + high + one, Vector<float>.Zero));
                sums[b] += two * p - one - blep;
            }
            var end = phases[k] + n * dt;
            phases[k] = end - MathF.Floor(end);
        }
    }

    private static Vector<float> Ramp()
    {
        Span<float> ramp = stackalloc float[Vector<float>.Count];
        for (var i = 0; i < ramp.Length; i++)
        {
            ramp[i] = i + 1;
        }
        return new Vector<float>(ramp);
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
            _filterR.TuneLike(_filterL);
            Array.Clear(chunkL);
            Array.Clear(chunkR);
            AddSaws(_phaseL, _stepL, chunkL, n);
            AddSaws(_phaseR, _stepR, chunkR, n);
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
