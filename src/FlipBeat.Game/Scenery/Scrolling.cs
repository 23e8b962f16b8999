using System.Numerics;
using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>The endlessly scrolling background; the level director sets its speed.</summary>
public sealed partial class Scrolling : Behaviour
{
    protected override bool OnlyDraws => true;

    public Vector3 startingPosition;
    public float speed;
    public float endingPosition;
    public GameManager? manager;
    public bool time;

    protected override void Awake() => Transform.LocalPosition = startingPosition;

    protected override void Update()
    {
        var p = Transform.LocalPosition;
        p.X -= Step();
        Transform.LocalPosition = p;
        // The overshoot is dropped on purpose: the background tiles start over from the same place.
        if (p.X <= endingPosition)
        {
            Transform.LocalPosition = startingPosition;
        }
    }

    private float Step()
    {
        if (!time)
        {
            return speed * Time.DeltaTime;
        }
        // Following the director needs one; without it the background stands.
        return manager.IsAlive() ? manager.speed * speed * Time.DeltaTime : 0f;
    }
}
