namespace FlipBeat.Game.Content;

/// <summary>
/// Doubles the rate of one channel rendered at half the sample rate, block by block. Even output
/// frames are the half-rate samples themselves; odd ones are the cubic midpoint of the four around
/// them, a small half-band filter that keeps the images of anything under about 5 kHz 27 dB down or
/// more. The midpoints look two samples ahead, so the channel comes out
/// <see cref="DelayFrames"/> output frames late; voices rendered through it start that much early.
/// </summary>
public sealed class HalfRateUpsampler
{
    /// <summary>Output frames by which the channel lags its half-rate input.</summary>
    public const int DelayFrames = 4;

    private const int History = 3;

    private float[] _window = new float[History];

    /// <summary>Adds the doubled first <paramref name="halfCount"/> samples of <paramref name="half"/> to the first 2 × halfCount frames of <paramref name="full"/>.</summary>
    public void AddTo(float[] half, float[] full, int halfCount)
    {
        if (_window.Length < halfCount + History)
        {
            var grown = new float[halfCount + History];
            Array.Copy(_window, grown, History);
            _window = grown;
        }
        var w = _window;
        Array.Copy(half, 0, w, History, halfCount);
        for (var i = 0; i < halfCount; i++)
        {
            full[2 * i] += w[i + 1];
            full[2 * i + 1] += (9f * (w[i + 1] + w[i + 2]) - (w[i] + w[i + 3])) * (1f / 16f);
        }
        Array.Copy(w, halfCount, w, 0, History);
    }
}
