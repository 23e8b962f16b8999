using System.Numerics;
using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>The endlessly scrolling background; the level director sets its speed.</summary>
public sealed partial class Scrolling : Behaviour
{
    public Vector3 startingPosition;
    public float speed;
    public float endingPosition;
    public GameManager? manager;
    public bool time;
}
