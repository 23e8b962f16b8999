using FlipBeat.Engine;

namespace FlipBeat.Game;

// The scenes know this behaviour by its all-lower-case name.
#pragma warning disable CS8981
/// <summary>Rocks its object about the view axis on a sine wave of the game clock.</summary>
public sealed class sinrot : Behaviour
{
    public float frequency;
    public float multiplier;
    public float rot;

    protected override void Update() =>
        Transform.Rotation = rot + MathF.Sin(Time.TimeSinceStart * frequency) * multiplier;
}
#pragma warning restore CS8981
