namespace FlipBeat.Game.Content;

/// <summary>
/// Side-chain ducking: every kick pushes the melodic bus down, and it swells back over the
/// release, which gives the mix its pump and keeps the kick clear.
/// </summary>
public sealed class KickDucker
{
    private readonly List<int> _kicks;
    private readonly float _depth;
    private readonly float _release;
    private readonly float _attack;
    private int _next;
    private float _target = 1f;
    private float _gain = 1f;

    public KickDucker(List<int> kickFrames, float depth, float releaseSeconds, int sampleRate)
    {
        _kicks = kickFrames;
        _depth = depth;
        _release = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
        _attack = 1f - MathF.Exp(-1f / (0.0015f * sampleRate));
    }

    public void Process(MixBus bus, int blockStart, int count)
    {
        var left = bus.MusicL;
        var right = bus.MusicR;
        var target = _target;
        var gain = _gain;
        var nextKick = _next < _kicks.Count ? _kicks[_next] : int.MaxValue;
        for (var i = 0; i < count; i++)
        {
            if (blockStart + i >= nextKick)
            {
                target = 1f - _depth;
                _next++;
                nextKick = _next < _kicks.Count ? _kicks[_next] : int.MaxValue;
            }
            target += (1f - target) * _release;
            gain += (target - gain) * _attack;
            left[i] *= gain;
            right[i] *= gain;
        }
        _target = target;
        _gain = gain;
    }
}
