using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>A star pickup: bursts into its effect and vanishes when the runner touches it.</summary>
public sealed partial class Star : Behaviour
{
    public Body? rb;
    public GameObject? particleEffect;
}
