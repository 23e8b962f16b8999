using System.Numerics;

namespace FlipBeat.Engine;

/// <summary>
/// A physics body of mass 1. A kinematic body ignores gravity and impulses and moves only by its velocity;
/// a dynamic one falls with gravity times its scale.
/// </summary>
public sealed class Body : Component
{
    public static readonly Vector2 Gravity = new(0f, -9.81f);

    public bool IsKinematic { get; set; }

    public float GravityScale { get; set; } = 1f;

    public Vector2 Velocity { get; set; }

    public float Mass { get; set; } = 1f;

    public void AddImpulse(Vector2 impulse)
    {
        if (!IsKinematic)
        {
            Velocity += impulse / (Mass <= 0f ? 1f : Mass);
        }
    }

    internal override void Attached()
    {
        if (!GameObject.IsTemplate)
        {
            World.Physics.Add(this);
        }
    }

    internal void Integrate(float dt)
    {
        if (!IsKinematic)
        {
            Velocity += Gravity * GravityScale * dt;
        }
        if (Velocity != Vector2.Zero)
        {
            Transform.Position += new Vector3(Velocity * dt, 0f);
        }
    }
}
