using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>
/// One ease of the run speed toward a target: every frame the speed covers a fixed share of the way
/// (per frame, not per second), and once five seconds have run down it is set to the target exactly.
/// </summary>
public struct SpeedEase(float target, float factor)
{
    public const float Seconds = 5f;

    /// <summary>The share of the way a speed-up and the drop's end cover each frame.</summary>
    public const float Factor = 0.05f;

    private float _left = Seconds;

    public readonly float Target => target;

    /// <summary>One frame of the ease; true once it is over, with the speed at the target.</summary>
    public bool Step(ref float speed, float dt)
    {
        if (_left < 0f)
        {
            speed = target;
            return true;
        }
        speed = Maths.Lerp(speed, target, factor);
        _left -= dt;
        return false;
    }
}
