using System.Numerics;
using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>A decor piece: pulses one part's scale, keeps to its line and comes back round after leaving on the left.</summary>
public sealed partial class SizeBeat : Behaviour
{
    public float beatSize;
    public float LerpSpeed;
    private Vector3 size;
    private float yE;
    public Transform? beatThing;
    public Move? move;
}
