/*
 * Holds an object at startPos until a timed sequence sets a flag, after which Update eases it
 * toward endPos.
 */
using System.Numerics;
using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>After a delay, glides its object from one local position toward another, for good.</summary>
public sealed class MoveLerp : Behaviour
{
    public Vector3 startPos;
    public Vector3 endPos;
    public float speed;
    public float waitTime;
    private bool lerp;

    protected override void Awake()
    {
        StartSequence(LerpA());
        Transform.LocalPosition = startPos;
    }

    protected override void Update()
    {
        if (lerp)
        {
            // Speed is the share of the remaining gap covered per frame: at 0.1, a gap of 10
            // becomes 9, then 8.1.
            Transform.LocalPosition = Maths.Lerp(Transform.LocalPosition, endPos, speed);
        }
    }

    private IEnumerator<Wait> LerpA()
    {
        lerp = false;
        yield return Wait.For(waitTime);
        lerp = true;
    }
}
