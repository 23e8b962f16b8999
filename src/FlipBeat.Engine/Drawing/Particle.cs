using System.Numerics;

namespace FlipBeat.Engine;

/// <summary>One live particle; its size and colour follow from its age over its life.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Life;
    public float Rotation;
    public float Spin;

    public readonly float Progress => Life <= 0f ? 1f : Age / Life;
}
