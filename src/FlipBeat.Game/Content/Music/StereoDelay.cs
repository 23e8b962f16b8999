namespace FlipBeat.Game.Content;

/// <summary>
/// A tempo-synced stereo echo: the left side repeats after the song's delay length, the right a
/// sixteenth later, which spreads the echoes across the field while keeping both sides equally
/// loud. The feedback path is darkened on every pass, as tape echoes do, so repeats sit behind.
/// </summary>
public sealed class StereoDelay
{
    private readonly float[] _left;
    private readonly float[] _right;
    private readonly float _feedback;
    private readonly float _darken;
    private int _posL;
    private int _posR;
    private float _dampL;
    private float _dampR;

    public StereoDelay(int leftFrames, int rightFrames, float feedback, int sampleRate)
    {
        // The same darkening of the repeats whatever the rate the echo runs at.
        _darken = 1f - MathF.Pow(1f - 0.45f, 44100f / sampleRate);
        _left = new float[Math.Max(1, leftFrames)];
        _right = new float[Math.Max(1, rightFrames)];
        _feedback = feedback;
    }

    /// <summary>Feeds a mono send and adds the echoes to the left and right outputs.</summary>
    public void Process(float[] send, float[] outL, float[] outR, int count)
    {
        var left = _left;
        var right = _right;
        var posL = _posL;
        var posR = _posR;
        var dampL = _dampL;
        var dampR = _dampR;
        var feedback = _feedback;
        var darken = _darken;
        for (var i = 0; i < count; i++)
        {
            var dl = left[posL];
            var dr = right[posR];
            dampL += (dl - dampL) * darken;
            dampR += (dr - dampR) * darken;
            var x = send[i] * 0.6f;
            left[posL] = x + dampL * feedback;
            right[posR] = x + dampR * feedback;
            outL[i] += dl;
            outR[i] += dr;
            if (++posL == left.Length)
            {
                posL = 0;
            }
            if (++posR == right.Length)
            {
                posR = 0;
            }
        }
        _posL = posL;
        _posR = posR;
        _dampL = dampL;
        _dampR = dampR;
    }
}
