using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>Moves its object left at the run's speed and removes it once it has left the screen.</summary>
public sealed partial class Move : Behaviour
{
    public float speed;
    public float end = -12f;
    public bool canMove = true;

    protected override void Update()
    {
        if (!canMove)
        {
            return;
        }
        var t = Transform;
        var p = t.Position;
        p.X -= speed * Time.DeltaTime;
        t.Position = p;
        if (p.X <= end)
        {
            Destroy(GameObject);
        }
        t.Position = p with { Z = 0f };
    }

    protected override void FixedUpdate()
    {
        var director = GameManager.instance;
        if (director.IsAlive() && director.speed != speed)
        {
            speed = director.speed;
        }
    }
}
