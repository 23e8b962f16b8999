namespace FlipBeat.Game.Content;

/// <summary>
/// A small room: parallel damped combs into series all-passes, with the two channels' comb
/// lengths a few samples apart for width (after the classic Schroeder and Moorer designs).
/// The room runs at half the sample rate: its damped tail has little above 10 kHz, and this
/// halves the cost of the most expensive stage of the mix. The send is high-passed first, so
/// the room never fills up with low end: the combs resonate hardest there, and a boomy tail
/// would muddy the kick and bass.
/// </summary>
public sealed class Reverb
{
    private const int StereoSpread = 23;

    /// <summary>Four combs in parallel with feedback near 1 gain a lot; this brings the tail to a sensible level.</summary>
    private const float InputGain = 0.035f;

    private readonly CombBank _left;
    private readonly CombBank _right;
    private readonly Allpass[] _allL;
    private readonly Allpass[] _allR;
    private float[] _in = [];
    private float[] _wetL = [];
    private float[] _wetR = [];
    private float _lastL;
    private float _lastR;
    private float _highPassIn;
    private float _highPassOut;
    private readonly float _highPass;

    public Reverb(float size, float damping, int sampleRate)
    {
        // Lengths are given for 44.1 kHz; the room runs at half the rate.
        var scale = sampleRate / 44100f * 0.5f;
        var feedback = 0.7f + 0.25f * Math.Clamp(size, 0f, 1f);
        _highPass = MathF.Exp(-2f * MathF.PI * 350f / (sampleRate * 0.5f));
        _left = new CombBank([1116, 1188, 1277, 1356], 0, scale, feedback, damping);
        _right = new CombBank([1116, 1188, 1277, 1356], StereoSpread, scale, feedback, damping);
        _allL = [new Allpass((int)(556 * scale)), new Allpass((int)(441 * scale))];
        _allR = [new Allpass((int)((556 + StereoSpread) * scale)), new Allpass((int)((441 + StereoSpread) * scale))];
    }

    /// <summary>
    /// Feeds a mono send and adds the wet stereo signal to the outputs. <paramref name="halfSend"/> is
    /// a send already at the room's half rate (the melodic voices'), one sample for every two frames.
    /// </summary>
    public void Process(float[] send, float[]? halfSend, float[] outL, float[] outR, int count)
    {
        var half = (count + 1) / 2;
        if (_in.Length < half)
        {
            _in = new float[half];
            _wetL = new float[half];
            _wetR = new float[half];
        }
        var hpIn = _highPassIn;
        var hpOut = _highPassOut;
        for (var j = 0; j < half; j++)
        {
            var a = send[2 * j];
            var b = 2 * j + 1 < count ? send[2 * j + 1] : a;
            var x = (a + b) * 0.5f + (halfSend is null ? 0f : halfSend[j]);
            hpOut = _highPass * (hpOut + x - hpIn);
            hpIn = x;
            _in[j] = hpOut * InputGain;
        }
        _highPassIn = hpIn;
        _highPassOut = hpOut;
        _left.Process(_in, _wetL, half);
        _right.Process(_in, _wetR, half);
        foreach (var a in _allL)
        {
            a.Process(_wetL, half);
        }
        foreach (var a in _allR)
        {
            a.Process(_wetR, half);
        }
        var lastL = _lastL;
        var lastR = _lastR;
        for (var j = 0; j < half; j++)
        {
            var l = _wetL[j];
            var r = _wetR[j];
            outL[2 * j] += (lastL + l) * 0.5f;
            outR[2 * j] += (lastR + r) * 0.5f;
            if (2 * j + 1 < count)
            {
                outL[2 * j + 1] += l;
                outR[2 * j + 1] += r;
            }
            lastL = l;
            lastR = r;
        }
        _lastL = lastL;
        _lastR = lastR;
    }

    /// <summary>Four damped combs run side by side in one loop, so their feedback chains overlap in the processor.</summary>
    private sealed class CombBank
    {
        private readonly float[] _b0;
        private readonly float[] _b1;
        private readonly float[] _b2;
        private readonly float[] _b3;
        private readonly float _feedback;
        private readonly float _damping;
        private int _p0;
        private int _p1;
        private int _p2;
        private int _p3;
        private float _s0;
        private float _s1;
        private float _s2;
        private float _s3;

        public CombBank(int[] lengths, int spread, float scale, float feedback, float damping)
        {
            _b0 = new float[(int)((lengths[0] + spread) * scale)];
            _b1 = new float[(int)((lengths[1] + spread) * scale)];
            _b2 = new float[(int)((lengths[2] + spread) * scale)];
            _b3 = new float[(int)((lengths[3] + spread) * scale)];
            _feedback = feedback;
            _damping = damping;
        }

        public void Process(float[] input, float[] output, int count)
        {
            var b0 = _b0;
            var b1 = _b1;
            var b2 = _b2;
            var b3 = _b3;
            int p0 = _p0, p1 = _p1, p2 = _p2, p3 = _p3;
            float s0 = _s0, s1 = _s1, s2 = _s2, s3 = _s3;
            var fb = _feedback;
            var d = _damping;
            for (var i = 0; i < count; i++)
            {
                var x = input[i];
                var y0 = b0[p0];
                var y1 = b1[p1];
                var y2 = b2[p2];
                var y3 = b3[p3];
                s0 = y0 + (s0 - y0) * d;
                s1 = y1 + (s1 - y1) * d;
                s2 = y2 + (s2 - y2) * d;
                s3 = y3 + (s3 - y3) * d;
                b0[p0] = x + s0 * fb;
                b1[p1] = x + s1 * fb;
                b2[p2] = x + s2 * fb;
                b3[p3] = x + s3 * fb;
                output[i] = y0 + y1 + y2 + y3;
                if (++p0 == b0.Length)
                {
                    p0 = 0;
                }
                if (++p1 == b1.Length)
                {
                    p1 = 0;
                }
                if (++p2 == b2.Length)
                {
                    p2 = 0;
                }
                if (++p3 == b3.Length)
                {
                    p3 = 0;
                }
            }
            (_p0, _p1, _p2, _p3) = (p0, p1, p2, p3);
            (_s0, _s1, _s2, _s3) = (s0, s1, s2, s3);
        }
    }

    private sealed class Allpass(int length)
    {
        private readonly float[] _buffer = new float[length];
        private int _pos;

        public void Process(float[] io, int count)
        {
            var buffer = _buffer;
            var pos = _pos;
            var len = buffer.Length;
            for (var i = 0; i < count; i++)
            {
                var x = io[i];
                var b = buffer[pos];
                buffer[pos] = x + b * 0.5f;
                io[i] = b - x;
                if (++pos == len)
                {
                    pos = 0;
                }
            }
            _pos = pos;
        }
    }
}
