namespace FlipBeat.Game.Import;

/// <summary>
/// The song as the beat tracker hears it: per frame, each band's level in dB, how much the bands rose
/// (spectral flux, the onset strength), the same for the low bands alone, and the loudness. Mono at half
/// rate is plenty for rhythm; frames come a few at a time through <see cref="Compute"/> so a host can
/// show progress and stop early.
/// </summary>
public sealed class OnsetEnvelope
{
    public const float LowBandTop = 170f;

    /// <summary>Level of a band below which it counts as silent, in dB under a full-scale sine.</summary>
    private const float FloorDb = -80f;

    /// <summary>Frames back that a band's rise is measured over: about the attack of a drum through the window.</summary>
    private const int FluxLag = 3;

    private readonly float[] _mono;
    private readonly float[] _window;
    private readonly Fft _fft;
    private readonly float[] _re;
    private readonly float[] _im;
    private readonly float _norm;

    public OnsetEnvelope(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        if (channels < 1 || sampleRate < 8000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), "need at least one channel at 8 kHz or more");
        }
        var factor = sampleRate >= 32000 ? 2 : 1;
        SampleRate = (float)sampleRate / factor;
        // About 45 ms windows an eighth of a window apart, whatever the rate.
        FftSize = SampleRate >= 16000 ? 1024 : 512;
        _mono = Downmix(samples, channels, factor, FftSize / 2);
        Hop = FftSize / 8;
        FrameRate = SampleRate / Hop;
        FrameCount = Math.Max(0, (_mono.Length - FftSize) / Hop + 1);
        Bands = new BandLayout(FftSize, SampleRate, LowBandTop);
        Levels = new float[FrameCount * Bands.Count];
        Onset = new float[FrameCount];
        LowOnset = new float[FrameCount];
        Loudness = new float[FrameCount];
        _fft = new Fft(FftSize);
        _re = new float[FftSize];
        _im = new float[FftSize];
        _window = new float[FftSize];
        var sum = 0f;
        for (var i = 0; i < FftSize; i++)
        {
            _window[i] = 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * i / FftSize);
            sum += _window[i];
        }
        // A full-scale sine reads 0 dB in its bin.
        _norm = 4f / (sum * sum);
    }

    public float SampleRate { get; }

    public int FftSize { get; }

    public int Hop { get; }

    public float FrameRate { get; }

    public int FrameCount { get; }

    public BandLayout Bands { get; }

    /// <summary>Band levels in dB, frame after frame.</summary>
    public float[] Levels { get; }

    public float[] Onset { get; }

    public float[] LowOnset { get; }

    /// <summary>Whole-spectrum level of each frame in dB.</summary>
    public float[] Loudness { get; }

    public float Duration => (_mono.Length - FftSize / 2) / SampleRate;

    /// <summary>Seconds at the middle of a frame's window, where its flux peaks for an attack (the audio is preceded by half a window of silence).</summary>
    public float FrameTime(float frame) => frame * Hop / SampleRate;

    public float FrameAt(float seconds) => seconds * SampleRate / Hop;

    /// <summary>Analyses frames from <paramref name="from"/> (two at a time through one complex transform); returns the next frame to do.</summary>
    public int Compute(int from, int count)
    {
        var end = Math.Min(FrameCount, from + count);
        for (var f = from; f < end; f += 2)
        {
            var second = f + 1 < end;
            var a = f * Hop;
            var b = second ? a + Hop : a;
            for (var i = 0; i < FftSize; i++)
            {
                _re[i] = _mono[a + i] * _window[i];
                _im[i] = second ? _mono[b + i] * _window[i] : 0f;
            }
            _fft.Forward(_re, _im);
            StoreBands(f, second);
        }
        for (var f = from; f < end; f++)
        {
            Flux(f);
        }
        return end;
    }

    /// <summary>Splits the packed transform of two real frames back into their two power spectra, summed per band.</summary>
    private void StoreBands(int frame, bool second)
    {
        var bands = Bands;
        var n = FftSize;
        var rowA = frame * bands.Count;
        var rowB = rowA + bands.Count;
        float totalA = 0f, totalB = 0f;
        for (var band = 0; band < bands.Count; band++)
        {
            float pa = 0f, pb = 0f;
            for (var k = bands.Starts[band]; k < bands.Ends[band]; k++)
            {
                var nk = (n - k) & (n - 1);
                var ar = _re[k] + _re[nk];
                var ai = _im[k] - _im[nk];
                var br = _im[k] + _im[nk];
                var bi = _re[nk] - _re[k];
                pa += ar * ar + ai * ai;
                pb += br * br + bi * bi;
            }
            // Each half carries a factor of 2 from the unpacking.
            pa *= 0.25f * _norm;
            pb *= 0.25f * _norm;
            totalA += pa;
            totalB += pb;
            var width = bands.Ends[band] - bands.Starts[band];
            Levels[rowA + band] = ToDb(pa / width);
            if (second)
            {
                Levels[rowB + band] = ToDb(pb / width);
            }
        }
        Loudness[frame] = ToDb(totalA);
        if (second)
        {
            Loudness[frame + 1] = ToDb(totalB);
        }
    }

    /// <summary>How far each band rose over the last few frames above the loudest of it and its neighbours then, so vibrato and slow swells count little.</summary>
    private void Flux(int frame)
    {
        if (frame < FluxLag)
        {
            return;
        }
        var count = Bands.Count;
        var now = frame * count;
        var then = (frame - FluxLag) * count;
        float all = 0f, low = 0f;
        for (var b = 0; b < count; b++)
        {
            var before = Levels[then + b];
            if (b > 0)
            {
                before = MathF.Max(before, Levels[then + b - 1]);
            }
            if (b + 1 < count)
            {
                before = MathF.Max(before, Levels[then + b + 1]);
            }
            var rise = MathF.Max(0f, Levels[now + b] - before);
            all += rise;
            if (b < Bands.LowCount)
            {
                low += rise;
            }
        }
        Onset[frame] = all / count;
        LowOnset[frame] = low / Bands.LowCount;
    }

    private static float ToDb(float power) => MathF.Max(FloorDb, 10f * MathF.Log10(power + 1e-12f));

    private static float[] Downmix(ReadOnlySpan<float> samples, int channels, int factor, int lead)
    {
        var frames = samples.Length / channels;
        var mono = new float[lead + frames / factor];
        var scale = 1f / (channels * factor);
        for (var i = 0; i < frames / factor; i++)
        {
            var sum = 0f;
            var at = i * factor * channels;
            for (var j = 0; j < factor * channels; j++)
            {
                sum += samples[at + j];
            }
            mono[lead + i] = sum * scale;
        }
        return mono;
    }
}
