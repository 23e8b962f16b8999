namespace FlipBeat.Game.Content;

/// <summary>
/// A tempo-synced echo that bounces between left and right. The feedback path is darkened
/// a little on every pass, as tape and analogue echoes do, so repeats sit behind the dry sound.
/// </summary>
public sealed class PingPongDelay
{
    private readonly float[] _left;
    private readonly float[] _right;
    private readonly float _feedback;
    private int _pos;
    private float _dampL;
    private float _dampR;

    public PingPongDelay(int delayFrames, float feedback)
    {
        var n = Math.Max(1, delayFrames);
        _left = new float[n];
        _right = new float[n];
        _feedback = feedback;
    }

    /// <summary>Feeds a mono send and adds the echoes to the left and right outputs.</summary>
    public void Process(float[] send, float[] outL, float[] outR, int count)
    {
        var left = _left;
        var right = _right;
        var len = left.Length;
        var pos = _pos;
        var dampL = _dampL;
        var dampR = _dampR;
        var feedback = _feedback;
        for (var i = 0; i < count; i++)
        {
            var dl = left[pos];
            var dr = right[pos];
            dampL += (dl - dampL) * 0.45f;
            dampR += (dr - dampR) * 0.45f;
            // The send enters on the left; each side then feeds the other.
            left[pos] = send[i] + dampR * feedback;
            right[pos] = dampL * feedback;
            outL[i] += dl;
            outR[i] += dr;
            if (++pos == len)
            {
                pos = 0;
            }
        }
        _pos = pos;
        _dampL = dampL;
        _dampR = dampR;
    }
}
