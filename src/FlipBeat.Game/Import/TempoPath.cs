using System.Numerics;

namespace FlipBeat.Game.Import;

/// <summary>
/// The beat period through the song: the onset strength's autocorrelation over windows of a few
/// seconds (a tempogram), weighted by a broad prior around 120 BPM, and the best path through it,
/// where changing the period costs in proportion to how far it moves, so a tempo change is followed
/// but a passing wobble is not.
/// </summary>
public sealed class TempoPath
{
    public const float SlowestBpm = 50f;
    public const float FastestBpm = 210f;

    private const float WindowSeconds = 8f;
    private const float StrideSeconds = 1f;
    private const float PriorCentreBpm = 120f;
    private const float PriorOctaves = 1.2f;
    private const float ChangeCost = 4f;

    /// <summary>
    /// A leap of most of an octave costs this much more: a half-time passage keeps the song's tempo,
    /// however strongly its own windows hear the slower pulse.
    /// </summary>
    private const float LeapCost = 12f;

    private const float LeapOctaves = 0.6f;

    private readonly float[] _onset;
    private readonly float _frameRate;
    private readonly int _minLag;
    private readonly int _maxLag;
    private readonly int _window;
    private readonly int _stride;
    private readonly List<float[]> _scores = [];

    public TempoPath(float[] onset, float frameRate)
    {
        _onset = onset;
        _frameRate = frameRate;
        _minLag = (int)MathF.Floor(60f * frameRate / FastestBpm);
        _maxLag = (int)MathF.Ceiling(60f * frameRate / SlowestBpm);
        _window = (int)(WindowSeconds * frameRate);
        _stride = Math.Max(1, (int)(StrideSeconds * frameRate));
        WindowCount = Math.Max(1, (onset.Length + _stride - 1) / _stride);
    }

    public int WindowCount { get; }

    /// <summary>The period in frames at every frame, once <see cref="Solve"/> has run.</summary>
    public float[] Period { get; private set; } = [];

    public int ScoredWindows => _scores.Count;

    /// <summary>Scores the next few windows; returns true when all are scored.</summary>
    public bool Score(int windows)
    {
        for (var n = 0; n < windows && _scores.Count < WindowCount; n++)
        {
            _scores.Add(ScoreWindow(_scores.Count * _stride));
        }
        return _scores.Count == WindowCount;
    }

    public void Solve()
    {
        var states = _maxLag - _minLag + 1;
        var total = new float[states];
        var next = new float[states];
        var from = new int[_scores.Count * states];
        var logLag = new float[states];
        for (var s = 0; s < states; s++)
        {
            logLag[s] = MathF.Log2(_minLag + s);
            total[s] = _scores[0][s];
        }
        for (var w = 1; w < _scores.Count; w++)
        {
            for (var s = 0; s < states; s++)
            {
                var best = float.NegativeInfinity;
                var arg = s;
                for (var p = 0; p < states; p++)
                {
                    var d = MathF.Abs(logLag[s] - logLag[p]);
                    var v = total[p] - ChangeCost * d - (d > LeapOctaves ? LeapCost : 0f);
                    if (v > best)
                    {
                        best = v;
                        arg = p;
                    }
                }
                next[s] = best + _scores[w][s];
                from[w * states + s] = arg;
            }
            (total, next) = (next, total);
        }
        var state = 0;
        for (var s = 1; s < states; s++)
        {
            if (total[s] > total[state])
            {
                state = s;
            }
        }
        var lags = new int[_scores.Count];
        for (var w = _scores.Count - 1; w >= 0; w--)
        {
            lags[w] = _minLag + state;
            state = from[w * states + state];
        }
        Period = new float[_onset.Length];
        for (var f = 0; f < _onset.Length; f++)
        {
            // Each window speaks for the frames nearest its centre.
            Period[f] = lags[Math.Min(lags.Length - 1, (f + _stride / 2) / _stride)];
        }
    }

    /// <summary>
    /// Autocorrelation of the window centred on a frame at each lag, with half weight for twice the lag
    /// and a quarter for four times (a real beat repeats at the half bar and the bar too; a lag that
    /// only matches a syncopation does not), times the prior, as 0..1 of the window's best.
    /// </summary>
    private float[] ScoreWindow(int centre)
    {
        var start = Math.Max(0, centre - _window / 2);
        var end = Math.Min(_onset.Length, start + _window);
        start = Math.Max(0, end - _window);
        var states = _maxLag - _minLag + 1;
        var scores = new float[states];
        var span = _onset.AsSpan(start, end - start);
        var best = 0f;
        for (var s = 0; s < states; s++)
        {
            var lag = _minLag + s;
            if (lag >= span.Length)
            {
                break;
            }
            var r = Correlation(span, lag) + 0.5f * Correlation(span, 2 * lag) + 0.25f * Correlation(span, 4 * lag);
            var bpm = 60f * _frameRate / lag;
            var octaves = MathF.Log2(bpm / PriorCentreBpm) / PriorOctaves;
            scores[s] = r * MathF.Exp(-0.5f * octaves * octaves);
            best = MathF.Max(best, scores[s]);
        }
        if (best > 0f)
        {
            for (var s = 0; s < states; s++)
            {
                scores[s] /= best;
            }
        }
        return scores;
    }

    private static float Correlation(ReadOnlySpan<float> span, int lag) =>
        lag < span.Length ? Dot(span[..^lag], span[lag..]) / (span.Length - lag) : 0f;

    private static float Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        var width = Vector<float>.Count;
        var acc = Vector<float>.Zero;
        var i = 0;
        for (; i + width <= a.Length; i += width)
        {
            acc += new Vector<float>(a[i..]) * new Vector<float>(b[i..]);
        }
        var sum = Vector.Sum(acc);
        for (; i < a.Length; i++)
        {
            sum += a[i] * b[i];
        }
        return sum;
    }
}
