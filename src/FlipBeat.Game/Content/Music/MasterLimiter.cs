namespace FlipBeat.Game.Content;

/// <summary>
/// The last stage of the mix: a gentle saturation for loudness, then a look-ahead limiter that
/// brings every peak under the ceiling. The gain falls at once to meet a peak and recovers slowly
/// after it; a backward pass then makes it start falling a little before each peak, so nothing is
/// ever clipped and the gain never steps. The gain can reach back only <see cref="LookAheadFrames"/>,
/// so the limiter holds just that many frames and writes the rest out as it goes: the song is
/// touched once, and no song-long gain curve is kept.
/// </summary>
public sealed class MasterLimiter
{
    /// <summary>−1.2 dBFS: a little under the −1 dBFS the mix promises.</summary>
    public const float Ceiling = 0.8710f;

    private readonly float _release;
    private readonly float _slope;
    private float[] _left = [];
    private float[] _right = [];
    private float[] _gain = [];
    private int _held;
    private int _written;
    private float _current = 1f;

    public MasterLimiter(int sampleRate, float attackSeconds = 0.0015f, float releaseSeconds = 0.12f)
    {
        _release = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
        _slope = 1f / MathF.Max(1f, attackSeconds * sampleRate);
        LookAheadFrames = (int)MathF.Ceiling(1f / _slope);
    }

    /// <summary>How far before a peak the gain starts to fall; frames this close to the newest are held back.</summary>
    public int LookAheadFrames { get; }

    /// <summary>Takes the next frames of the mix, in order, and writes every frame that is now final into <paramref name="interleaved"/>.</summary>
    public void Process(ReadOnlySpan<float> left, ReadOnlySpan<float> right, float[] interleaved)
    {
        var count = left.Length;
        Reserve(_held + count);
        var current = _current;
        for (var i = 0; i < count; i++)
        {
            var l = left[i];
            var r = right[i];
            // Falling straight to the ceiling is the smaller of the two; no branch, since peaks come and go at random.
            current = MathF.Min(current + (1f - current) * _release, Ceiling / MathF.Max(MathF.Abs(l), MathF.Abs(r)));
            _left[_held + i] = l;
            _right[_held + i] = r;
            _gain[_held + i] = current;
        }
        _current = current;
        _held += count;
        Release(_held - LookAheadFrames, interleaved);
    }

    /// <summary>Writes the frames still held; the song ends after them.</summary>
    public void Finish(float[] interleaved) => Release(_held, interleaved);

    /// <summary>Writes the first <paramref name="ready"/> held frames with their final gain and keeps the rest.</summary>
    private void Release(int ready, float[] interleaved)
    {
        if (ready <= 0)
        {
            return;
        }
        // Walking back from the newest frame; frames at least the look-ahead behind it get their final gain.
        var next = 1f;
        for (var i = _held - 1; i >= ready; i--)
        {
            next = MathF.Min(_gain[i], next + _slope);
        }
        var o = 2 * (_written + ready - 1);
        for (var i = ready - 1; i >= 0; i--, o -= 2)
        {
            next = MathF.Min(_gain[i], next + _slope);
            interleaved[o] = Clip(_left[i] * next);
            interleaved[o + 1] = Clip(_right[i] * next);
        }
        _written += ready;
        _held -= ready;
        Array.Copy(_left, ready, _left, 0, _held);
        Array.Copy(_right, ready, _right, 0, _held);
        Array.Copy(_gain, ready, _gain, 0, _held);
    }

    private void Reserve(int frames)
    {
        if (_gain.Length >= frames)
        {
            return;
        }
        Array.Resize(ref _left, frames);
        Array.Resize(ref _right, frames);
        Array.Resize(ref _gain, frames);
    }

    /// <summary>A soft knee for the summed mix: linear up to 0.5, then rounding off toward 1.</summary>
    public static float Saturate(float x)
    {
        // Written without branches: the mix crosses the knee all the time, and guessing wrong costs more than the sum.
        var a = MathF.Abs(x);
        var over = MathF.Max(a - 0.5f, 0f);
        return MathF.CopySign(MathF.Min(a, 0.5f) + over / (1f + over * 1.2f), x);
    }

    private static float Clip(float x) => MathF.Min(MathF.Max(x, -Ceiling), Ceiling);
}
