using System.Numerics;
using System.Runtime.InteropServices;

namespace FlipBeat.Game.Content;

/// <summary>
/// Sums the drum and melodic buses, takes off the little DC that uneven waveforms leave after the
/// saturation (a one-pole high-pass at about 5 Hz) and rounds the peaks off; the limiter comes next.
/// </summary>
public sealed class MasterMix
{
    private readonly float _gain;
    private readonly float _pole;
    private float _inL;
    private float _outL;
    private float _inR;
    private float _outR;

    public MasterMix(float gain, int sampleRate)
    {
        _gain = gain;
        _pole = MathF.Exp(-2f * MathF.PI * 5f / sampleRate);
    }

    /// <summary>Leaves the mixed block in the bus's drum channels.</summary>
    public void Process(MixBus bus, int count)
    {
        var mixL = bus.DrumL;
        var mixR = bus.DrumR;
        var musicL = bus.MusicL;
        var musicR = bus.MusicR;
        var gain = _gain;
        var pole = _pole;
        float inL = _inL, outL = _outL, inR = _inR, outR = _outR;
        for (var i = 0; i < count; i++)
        {
            var l = (mixL[i] + musicL[i]) * gain;
            var r = (mixR[i] + musicR[i]) * gain;
            outL = pole * (outL + l - inL);
            outR = pole * (outR + r - inR);
            inL = l;
            inR = r;
            mixL[i] = outL;
            mixR[i] = outR;
        }
        (_inL, _outL, _inR, _outR) = (inL, outL, inR, outR);
        Saturate(mixL.AsSpan(0, count));
        Saturate(mixR.AsSpan(0, count));
    }

    /// <summary><see cref="MasterLimiter.Saturate"/> over a whole channel, several samples at a time.</summary>
    private static void Saturate(Span<float> samples)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var half = new Vector<float>(0.5f);
            var one = Vector<float>.One;
            var slope = new Vector<float>(1.2f);
            var sign = new Vector<int>(int.MinValue);
            var vectors = MemoryMarshal.Cast<float, Vector<float>>(samples);
            for (var v = 0; v < vectors.Length; v++)
            {
                var x = vectors[v];
                var a = Vector.Abs(x);
                var over = Vector.Max(a - half, Vector<float>.Zero);
                var shaped = Vector.Min(a, half) + over / (one + over * slope);
                vectors[v] = Vector.AsVectorSingle(Vector.AsVectorInt32(shaped) | (Vector.AsVectorInt32(x) & sign));
            }
            i = vectors.Length * Vector<float>.Count;
        }
        for (; i < samples.Length; i++)
        {
            samples[i] = MasterLimiter.Saturate(samples[i]);
        }
    }
}
