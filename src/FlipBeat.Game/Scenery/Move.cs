using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>Moves its object left at the run's speed and removes it once it has left the screen.</summary>
public sealed partial class Move : Behaviour
{
    public float speed;
    public float end = -12f;
    public bool canMove = true;
    // The director found last; looked up again only once it is gone (a template's copy starts without one).
    private GameManager? director;

    protected override void Update()
    {
        if (!canMove)
        {
            return;
        }
        var t = Transform;
        var p = t.Position;
        p.X -= speed * Time.DeltaTime;
        // One write, already flat: nothing between the move and the flattening reads the placement.
        t.Position = p with { Z = 0f };
        if (p.X <= end)
        {
            Destroy(GameObject);
        }
    }

    protected override void FixedUpdate()
    {
        var d = director;
        if (!d.IsAlive())
        {
            d = director = GameManager.instance;
        }
        if (d.IsAlive() && d.speed != speed)
        {
            speed = d.speed;
        }
    }
}
