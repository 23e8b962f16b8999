using System.Numerics;
using System.Runtime.InteropServices;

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
        left.CopyTo(_left.AsSpan(_held));
        right.CopyTo(_right.AsSpan(_held));
        var gain = _gain.AsSpan(_held, count);
        Ceilings(left, right, gain);
        // The gain recovers slowly but falls straight to a peak's ceiling: the smaller of the two.
        // Plain comparisons rather than MathF.Min: this is one long chain from frame to frame, and
        // MathF.Min's care for NaN and signed zeros (neither can occur here) adds to every link of it.
        var current = _current;
        var release = _release;
        var keep = 1f - release;
        for (var i = 0; i < gain.Length; i++)
        {
            var recovered = current * keep + release;
            current = recovered < gain[i] ? recovered : gain[i];
            gain[i] = current;
        }
        _current = current;
        _held += count;
        Release(_held - LookAheadFrames, interleaved);
    }

    /// <summary>The gain that would bring each frame's louder side to the ceiling (infinite for silence).</summary>
    private static void Ceilings(ReadOnlySpan<float> left, ReadOnlySpan<float> right, Span<float> gain)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var ceiling = new Vector<float>(Ceiling);
            var l = MemoryMarshal.Cast<float, Vector<float>>(left);
            var r = MemoryMarshal.Cast<float, Vector<float>>(right);
            var g = MemoryMarshal.Cast<float, Vector<float>>(gain);
            for (var v = 0; v < g.Length; v++)
            {
                g[v] = ceiling / Vector.Max(Vector.Abs(l[v]), Vector.Abs(r[v]));
            }
            i = g.Length * Vector<float>.Count;
        }
        for (; i < gain.Length; i++)
        {
            gain[i] = Ceiling / MathF.Max(MathF.Abs(left[i]), MathF.Abs(right[i]));
        }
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
        var slope = _slope;
        var gain = _gain;
        for (var i = _held - 1; i >= ready; i--)
        {
            var up = next + slope;
            next = gain[i] < up ? gain[i] : up;
        }
        var o = 2 * (_written + ready - 1);
        for (var i = ready - 1; i >= 0; i--, o -= 2)
        {
            var up = next + slope;
            next = gain[i] < up ? gain[i] : up;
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

    private static float Clip(float x) => x > Ceiling ? Ceiling : x < -Ceiling ? -Ceiling : x;
}
