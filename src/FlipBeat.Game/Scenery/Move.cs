using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>Moves its object left at the run's speed and removes it once it has left the screen.</summary>
public sealed partial class Move : Behaviour
{
    public float speed;
    public float end = -12f;
    public bool canMove = true;
}
